/*
 * Pins the constant data in SSettings, so that an accidental edit to a number, colour, name or key
 * shows up as a failed test. Scalars and colours are compared exactly, without tolerance. The two
 * mission dictionaries must agree on keys and order, because a mission's colours and modes sit in
 * mapConfig while its block kinds sit in missionConfig under the same key. The remaining tests
 * cover the grids: their size, that they are separate arrays, and that the records hold them by
 * reference.
 */
using System.Numerics;
using Unbroken.Data;

namespace Unbroken.Tests.Data;

public class SettingsTests
{
    [Fact]
    public void ScalarSettingsHoldTheirFixedValues()
    {
        Assert.Equal(6, SSettings.blockMaxRow);
        Assert.Equal(13, SSettings.blockMaxCol);
        Assert.Equal(0.6f, SSettings.modifyPositionFactor);
        Assert.Equal(80, SSettings.maxMissionNumber);
        Assert.Equal(1.3f, SSettings.blockDistance);
        Assert.Equal(1, SSettings.oneMode);
        Assert.Equal(2, SSettings.twoMode);
        Assert.Equal(3, SSettings.threeMode);
        Assert.Equal(0.01f, SSettings.playBulidBlockEffectTimeFactor);
        Assert.Equal(3.0f, SSettings.remindStartBlockWaitTime);
    }

    [Theory]
    [InlineData(Color_Type.ctNone, 0, 0, 0, 0)]
    [InlineData(Color_Type.ctRed, 200, 0, 0, 255)]
    [InlineData(Color_Type.ctGreen, 69, 138, 133, 255)]
    [InlineData(Color_Type.ctClaret, 50, 13, 46, 255)]
    [InlineData(Color_Type.ctBlack, 0, 0, 0, 255)]
    [InlineData(Color_Type.ctWhite, 255, 255, 255, 255)]
    [InlineData(Color_Type.ctOrange, 180, 111, 65, 255)]
    [InlineData(Color_Type.ctSkyBlue, 63, 133, 152, 255)]
    [InlineData(Color_Type.ctOrangeRed, 144, 73, 56, 255)]
    public void ColourTableEntriesMatchTheirByteValues(Color_Type colour, int r, int g, int b, int a)
    {
        // The enum value is used as the index into the table, so the table's order must follow
        // Color_Type. Dividing by 255f gives the exact float expected, for example 200 / 255f for
        // red.
        Vector4 c = SSettings.colorArray[(int)colour];
        Assert.Equal(r / 255f, c.X);
        Assert.Equal(g / 255f, c.Y);
        Assert.Equal(b / 255f, c.Z);
        Assert.Equal(a / 255f, c.W);
    }

    [Fact]
    public void ColourTableHasOneEntryPerColourAndEveryComponentIsAWholeByte()
    {
        Assert.Equal(20, SSettings.colorArray.Length);
        Assert.Equal(20, Enum.GetValues<Color_Type>().Length);
        foreach (Vector4 c in SSettings.colorArray)
        {
            foreach (float v in new[] { c.X, c.Y, c.Z, c.W })
            {
                // Scales back to the nearest byte and divides again; only a component that was
                // written as n / 255f comes back bit for bit. A value such as 0.5f would round to
                // 128 and fail.
                float k = MathF.Round(v * 255f);
                Assert.InRange(k, 0f, 255f);
                Assert.Equal(k / 255f, v);
            }
        }
    }

    /// <summary>
    /// The names don't follow one pattern: 46 has "Up_Right" where 47 has "UpAndRight". Tidying one
    /// of them would change what ToString returns.
    /// </summary>
    [Theory]
    [InlineData(46, "btBlock_Active_Up_Right")]
    [InlineData(47, "btBlock_Active_UpAndRight")]
    [InlineData(48, "btBlock_Active_Down_Left")]
    [InlineData(50, "btBlock_Active_DownAndLeft")]
    public void IrregularActiveNamesAreKept(int value, string name)
    {
        Assert.Equal(name, ((Block_Type)value).ToString());
    }

    [Fact]
    public void BothDictionariesHoldExactlyTheEightyMissionKeysInOrder()
    {
        string[] expected = Enumerable.Range(1, 80).Select(n => "Mission_" + n).ToArray();
        // Sequences are compared item by item, so a missing, extra or reordered key fails, not
        // just a wrong count.
        Assert.Equal(expected, SSettings.mapConfig.Keys.ToArray());
        Assert.Equal(expected, SSettings.missionConfig.Keys.ToArray());
    }

    /// <summary>
    /// Covers the numbers just below and just above the range, and a zero-padded form: keys carry
    /// the plain number.
    /// </summary>
    [Theory]
    [InlineData("Mission_0")]
    [InlineData("Mission_81")]
    [InlineData("Mission_01")]
    public void MissionNumbersOutsideTheCatalogueHaveNoKey(string key)
    {
        Assert.False(SSettings.mapConfig.ContainsKey(key));
        Assert.False(SSettings.missionConfig.ContainsKey(key));
    }

    [Fact]
    public void EveryGridIsItsOwnSevenByFifteenArray()
    {
        // Compares arrays by identity, not content. Add returns false when an instance was seen
        // before, so two missions sharing a grid, where a write to one would alter the other, are
        // caught.
        var seen = new HashSet<int[,]>(ReferenceEqualityComparer.Instance);
        foreach (string key in SSettings.mapConfig.Keys)
        {
            GameModeSetting mode = SSettings.mapConfig[key];
            MapSetting map = SSettings.missionConfig[key];
            foreach (int[,]? grid in new[] { mode.blockColorArray, mode.blockModeArray, map.mapArray })
            {
                Assert.Equal(7, grid.GetLength(0));
                Assert.Equal(15, grid.GetLength(1));
                Assert.True(seen.Add(grid), $"{key} shares a grid");
            }
        }
    }

    [Fact]
    public void RecordsKeepTheGridsTheyAreGiven()
    {
        int[,] colours = new int[7, 15];
        int[,] modes = new int[7, 15];
        int[,] kinds = new int[7, 15];
        var mode = new GameModeSetting(2, 3, 7, colours, modes);
        var map = new MapSetting(kinds);
        Assert.Equal((2, 3, 7), (mode.rowCount, mode.colCount, mode.mapColor));
        // The record stores the caller's array without copying it, so later writes to that array
        // are visible through the record.
        Assert.Same(colours, mode.blockColorArray);
        Assert.Same(modes, mode.blockModeArray);
        Assert.Same(kinds, map.mapArray);
    }
}
