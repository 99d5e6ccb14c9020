/*
 * Pins selected boards to literal values, so that a change to the stored data cannot pass
 * unnoticed. Headers and single cells are compared through inline rows, and three missions are
 * compared in full through AssertBoard. The data lies in two dictionaries under the same
 * "Mission_n" key: block kinds in missionConfig, and sizes, groups and colours in mapConfig. Both
 * must be kept in step when a board is edited.
 */
using Unbroken.Data;

namespace Unbroken.Tests.Data;

/// <summary>The fourteen missions whose boards are fixed and that the rules are explained on.</summary>
public class FixedMissionTests
{
    /// <summary>
    /// Each row gives the mission, its row count, its column count and its background colour
    /// number.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 4, 7)]
    [InlineData(11, 4, 3, 10)]
    [InlineData(25, 5, 5, 12)]
    [InlineData(31, 2, 3, 7)]
    [InlineData(41, 3, 4, 14)]
    [InlineData(48, 5, 8, 14)]
    [InlineData(51, 3, 3, 16)]
    [InlineData(52, 3, 4, 16)]
    [InlineData(53, 4, 5, 16)]
    [InlineData(61, 5, 3, 18)]
    [InlineData(62, 5, 5, 18)]
    [InlineData(76, 6, 8, 18)]
    [InlineData(77, 6, 8, 18)]
    [InlineData(80, 6, 13, 18)]
    public void HeaderIsAsFixed(int mission, int rows, int cols, int mapColor)
    {
        // A missing key throws here, so the test also shows that the mission exists.
        GameModeSetting mode = SSettings.mapConfig["Mission_" + mission];
        Assert.Equal((rows, cols, mapColor), (mode.rowCount, mode.colCount, mode.mapColor));
    }

    // mission, row, column, kind, mode group, colour
    [Theory]
    [InlineData(1, 3, 6, 1, 1, 2)]
    [InlineData(1, 3, 9, 2, 1, 2)]
    [InlineData(11, 5, 7, 1, 1, 11)]
    [InlineData(11, 3, 7, 14, 1, 11)]
    [InlineData(11, 5, 6, 0, 0, 0)]
    [InlineData(31, 4, 7, 21, 1, 2)]
    [InlineData(31, 3, 6, 1, 1, 2)]
    [InlineData(41, 3, 8, 35, 1, 15)]
    [InlineData(41, 3, 9, 34, 1, 15)]
    [InlineData(41, 2, 6, 0, 0, 0)]
    [InlineData(48, 5, 8, 41, 1, 15)]
    [InlineData(48, 4, 9, 38, 1, 15)]
    [InlineData(48, 3, 6, 14, 1, 15)]
    [InlineData(48, 3, 11, 1, 1, 15)]
    [InlineData(48, 1, 7, 0, 0, 0)]
    [InlineData(51, 4, 6, 1, 1, 17)]
    [InlineData(51, 4, 7, 45, 1, 17)]
    [InlineData(51, 2, 8, 44, 1, 17)]
    [InlineData(52, 4, 7, 22, 1, 17)]
    [InlineData(52, 3, 7, 52, 1, 17)]
    [InlineData(52, 3, 8, 1, 1, 17)]
    [InlineData(53, 4, 6, 46, 1, 17)]
    [InlineData(53, 2, 8, 53, 1, 17)]
    [InlineData(53, 3, 7, 0, 0, 0)]
    [InlineData(61, 2, 7, 55, 1, 17)]
    [InlineData(61, 1, 7, 1, 1, 17)]
    [InlineData(62, 4, 6, 57, 1, 17)]
    [InlineData(62, 2, 8, 60, 1, 17)]
    [InlineData(62, 3, 7, 1, 1, 17)]
    [InlineData(76, 4, 8, 61, 1, 2)]
    [InlineData(76, 5, 10, 62, 2, 13)]
    [InlineData(76, 5, 9, 14, 2, 13)]
    [InlineData(76, 2, 6, 1, 1, 2)]
    [InlineData(77, 4, 8, 61, 1, 2)]
    [InlineData(77, 3, 8, 62, 2, 13)]
    [InlineData(77, 3, 10, 1, 1, 2)]
    [InlineData(77, 1, 4, 2, 2, 13)]
    [InlineData(80, 6, 4, 1, 1, 2)]
    [InlineData(80, 1, 5, 62, 2, 1)]
    [InlineData(80, 6, 10, 63, 3, 13)]
    [InlineData(80, 6, 13, 2, 3, 13)]
    public void CellIsAsFixed(int mission, int row, int col, int kind, int group, int colour)
    {
        string key = "Mission_" + mission;
        // The grids are indexed row first, and row 1 is the lowest row of the field. Rows of data
        // ending in three zeros pin gaps inside or beside a board, where kind, group and colour
        // must all be empty.
        Assert.Equal(kind, SSettings.missionConfig[key].mapArray[row, col]);
        Assert.Equal(group, SSettings.mapConfig[key].blockModeArray[row, col]);
        Assert.Equal(colour, SSettings.mapConfig[key].blockColorArray[row, col]);
    }

