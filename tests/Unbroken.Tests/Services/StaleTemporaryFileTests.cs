using System.Diagnostics;
using System.Globalization;
using Unbroken.Platform;
using Unbroken.Tests.Desktop;

namespace Unbroken.Tests.Services;

/// <summary>
/// A start clears the temporary files that killed copies of the game left behind, and only
/// those: never one a running copy is still writing, nor anything not of the game's naming.
/// </summary>
public sealed class StaleTemporaryFileTests
{
    // No process can have this id (the largest a system allows is far smaller).
    private const string Dead = "2147483646";

    /// <summary>A file name ({dead}, {live}, {me} for process ids), its age in minutes, whether it is held open, whether a start clears it.</summary>
    public static TheoryData<string, int, bool, bool> Files => new()
    {
        { ".prefs.json.{dead}.0123456789ab.tmp", 5, false, true },
        { ".desktop.json.{dead}.0123456789ab.tmp", 5, false, true },
        { ".prefs.json.bad.{dead}.0123456789ab.tmp", 5, false, true },
        { ".prefs.json.{me}.0123456789ab.tmp", 5, false, true },
        { ".prefs.json.0123456789ab.tmp", 120, false, true },
        { "atlas.bin.{dead}.0123456789abcdef0123456789abcdef.tmp", 5, false, true },
        { ".atlas.bin.{dead}.0123456789ab.tmp", 5, false, true },

        // Another copy still writing: it holds the file, and may run where its id means nothing here.
        { ".prefs.json.{dead}.0123456789ab.tmp", 5, true, false },
        { ".prefs.json.{live}.0123456789ab.tmp", 5, false, false },
        { ".prefs.json.{dead}.0123456789ab.tmp", 0, false, false },
        { ".prefs.json.0123456789ab.tmp", 10, false, false },

        // Not the game's.
        { ".notes.txt.{dead}.0123456789ab.tmp", 5, false, false },
        { ".prefs.json.{dead}.0123456789ab.bak", 5, false, false },
        { "prefs.json.{dead}.tmp", 5, false, false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void OnlyFilesOfTheGamesNamingThatNoRunningCopyHoldsAreCleared(string name, int ageMinutes, bool held, bool cleared)
    {
        using var temp = new TempFolder();
        string path = temp.File(name
            .Replace("{dead}", Dead, StringComparison.Ordinal)
            .Replace("{me}", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{live}", AnotherRunningProcess().ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        File.WriteAllText(path, "half a file");
        File.SetLastWriteTimeUtc(path, WallClock.UtcNow - TimeSpan.FromMinutes(ageMinutes));
        using FileStream? writer = held ? new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None) : null;

        int count = TemporaryFiles.ClearStale(temp.Path, ["prefs.json", "desktop.json", "atlas.bin"]);

        Assert.Equal(cleared, !File.Exists(path));
        Assert.Equal(cleared ? 1 : 0, count);
    }

    [Fact]
    public void AFolderOfTheGamesNamingIsLeftAlone()
    {
        using var temp = new TempFolder();
        string folder = Directory.CreateDirectory(temp.File(".prefs.json." + Dead + ".0123456789ab.tmp")).FullName;
        Directory.SetLastWriteTimeUtc(folder, WallClock.UtcNow - TimeSpan.FromHours(3));

        Assert.Equal(0, TemporaryFiles.ClearStale(temp.Path, ["prefs.json"]));
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void TheGamesOwnTemporaryFilesAreOfTheNamingItClears()
    {
        string name = Path.GetFileName(TemporaryFiles.PathFor("/x", "prefs.json"));

        Assert.StartsWith(".prefs.json." + Environment.ProcessId + ".", name);
        Assert.EndsWith(".tmp", name);
    }

    /// <summary>
    /// Two writers of the game's naming, each holding its file as the game does: one is killed
    /// mid-write, the other runs on. The next start of the real game clears the first only.
    /// </summary>
    [Fact]
    [Slow]
    public void AStartClearsWhatAKilledCopyLeftAndNotWhatARunningOneWrites()
    {
        Assert.True(OperatingSystem.IsLinux(), "the writers are made with flock(1)");
        using var temp = new TempFolder();
        using Process killed = Writer(temp.Path);
        using Process running = Writer(temp.Path);
        try
        {
            string killedFile = temp.File(".prefs.json." + killed.Id + ".0123456789ab.tmp");
            string runningFile = temp.File(".prefs.json." + running.Id + ".0123456789ab.tmp");
            var clock = Stopwatch.StartNew();
            while (!File.Exists(killedFile) || !File.Exists(runningFile))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the writers never made their files");
                Thread.Sleep(50);
            }

            killed.Kill(entireProcessTree: true);
            killed.WaitForExit();

            // Past the moment a writer may take between making its file and holding it.
            Thread.Sleep(2500);
            DesktopProcess.Result run = DesktopProcess.Run(["--headless", "--frames", "1", "--prefs", temp.File("prefs.json"), "--data-dir", temp.File("data")]);

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.False(File.Exists(killedFile), "what the killed copy left is still there");
            Assert.True(File.Exists(runningFile), "the running copy's file was taken from under it");
        }
        finally
        {
            if (!running.HasExited)
            {
                running.Kill(entireProcessTree: true);
                running.WaitForExit();
            }
        }
    }

    // A process holding an exclusive lock on a temporary file naming itself, as a copy of the
    // game in the middle of a save does, until it is killed.
    private static Process Writer(string folder)
    {
        var start = new ProcessStartInfo("sh") { UseShellExecute = false };
        foreach (string a in new[] { "-c", "exec flock -o -x \"$0/.prefs.json.$$.0123456789ab.tmp\" sleep 600", folder })
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start)!;
    }

    // On Linux the first process, which runs as long as the system does.
    private static int AnotherRunningProcess()
    {
        int pid = OperatingSystem.IsLinux() ? 1 : Process.GetProcesses()[0].Id;
        return pid == Environment.ProcessId ? throw new InvalidOperationException("no other process") : pid;
    }
}
