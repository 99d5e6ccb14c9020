using System.Diagnostics;
using System.Runtime.Versioning;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// A preference file the player's account cannot read (left by another account, a wrong mode):
/// the game plays with the defaults, says so once, and never replaces the file.
/// </summary>
[Slow]
public sealed class UnreadablePrefsTests
{
    [SkippableFact]
    [SupportedOSPlatform("linux")]
    public async Task AFileThatCannotBeReadIsNeverReplaced()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the file is made unreadable with POSIX file modes");

        using var temp = new TempFolder();
        const string content = "{\"CURRENT_MISSION\": 5, \"MAX_MISSION\": 5}";
        string prefs = temp.Write("prefs.json", content);
        string script = temp.Write("script.txt", "wait 5\nclick Panel_Game/Button_Settings\nwait 2\nclick Panel_Settings/Button_Sound\nwait 2\n");
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        File.SetUnixFileMode(temp.Path, (UnixFileMode)Convert.ToInt32("777", 8));
        File.SetUnixFileMode(script, (UnixFileMode)Convert.ToInt32("644", 8));

        // The super-user reads any file, so the game runs as an ordinary account, as a player would.
        // That account may not reach the build's own folder (a checkout in a private folder), so
        // it runs a copy of the build inside the open temporary folder.
        string game = Path.GetDirectoryName(DesktopProcess.DllPath)!;
        if (Environment.UserName == "root")
        {
            game = CopyFolder(game, Path.Combine(temp.Path, "game"));
        }

        var start = new ProcessStartInfo(Environment.UserName == "root" ? "setpriv" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = temp.Path,
        };
        if (Environment.UserName == "root")
        {
            foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" })
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (string a in new[] { Path.Combine(game, "Unbroken.Desktop.dll"), "--headless", "--replay", script, "--prefs", prefs })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["HOME"] = temp.Path;
        start.Environment["DOTNET_CLI_HOME"] = temp.Path;
        using Process run = Process.Start(start)!;
        Task<string> output = run.StandardOutput.ReadToEndAsync();
        string errors = await run.StandardError.ReadToEndAsync();
        await output;
        Assert.True(run.WaitForExit(60_000));

        Assert.True(run.ExitCode == 0, errors);
        string[] lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("cannot be read", Assert.Single(lines));
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(content, File.ReadAllText(prefs));
    }

    private static string CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }

        return to;
    }
}
