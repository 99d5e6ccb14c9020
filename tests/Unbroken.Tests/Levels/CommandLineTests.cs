/*
 * Runs the levels tool inside the test process and checks its exit code and what it prints. Every
 * test goes through Run, which hands the arguments to LevelsCommandLine with two string writers in
 * place of the console. In these tests 0 means success, 1 a mission that fails or cannot be
 * solved, and 2 a command line or mission file that cannot be used. Tests that need a file write
 * one under a unique name in the temp folder and delete it in a finally block, so a failed check
 * leaves nothing behind.
 */
using System.Text.Json;
using Unbroken.Levels.Cli;
using Unbroken.Platform;
using Unbroken.Solver.Rules;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.Levels;

// verify draws the catalogue's solutions through the game, whose singletons allow one game at a time.
public class CommandLineTests
{
    /// <summary>
    /// Fresh writers for each call keep two runs in one test apart, and errors are captured
    /// separately from normal output.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = LevelsCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The rows cover unknown commands and options, missing or surplus arguments, options that
    /// exclude each other, and values out of range: the catalogue ends at mission 80, a range may
    /// not run backwards, and 30 February is not a day.
    /// </summary>
    [Theory]
    [InlineData("frobnicate")]
    [InlineData("verify", "--bogus")]
    [InlineData("verify", "--mission", "81")]
    [InlineData("verify", "--mission", "x")]
    [InlineData("verify", "--from", "5", "--to", "3")]
    [InlineData("verify", "--mission", "3", "--from", "2")]
    [InlineData("verify", "--cap", "0")]
    [InlineData("verify", "--file", "/no/such/missions.txt")]
    [InlineData("verify", "--first-number", "21")]
    [InlineData("solve")]
    [InlineData("solve", "0")]
    [InlineData("export", "extra")]
    [InlineData("generate", "--rows", "4")]
    [InlineData("generate", "--rows", "9", "--cols", "4")]
    [InlineData("generate", "--rows", "4", "--cols", "4", "--family", "glitter")]
    [InlineData("code")]
    [InlineData("daily")]
    [InlineData("daily", "2027-02-30")]
    [InlineData("daily", "next monday")]
    [InlineData("code", "81")]
    [InlineData("code", "3", "--file", "missions.txt")]
    [InlineData("code", "--file", "/no/such/missions.txt")]
    public void BadCommandLinesExitWithTwoAndOneLine(params string[] args)
    {
        (int code, string _, string? error) = Run(args);

        Assert.Equal(2, code);
        // The error must be a single line for the user. The text looked for next is how a .NET
        // stack trace line begins, so an exception that was printed whole would be caught.
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    /// <summary>What the tool quotes back from a mission text or its command line: never raw controls, never a huge token whole.</summary>
    [Theory]
    [InlineData("background Dark\u001b[31mBlue\0x", "unknown colour 'Dark\\x1B[31mBlue\\x00x'")]
    [InlineData("background {huge}", "... (10000000 characters)'")]
    [InlineData("{path}", "no mission text at '")]
    [InlineData("--fi\u001b[2Jle", "'--fi\\x1B[2Jle'")]
    public void WhatTheToolEchoesIsEscapedAndCut(string line, string shown)
    {
        // The braces mark rows whose real text is made here: {huge} grows to ten million
        // characters, which could not sit in an attribute, and {path} stands for a bad file name.
        // The file is written for every row, even those that never read it.
        string path = Path.Combine(Path.GetTempPath(), $"unbroken-levels-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "mission 1\n" + line.Replace("{huge}", new string('A', 10_000_000)) + "\nend\n");
        try
        {
            // Three routes for the hostile text: a file name with a line break and an escape
            // character added, so that no such file exists; an option given on the command line;
            // or a line inside the mission file.
            string[] args = line switch
            {
                "{path}" => ["verify", "--file", path + "\nmissing\u001b]0;x"],
                _ when line.StartsWith("--", StringComparison.Ordinal) => ["verify", line],
                _ => ["verify", "--file", path],
            };
            (int code, string _, string error) = Run(args);

            Assert.Equal(2, code);
            // The file name's line break must come out escaped, or there would be two lines here.
            string shownLine = Assert.Single(error.TrimEnd().Split('\n'));
            Assert.Contains(shown, shownLine);
            // Escaping the line again must change nothing, which holds only if no raw control
            // character is left in it. The length bound then shows that the huge token was cut,
            // whatever text surrounds it.
            Assert.Equal(shownLine, PrintableText.Escape(shownLine));
            Assert.True(shownLine.Length < 2 * PrintableText.MaxLine, shownLine.Length + " characters");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ExportWritesEveryMissionWithItsGridsAsRows()
    {
        (int code, string? output, string _) = Run("export");

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        JsonElement root = doc.RootElement;
        // One property for each catalogue mission, named by its number.
        Assert.Equal(80, root.EnumerateObject().Count());
        JsonElement first = root.GetProperty("Mission_1");
        Assert.Equal(1, first.GetProperty("rowCount").GetInt32());
        Assert.Equal(4, first.GetProperty("colCount").GetInt32());
        Assert.Equal(7, first.GetProperty("mapColor").GetInt32());
        foreach (string? grid in new[] { "mapArray", "blockColorArray", "blockModeArray" })
        {
            JsonElement rows = first.GetProperty(grid);
            // The grids keep the full board size of 7 rows by 15 columns, although mission 1
            // itself is only 1 by 4.
            Assert.Equal(7, rows.GetArrayLength());
            Assert.All(rows.EnumerateArray(), row => Assert.Equal(15, row.GetArrayLength()));
        }

        // Row 0 first: the start of mission 1 is at row 3, column 6.
        Assert.Equal(1, first.GetProperty("mapArray")[3][6].GetInt32());
    }

    [Fact]
    public void CodePrintsOneLineThatReadsBackAsTheMission()
    {
        (int code, string? output, string _) = Run("code", "31");

        Assert.Equal(0, code);
        string line = Assert.Single(output.TrimEnd().Split('\n'));
        // Decode gives null for a code it cannot read and explains why in problem, which becomes
        // the failure message. Comparing Kinds with the catalogue shows that the blocks survive
        // the round trip.
        Mission? back = Unbroken.Solver.Codes.MissionCode.Decode(line, out string problem);
        Assert.True(back != null, problem);
        Assert.Equal(Mission.FromCatalogue(31).Kinds, back.Kinds);
    }

    /// <summary>
    /// The same path is used twice: first with two sound missions, which must give two lines, then
    /// overwritten with a mission that parses but breaks a rule, which must give exit code 2 and
    /// one line of error.
    /// </summary>
    [Fact]
    public void CodeOfAFileGivesALinePerMissionAndRefusesABrokenOne()
    {
        string path = Path.Combine(Path.GetTempPath(), $"unbroken-levels-{Guid.NewGuid():N}.txt");
        const string Two = "mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S o\nend\nmission 2\nbackground Claret\ncolour 1 Green\nsize 1x3\n  S o o\nend\n";
        try
        {
            File.WriteAllText(path, Two);
            (int code, string? output, string _) = Run("code", "--file", path);
            Assert.Equal(0, code);
            Assert.Equal(2, output.TrimEnd().Split('\n').Length);

            // An arrow at the edge with nowhere to lead breaks a layout rule of the arrows.
            File.WriteAllText(path, "mission 1\nbackground Claret\ncolour 1 Green\nsize 1x2\n  S aU\nend\n");
            (code, _, string error) = Run("code", "--file", path);
            Assert.Equal(2, code);
            Assert.Single(error.TrimEnd().Split('\n'));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void DailyPrintsTheDayAsOneExportRecordWithItsGrade()
    {
        (int code, string? output, string _) = Run("daily", "2027-01-04");

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        JsonProperty day = Assert.Single(doc.RootElement.EnumerateObject());
        Assert.Equal("Daily_2027-01-04", day.Name);
        // The day is made again directly and compared with the printed record, so this relies on a
        // date giving the same mission each time. The grade is a fixed number instead, so a change
        // in how days are made or graded shows up here.
        Mission made = Unbroken.Solver.Daily.DailyMission.Make(new DateOnly(2027, 1, 4)).Mission;
        Assert.Equal(made.RowCount, day.Value.GetProperty("rowCount").GetInt32());
        Assert.Equal(made.MapColor, day.Value.GetProperty("mapColor").GetInt32());
        Assert.Equal(7, day.Value.GetProperty("mapArray").GetArrayLength());
        Assert.Equal(5.2, day.Value.GetProperty("grade").GetDouble());
    }

    [Fact]
    public void SolvePrintsCellsStartFirst()
    {
        (int code, string? output, string _) = Run("solve", "1");

        Assert.Equal(0, code);
        // One cell to a line, row before column, in the order the stroke visits them.
        Assert.Equal(["3 6", "3 7", "3 8", "3 9"], output.TrimEnd().Split('\n'));
    }

    /// <summary>
    /// The blocks form a plus with the start at its foot. From the start the stroke must enter the
    /// centre, and from there it can reach only one of the three remaining arms, so at most three
    /// of the five blocks are covered. The file itself is well formed, which is why both commands
    /// must return 1 and not 2.
    /// </summary>
    [Fact]
    public void AFileWithAnUnsolvableMissionFailsVerifyAndSolve()
    {
        string path = Path.Combine(Path.GetTempPath(), $"unbroken-levels-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "mission 1\nbackground Claret\ncolour 1 Green\nsize 3x3\n  . o .\n  o o o\n  . S .\nend\n");
        try
        {
            (int Code, string Output, string Error) verify = Run("verify", "--file", path, "--no-run-rules");
            (int Code, string Output, string Error) solve = Run("solve", "1", "--file", path);

            Assert.Equal(1, verify.Code);
            Assert.Contains("no stroke passes this mission", verify.Output, StringComparison.Ordinal);
            Assert.Equal(1, solve.Code);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Both ends of the range count: 41, 42 and 43 are three missions.
    /// </summary>
    [Fact]
    public void VerifyOfARangeOfTheCatalogueSucceeds()
    {
        (int code, string? output, string _) = Run("verify", "--from", "41", "--to", "43");

        Assert.Equal(0, code);
        Assert.Contains("3 missions verified, 0 failed", output, StringComparison.Ordinal);
    }

    [Fact]
    public void VerifyOfTheWholeCatalogueSucceedsAndSummarisesTheFamilies()
    {
        (int code, string? output, string _) = Run("verify");

        Assert.Equal(0, code);
        Assert.Contains("80 missions verified, 0 failed", output, StringComparison.Ordinal);
        Assert.Contains("~ arrows:", output, StringComparison.Ordinal);
    }

    [Fact]
    public void SolveAllPrintsEverySolutionSeparatedByBlankLines()
    {
        (int code, string? output, string _) = Run("solve", "11", "--all");

        Assert.Equal(0, code);
        // Carriage returns go first, so the blank line between solutions is the same two
        // characters on every platform. Both strokes must begin at the mission's start, 5 7.
        string[] strokes = output.TrimEnd().Replace("\r", "", StringComparison.Ordinal).Split("\n\n");
        Assert.Equal(2, strokes.Length);
        Assert.All(strokes, s => Assert.StartsWith("5 7\n", s, StringComparison.Ordinal));
    }

    /// <summary>
    /// Families are given as one comma-separated list. The space before the m matters, because it
    /// finds a cell within a row and not the word "mission" at the start of a line.
    /// </summary>
    [Fact]
    public void GenerateMixesFamiliesAsTheLaterRunsDo()
    {
        (int code, string? output, string _) = Run("generate", "--rows", "4", "--cols", "6", "--family", "more,disabled", "--specials", "1", "--count", "1", "--max-solutions", "5", "--tries", "500");

        Assert.Equal(0, code);
        Assert.Contains(" m", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The output of generate is saved unchanged and given to verify, so it must be valid mission
    /// text from first line to last, and each mission in it must have a solution.
    /// </summary>
    [Fact]
    public void GeneratedCandidatesReadBackAndVerify()
    {
        (int code, string? output, string _) = Run("generate", "--rows", "3", "--cols", "4", "--family", "disabled", "--specials", "1", "--count", "2", "--tries", "300");
        Assert.Equal(0, code);
        string path = Path.Combine(Path.GetTempPath(), $"unbroken-levels-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, output);
        try
        {
            (int Code, string Output, string Error) verify = Run("verify", "--file", path, "--no-run-rules");

            Assert.Equal(0, verify.Code);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
