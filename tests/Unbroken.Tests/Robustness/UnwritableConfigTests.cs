using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;
using Unbroken.Tests.Desktop;
using Xunit.Abstractions;

namespace Unbroken.Tests.Robustness;

/// <summary>
/// A configuration folder the game cannot write to, because it is read-only or the disk is
/// full: the game plays on, says so once, and keeps the player's progress for the session.
/// </summary>
[Slow]
public sealed class UnwritableConfigTests(ITestOutputHelper output)
{
    private const string Saved = """{"MUSIC_ON": "True", "SOUND_ON": "True", "CURRENT_MISSION": 1, "MAX_MISSION": 1}""";

    [SkippableTheory]
    [UnsupportedOSPlatform("windows")]
    [InlineData("read-only")]
    [InlineData("full")]
    public void TheGamePlaysOnWarnsOnceAndKeepsProgressInMemory(string trouble)
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes and a full disk are made with POSIX tools");

        using var temp = new TempFolder();
        string config = Directory.CreateDirectory(temp.File("config")).FullName;
        string prefs = Path.Combine(config, "prefs.json");
        string state = temp.File("state.json");
        string script = temp.Write("script.txt", Script());

        using Undo? guard = trouble == "full" ? FillUp(config, prefs) : MakeReadOnly(config, prefs);
        if (guard is null)
        {
            output.WriteLine("this machine cannot give this user a " + trouble + " folder; nothing to check");
            return;
        }

        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "--replay", script, "--prefs", prefs, "--state-out", state]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // One warning for each file that could not be written (the progress, and the desktop's
        // own settings once the first lesson is done with), never one for every failed write.
        Assert.All(run.StderrLines, line => Assert.StartsWith("warning: ", line));
        Assert.Single(run.StderrLines, line => line.Contains(prefs, StringComparison.Ordinal));
        Assert.True(run.StderrLines.Length <= 2, run.ToString());
        using (var doc = JsonDocument.Parse(File.ReadAllText(state)))
        {
            Assert.Equal(2, doc.RootElement.GetProperty("currentMission").GetInt32());
            Assert.Equal(2, doc.RootElement.GetProperty("maxMission").GetInt32());
            Assert.False(doc.RootElement.GetProperty("soundOn").GetBoolean());
        }

        Assert.Equal(Saved, File.ReadAllText(prefs));
    }

    // Sounds switched off, then mission 1 passed: three writes of the file, each of which fails.
    private static string Script()
    {
        var script = new StringBuilder("wait 10\n");
        script.Append("click Panel_Game/Button_Settings\nwait 2\nclick Panel_Settings/Button_Sound\nclick Panel_Settings/Button_Close\n");
        script.Append(MissionPaths.Script(1, 20));
        script.Append("wait 30\n");
        return script.ToString();
    }

    // A small file system of its own, filled to the last byte after the file is saved; it takes
    // the super-user to mount one.
    private static Undo? FillUp(string folder, string prefs)
    {
        if (!ExternalTool.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder))
        {
            return null;
        }

        var undo = new Undo(() => ExternalTool.Run("umount", folder));
        File.WriteAllText(prefs, Saved);
        try
        {
            using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create);
            byte[] block = new byte[1024];
            while (true)
            {
                filler.Write(block);
                filler.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // Full.
        }

        return undo;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static Undo? MakeReadOnly(string folder, string prefs)
    {
        File.WriteAllText(prefs, Saved);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var undo = new Undo(() => File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));

        // The super-user writes through permissions; an immutable folder stops it too.
        if (CanWrite(folder) && ExternalTool.Run("chattr", "+i", folder))
        {
            undo = new Undo(() =>
            {
                ExternalTool.Run("chattr", "-i", folder);
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            });
        }

        if (CanWrite(folder))
        {
            undo.Dispose();
            return null;
        }

        return undo;
    }

    private static bool CanWrite(string folder)
    {
        string probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
