using System.Runtime.Versioning;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The game run with no --prefs on an account that has no configuration folder yet (a new
/// account, a container): the folder is made where the platform's rules put it, and nothing
/// lands in the folder the game was started from.
/// </summary>
[Slow]
public sealed class UserFolderProcessTests
{
    [SkippableTheory]
    [SupportedOSPlatform("linux")]
    [InlineData(false)]
    [InlineData(true)]
    public void ProgressIsSavedInTheUsersConfigurationFolderNeverInTheCurrentOne(bool xdgGiven)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "these are the XDG folder rules of Linux");

        using var temp = new TempFolder();
        string home = Directory.CreateDirectory(temp.File("home")).FullName;
        string start = Directory.CreateDirectory(temp.File("start")).FullName;
        string xdg = temp.File("xdg-config");
        string script = temp.Write("script.txt", "wait 5\nclick Panel_Game/Button_Settings\nwait 2\nclick Panel_Settings/Button_Sound\nwait 2\n");

        DesktopProcess.Result run = DesktopProcess.Run(
            ["--headless", "--replay", script],
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = xdgGiven ? xdg : null, ["XDG_DATA_HOME"] = null },
            start);

        Assert.True(run.ExitCode == 0, run.ToString());
        string expected = Path.Combine(xdgGiven ? xdg : Path.Combine(home, ".config"), "unbroken", "prefs.json");
        Assert.Contains("\"SOUND_ON\": \"False\"", File.ReadAllText(expected));
        Assert.Empty(Directory.GetFileSystemEntries(start));
    }
}
