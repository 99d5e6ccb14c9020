/*
 * Checks the path from mission text to catalogue entries: MissionCatalogueReader.Parse turns text
 * into MissionEntry items, and MissionTokens links each cell word to a Block_Type. One small sound
 * text proves where cells land in the grids, and many damaged variants prove which line and
 * problem a CatalogueFormatException carries. CatalogueDamage.Find is tested as the step that digs
 * such an exception out of a failed static initialiser. The embedded catalogue is then read
 * through the same parser.
 */
using Unbroken.Data;

namespace Unbroken.Tests.Data;

public class MissionTextReaderTests
{
    /// <summary>
    /// Two boards of different shape, so that both odd and even sizes get centred. The raw string
    /// drops the common indent but keeps the two extra spaces before board rows. A "/2" suffix puts
    /// a cell in colour group 2; a cell without a suffix falls in group 1.
    /// </summary>
    private const string Good = """
        # a comment
        mission 1
        background Claret
        colour 1 Green
        size 2x3
          o aR o   # trailing comment
          S o  o
        end

        mission 2
        background ExtremeDarkBlue
        colour 1 Green
        colour 2 Orange
        size 1x4
          S W2/2 o/2 X/2
        end
        """;

    [Fact]
    public void ReadsBoardsTopRowFirstAndCentresThem()
    {
        List<MissionEntry> missions = MissionCatalogueReader.Parse(Good);
        Assert.Equal(2, missions.Count);
        MissionEntry first = missions[0];
        Assert.Equal((1, 2, 3, 7), (first.Number, first.Mode.rowCount, first.Mode.colCount, first.Mode.mapColor));
        // The text's top row gets the higher row index, so the 2x3 board fills rows 4 and 3 and
        // columns 6 to 8. The arrow, second word of the top row, lands at [4, 7] and the start,
        // first word of the bottom row, at [3, 6].
        Assert.Equal((int)Block_Type.btBlock_Arrow_Right, first.Map.mapArray[4, 7]);
        Assert.Equal((int)Block_Type.btBlock_Start, first.Map.mapArray[3, 6]);
        Assert.Equal((int)Color_Type.ctGreen, first.Mode.blockColorArray[3, 8]);
        Assert.Equal(1, first.Mode.blockModeArray[4, 8]);
        // One column left of the board, to show that cells outside it stay 0.
        Assert.Equal(0, first.Map.mapArray[4, 5]);

        MissionEntry second = missions[1];
        // A 1x4 board can't sit exactly in the middle of 15 columns. It takes columns 6 to 9,
        // leaving six free on the left and five on the right, so S is at 6 and X/2 at 9.
        Assert.Equal((int)Block_Type.btBlock_Switch_2, second.Map.mapArray[3, 7]);
        Assert.Equal(2, second.Mode.blockModeArray[3, 9]);
        Assert.Equal((int)Color_Type.ctOrange, second.Mode.blockColorArray[3, 9]);
        Assert.Equal((int)Color_Type.ctGreen, second.Mode.blockColorArray[3, 6]);
    }

    [Theory]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S q\nend\n", 5, "unknown cell")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S o o\nend\n", 5, "3 cells")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 2x2\n  S o\nend\n", 6, "1 rows")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  o o\nend\n", 1, "no start")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 1x3\n  S o S\nend\n", 5, "second start")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S o/2\nend\n", 5, "no colour")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\ncolour 2 Red\nsize 1x2\n  S/2 o\nend\n", 6, "group 1")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S W2\nend\n", 5, "group 2")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 1x3\n  S o L\nend\n", 5, "without any key")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 2x2\n  . .\n  S o\nend\n", 5, "top row is empty")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 2x2\n  . o\n  . S\nend\n", 4, "edge column")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 6x1\n  X\n  o\n  o\n  o\n  o\n  S\nend\n", 5, "disabled")]
    [InlineData("mission 1\nbackground Plum\ncolour 1 Green\nsize 1x2\n  S o\nend\n", 2, "unknown colour")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 7x2\n  S o\nend\n", 4, "rows by")]
    [InlineData("mission 2\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S o\nend\n", 1, "mission 1 was expected")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S o\n", 6, "ends inside")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S o\n  o o\nend\n", 6, "expected 'end'")]
    [InlineData("\n\nboard 1\n", 3, "expected 'mission")]
    [InlineData("mission 1\nbackground Claret\nsize 1x2\n  S o\nend\n", 3, "colour 1")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S mUD\nend\n", 5, "unknown cell")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S o/4\nend\n", 5, "1, 2 or 3")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 1x5\n  S K L o L\nend\n", 5, "a second lock")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 2x2\n  S o\n  . .\nend\n", 6, "bottom row is empty")]
    [InlineData("mission 1\nbackground Claret\ncolour 1 Green\nsize 2x2\n  o L\n  S W2\nend\n", 5, "without any key")]
    public void DamagedTextIsReportedWithItsLine(string text, int line, string problem)
    {
        CatalogueFormatException e = Assert.Throws<CatalogueFormatException>(() => MissionCatalogueReader.Parse(text));
        Assert.Equal(line, e.LineNumber);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"missions line {line}:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DamageInTheBuiltInTextIsHandedBackWhileOtherFailuresAreNot()
    {
        var damage = new CatalogueFormatException(56, "a second start block");

        Assert.Null(CatalogueDamage.Find());
        // The runtime wraps an exception thrown in a static initialiser in a
        // TypeInitializationException. Find must hand back the inner format exception itself,
        // hence Same, while a wrapped IOException has to pass through still wrapped.
        Assert.Same(damage, CatalogueDamage.Find(() => throw new TypeInitializationException("Unbroken.Data.SSettings", damage)));
        Assert.Throws<TypeInitializationException>(() => CatalogueDamage.Find(() => throw new TypeInitializationException("Unbroken.Data.SSettings", new IOException("disk"))));
    }

    [Fact]
    public void AMissingMissionIsReportedWhenACountIsExpected()
    {
        // The text itself is sound, so the failure can come only from the count argument: two
        // missions were read against three expected.
        CatalogueFormatException e = Assert.Throws<CatalogueFormatException>(() => MissionCatalogueReader.Parse(Good, 3));
        Assert.Contains("2 missions, 3 expected", e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TheEmbeddedTextReadsAsTheWholeCatalogue()
    {
        List<MissionEntry> missions = MissionCatalogueReader.Parse(SSettings.ReadMissionText(), 80);
        Assert.Equal(Enumerable.Range(1, 80), missions.Select(m => m.Number));
    }

    [Fact]
    public void EveryKindThatMayStandInAMissionHasAWordAndBack()
    {
        foreach (Block_Type kind in Enum.GetValues<Block_Type>())
        {
            int v = (int)kind;
            // Lists the values that need a word; enum members in the gaps (3 to 13, 17, 30, 31,
            // 36) or above 63 must give a null token. A new block kind therefore fails here until
            // this list and MissionTokens agree.
            bool mayStand = v is 0 or 1 or 2 or (>= 14 and <= 16) or (>= 18 and <= 29) or (>= 32 and <= 35) or (>= 37 and <= 63);
            string? token = MissionTokens.GetToken(kind);
            Assert.Equal(mayStand, token is not null);
            // Value 0 has a token too but is left out of the way back, so only the real block
            // kinds must survive the round trip from kind to word to kind.
            if (token is not null && kind != Block_Type.btBlock_None)
            {
                Assert.True(MissionTokens.TryGetKind(token, out Block_Type back));
                Assert.Equal(kind, back);
            }
        }
    }
}