    [Fact]
    public void Mission25IsAsFixedCellByCell()
    {
        // The lowest row is 1 and the leftmost column 5, so the start, written as 1 in the fourth
        // string, stands at (2, 7). No groups are written because the whole board is group 1.
        AssertBoard(25, 1, 5,
        [
            "0 2 2 2 2",
            "2 15 2 16 2",
            "2 2 2 2 2",
            "2 15 1 2 0",
            "2 2 0 2 2",
        ]);
    }

    [Fact]
    public void Mission76IsAsFixedCellByCell()
    {
        // Here the left column is 4: the 62/2 in the second string is the seventh cell, which puts
        // it at row 5, column 10, the same cell that CellIsAsFixed names.
        AssertBoard(76, 1, 4,
        [
            "2/1 2/1 0 2/2 2/2 2/2 2/2 2/2",
            "0 2/1 2/1 2/2 2/2 14/2 62/2 2/2",
            "2/1 2/1 2/1 2/1 61/1 2/1 2/1 2/1",
            "2/1 2/1 14/1 2/1 2/1 2/1 2/1 2/1",
            "2/1 2/1 1/1 2/1 2/1 2/1 2/1 2/1",
            "2/1 2/1 2/1 2/1 0 2/1 2/1 2/1",
        ]);
    }

    [Fact]
    public void Mission80IsAsFixedCellByCell()
    {
        // This board starts at row 1, column 1 and reaches row 6, column 13, so its strings cover
        // the whole field. Its top string is row 6, where 63/3 falls in column 10.
        AssertBoard(80, 1, 1,
        [
            "2/1 2/1 2/1 1/1 2/2 2/2 0 0 2/2 63/3 2/3 2/3 2/3",
            "2/1 0 0 0 2/2 2/2 0 0 2/2 2/3 0 0 2/3",
            "2/1 2/1 2/1 2/1 2/2 2/2 2/2 0 2/2 2/3 0 0 2/3",
            "2/1 2/1 2/1 2/1 2/2 0 2/2 2/2 2/2 2/3 0 0 2/3",
            "2/1 0 0 0 2/2 0 0 2/2 2/2 2/3 0 0 2/3",
            "2/1 2/1 2/1 2/1 62/2 0 0 2/2 2/2 2/3 2/3 2/3 2/3",
        ]);
    }

    /// <summary>
    /// Compares the whole 7 x 15 grids with a board written top row first as "kind/group"
    /// (group 1 when omitted), every cell outside it empty.
    /// </summary>
    private static void AssertBoard(int mission, int lowRow, int leftCol, string[] rowsTopFirst)
    {
        string key = "Mission_" + mission;
        int[,] kinds = SSettings.missionConfig[key].mapArray;
        GameModeSetting mode = SSettings.mapConfig[key];
        // New arrays are filled with zeros, so cells that no string covers are expected to be
        // empty.
        int[,] expectedKinds = new int[7, 15];
        int[,] expectedModes = new int[7, 15];
        for (int k = 0; k < rowsTopFirst.Length; k++)
        {
            // Turns the written order over: with lowRow 1 and six strings, the first becomes row 6
            // and the last row 1.
            int row = lowRow + rowsTopFirst.Length - 1 - k;
            // Cells are parted by exactly one space; a doubled space would give an empty cell
            // text, which int.Parse refuses.
            string[] cells = rowsTopFirst[k].Split(' ');
            for (int c = 0; c < cells.Length; c++)
            {
                string[] parts = cells[c].Split('/');
                int kind = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
                expectedKinds[row, leftCol + c] = kind;
                // An empty cell is given group 0 whatever is written, and a block without a slash
                // group 1: "0" gives 0, "2" gives 1 and "62/2" gives 2.
                expectedModes[row, leftCol + c] = kind == 0 ? 0 : parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            }
        }

        // Whole grids are compared, so a stray block beyond the written board fails too. Colours
        // are not compared here; for these missions they are covered by single cells and by the
        // catalogue's colour test.
        Assert.Equal(expectedKinds, kinds);
        Assert.Equal(expectedModes, mode.blockModeArray);
    }
}
