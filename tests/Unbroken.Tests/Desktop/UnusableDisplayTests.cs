using System.Runtime.Versioning;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// Displays that cannot make the game's window: a DISPLAY that is no display name, a screen the
/// server does not have, a server without OpenGL, a screen of 8-bit colour. Each ends with exit
/// code 3 and one line saying what is wrong, instead of a crash inside the window library.
/// </summary>
[Slow]
public sealed class UnusableDisplayTests
{
    /// <summary>The kind of server to start ("" for none), the DISPLAY ({d} is the server's), the words of the line.</summary>
    public static TheoryData<string, string, string> Displays => new()
    {
        { "", "0", "which is not an X display name" },
        { "", ":abc", "which is not an X display name" },
        { "", "127.0.0.1", "which is not an X display name" },
        { "24-bit", "{d} ", "which is not an X display name" },
        { "24-bit", "{d}.7", "has no screen 7" },
        { "no GLX", "{d}", "has no OpenGL" },
        { "8-bit", "{d}", "has 8-bit colour" },
    };

    [SkippableTheory]
    [SupportedOSPlatform("linux")]
    [MemberData(nameof(Displays))]
    public void EachEndsWithExitCodeThreeAndOneLine(string server, string display, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the displays are X servers");

        using VirtualScreen? screen = server switch
        {
            "24-bit" => new VirtualScreen("640x480x24"),
            "no GLX" => new VirtualScreen("640x480x24", "-extension", "GLX"),
            "8-bit" => new VirtualScreen("640x480x8"),
            _ => null,
        };
        string value = screen is null ? display : display.Replace("{d}", screen.RequireDisplay());
        using var temp = new TempFolder();

        DesktopProcess.Result run = DesktopProcess.Run(["--frames", "2", "--prefs", temp.File("prefs.json")], new Dictionary<string, string?> { ["DISPLAY"] = value });

        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains(expected, Assert.Single(run.StderrLines));
        Assert.False(File.Exists(temp.File("prefs.json")));
    }

    [Fact]
    public void A16BitScreenWithGlxPlays()
    {
        using var screen = new VirtualScreen("640x480x16");
        using var temp = new TempFolder();

        DesktopProcess.Result run = DesktopProcess.Run(["--frames", "2", "--prefs", temp.File("prefs.json")], new Dictionary<string, string?> { ["DISPLAY"] = screen.RequireDisplay() });

        Assert.True(run.ExitCode == 0, run.ToString());
    }
}
