/*
 * Feeds bad command lines and bad scripts to the desktop program in a child process and checks how
 * it refuses them. Each test builds its arguments or script in a fresh folder, runs the program
 * through DesktopProcess.Run and hands the result to AssertOneLine, which holds the shared rule
 * and returns the single error line. The script tests then look in that line for the line number,
 * and some for the file name too.
 */
using Unbroken.Tests.Desktop;

namespace Unbroken.Tests.Robustness;

/// <summary>
/// Whatever is wrong with the command line or the input script, the game ends with exit code 2
/// and one line on standard error naming the problem (the line number for a script), never a
/// stack trace: scripts and testers read that line.
/// </summary>
[Slow]
public sealed class MalformedInputTests
{
    // {folder} becomes a fresh folder of the test, {missing} a folder that does not exist and
    // {empty} an empty argument.
    public static TheoryData<string, string> BadCommandLines => new()
    {
        { "--bogus", "--bogus" },
        { "-x", "-x" },
        { "play", "play" },
        { "--width", "--width" },
        { "--width abc", "abc" },
        { "--width 0", "--width" },
        { "--width -5", "--width" },
        { "--width 1e3", "1e3" },
        { "--width 99999999999", "99999999999" },
        { "--width 20000", "--width" },
        { "--height 10", "--height" },
        { "--frames 0", "--frames" },
        { "--frames -1", "--frames" },
        { "--frames many", "many" },
        { "--headless", "--headless" },
        { "--headless --frames 5 --screenshot {folder}/shot.png", "--screenshot" },
        { "--headless=yes --frames 5", "yes" },
        { "--replay", "--replay" },
        { "--replay {missing}/script.txt", "--replay" },
        { "--replay {folder}", "--replay" },
        { "--headless --frames 5 --prefs {empty}", "--prefs" },
        { "--headless --frames 5 --data-dir {empty}", "--data-dir" },
        { "--headless --frames 5 --stats-out {missing}/stats.json", "--stats-out" },
        { "--headless --frames 5 --stats-out {folder}", "--stats-out" },
        { "--headless --frames 5 --state-out {missing}/state.json", "--state-out" },
        { "--headless --frames 5 --width 800 --width 900", "--width" },
    };

    public static TheoryData<string, int, string> BadScripts => new()
    {
        { "fly away", 3, "fly" },
        { "press", 3, "press" },
        { "press cell 3", 3, "press" },
        { "press cell a 6", 3, "cell" },
        { "press cell 0 6", 3, "off the board" },
        { "press cell 3 14", 3, "off the board" },
        { "press px 10 NaN", 3, "px" },
        { "wait 0", 3, "wait" },
        { "wait -3", 3, "wait" },
        { "wait 99999999999", 3, "wait" },
        { "hold 5", 3, "hold" },
        { "drag cell 3 7", 3, "drag" },
        { "release", 3, "release" },
        { "press cell 1 1\npress cell 1 2", 4, "press" },
        { "click", 3, "click" },
        { "click ../Panel_Game", 3, "path" },
        { "\u0000\u0001\u00ff garbage", 3, "line 3" },
        { new string('x', 100_000), 3, "line 3" },
    };

    /// <summary>
    /// The second value is what the message must name: the option, as for "--width 0", or the
    /// rejected value, as for "--width abc", where "abc" is expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void ABadOptionGivesExitTwoAndOneLineNamingIt(string commandLine, string named)
    {
        using var temp = new TempFolder();
        // The placeholders are filled in before the split, while {empty} stays a word until after
        // it. "--headless --frames 5 --prefs {empty}" thus gives five arguments, the last of them
        // an empty string.
        string[] args = commandLine.Replace("{folder}", temp.Path).Replace("{missing}", temp.File("missing"))
            .Split(' ');
        for (int i = 0; i < args.Length; i++)
        {
            args[i] = args[i] == "{empty}" ? "" : args[i];
        }

        AssertOneLine(DesktopProcess.Run(args, NoDisplay), named);
    }

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void ABadScriptLineGivesExitTwoAndOneLineWithItsNumber(string badLines, int line, string named)
    {
        using var temp = new TempFolder();
        string script = temp.Write("script.txt", "# two good lines first\nwait 2\n" + badLines + "\nwait 1\n");
        // The preferences go to the test's own folder, so a run neither reads nor changes those of
        // the person running the tests.
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "--replay", script, "--prefs", temp.File("prefs.json")]);

        string problem = AssertOneLine(run, named);
        Assert.Contains("line " + line, problem);
        Assert.Contains("script.txt", problem);
    }

    [Theory]
    [InlineData("click Panel_Game/Button_Nowhere", "Button_Nowhere")]
    [InlineData("click Panel_Settings/Button_Sound", "Panel_Settings/Button_Sound")]
    public void AScriptLineThatCannotBeCarriedOutGivesExitTwoWithItsNumber(string badLine, string named)
    {
        using var temp = new TempFolder();
        string script = temp.Write("script.txt", "wait 30\n" + badLine + "\nwait 2\n");
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "--replay", script, "--prefs", temp.File("prefs.json")]);

        string problem = AssertOneLine(run, named);
        Assert.Contains("line 2", problem);
    }

    [Fact]
    public void AScriptThatIsNotTextAtAllGivesExitTwo()
    {
        using var temp = new TempFolder();
        string script = temp.File("script.bin");
        File.WriteAllBytes(script, [0x89, 0x50, 0x4E, 0x47, 0x00, 0xFF, 0xFE, 0x0A, 0xC3, 0x28, 0x0A]);
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "--replay", script, "--prefs", temp.File("prefs.json")]);

        // The first line is already unreadable, so the report must name it together with the file,
        // and AssertOneLine allows no second complaint about the lines after it.
        Assert.Contains("line 1", AssertOneLine(run, "script.bin"));
    }

    // A bad command line must be reported before any window is tried.
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// Holds the rule common to these tests: exit code 2, exactly one line on standard error, and
    /// that line containing the given text. It returns the line so that callers can check the line
    /// number or file name as well.
    /// </summary>
    private static string AssertOneLine(DesktopProcess.Result run, string named)
    {
        // The exit code is checked first, with the whole run as the failure message, so an
        // unexpected success or crash shows its output.
        Assert.True(run.ExitCode == 2, run.ToString());
        string line = Assert.Single(run.StderrLines);
        Assert.Contains(named, line);
        // Both streams are searched, so a stack trace printed to standard output fails the test
        // too.
        Assert.DoesNotContain("   at ", run.Stderr + run.Stdout);
        Assert.DoesNotContain("Exception", run.Stderr + run.Stdout);
        return line;
    }
}
