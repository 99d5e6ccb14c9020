using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Unbroken.Tests.Desktop;
using Unbroken.Tests.Game;
using Xunit.Abstractions;

namespace Unbroken.Tests.Robustness;

/// <summary>
/// The preference file survives the game being killed at any moment: the game runs headless,
/// switching sounds and passing missions (each a write of the file), and is killed with SIGKILL
/// at random times. Every time, the file left behind is whole and holds values the game wrote,
/// and the next start goes on from them.
/// </summary>
// Alone: it kills a child game at random moments and needs enough kills to land while the
// child runs, which a machine busy with the rest of the suite starts too slowly for.
[Collection(GameCollection.Name)]
[Slow]
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    private const int Kills = 24;

    [Fact]
    public void KillingTheGameWhileItWritesNeverLeavesABrokenFile()
    {
        using var temp = new TempFolder();
        string prefs = temp.File("prefs.json");
        File.WriteAllText(prefs, """{"MUSIC_ON": "True", "SOUND_ON": "True", "CURRENT_MISSION": 1, "MAX_MISSION": 1}""");
        var random = new Random(7);
        int current = 1;
        int killedRunning = 0;
        var seen = new HashSet<string>();

        // How long a run writes, from its first write to its end, measured on this machine now:
        // the headless game runs its frames unpaced, so a fixed window would fall after the end on
        // a quick machine and before the first write on a busy one.
        int window = WritingMilliseconds(temp);

        for (int attempt = 0; attempt < Kills; attempt++)
        {
            string script = temp.Write("script.txt", Script(current));
            using var started = new ManualResetEventSlim();
            using Process game = Start(["--headless", "--replay", script, "--prefs", prefs, "--frames", "100000"], started);

            // From the game's first write (its first click of the sound switch) to well past
            // several passes. Counting from its first log line instead put most kills before any
            // write on a busy machine, since the first frames (building the board, first calls)
            // take longer there than the whole window; from the first write it only shifts.
            Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "attempt " + attempt + ": the game did not start");
            Thread.Sleep(random.Next(0, window));
            if (!game.HasExited)
            {
                game.Kill();
                killedRunning++;
                game.WaitForExit();
            }
            else
            {
                game.WaitForExit();
                Assert.True(game.ExitCode == 0, "attempt " + attempt + ": the game ended with " + game.ExitCode);
            }

            (int mission, int max, string sound) = ReadWhole(prefs, attempt);
            Assert.True(mission >= current, "attempt " + attempt + ": progress went back from mission " + current + " to " + mission);
            Assert.True(max == mission || max == mission - 1, "attempt " + attempt + ": furthest mission " + max + " with current mission " + mission);
            Assert.True(sound is "True" or "False", "attempt " + attempt + ": SOUND_ON " + sound);
            seen.Add(mission + "/" + max + "/" + sound);
            current = mission;
            if (current >= 76)
            {
                File.WriteAllText(prefs, """{"MUSIC_ON": "True", "SOUND_ON": "True", "CURRENT_MISSION": 1, "MAX_MISSION": 1}""");
                current = 1;
            }
        }

        output.WriteLine("killed while running: " + killedRunning + " of " + Kills + "; states left behind: " + string.Join(", ", seen));

        // The kills must land while the game runs and writes, or the test proves nothing.
        Assert.True(killedRunning >= Kills / 2, "only " + killedRunning + " kills hit a running game");
        Assert.True(seen.Count >= 4, "the kills left only " + seen.Count + " different states");
    }

    // A run of the same script on a copy of the file, not killed: the time from its first write to
    // its end, of which the kills take the first nine tenths.
    private static int WritingMilliseconds(TempFolder temp)
    {
        string prefs = temp.File("calibrate.json");
        File.WriteAllText(prefs, """{"MUSIC_ON": "True", "SOUND_ON": "True", "CURRENT_MISSION": 1, "MAX_MISSION": 1}""");
        string script = temp.Write("calibrate.txt", Script(1));
        using var started = new ManualResetEventSlim();
        using Process game = Start(["--headless", "--replay", script, "--prefs", prefs, "--frames", "100000"], started);
        Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "the calibrating run did not start");
        var clock = Stopwatch.StartNew();
        game.WaitForExit();
        return Math.Max(20, (int)(clock.ElapsedMilliseconds * 0.9));
    }

    // Sound switched back and forth in the settings panel, then a mission passed; again and again.
    private static string Script(int fromMission)
    {
        var script = new StringBuilder("wait 5\n");
        for (int mission = fromMission; mission < Math.Min(fromMission + 6, 80); mission++)
        {
            script.Append("click Panel_Game/Button_Settings\nwait 2\n");
            for (int i = 0; i < 30; i++)
            {
                script.Append("click Panel_Settings/Button_Sound\n");
            }

            script.Append("click Panel_Settings/Button_Close\n");
            script.Append(MissionPaths.Script(mission, 20));
            script.Append("wait 30\nclick Panel_PassMission/Button_PassMission\nwait 5\n");
        }

        return script.ToString();
    }

    private static Process Start(IReadOnlyList<string> args, ManualResetEventSlim started)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(DesktopProcess.DllPath);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        Process process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && !started.IsSet && e.Data.Contains("onClickButtonSound", StringComparison.Ordinal))
            {
                started.Set();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static (int Mission, int Max, string Sound) ReadWhole(string path, int attempt)
    {
        byte[] bytes = File.ReadAllBytes(path);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            JsonElement root = doc.RootElement;
            Assert.Equal("True", root.GetProperty("MUSIC_ON").GetString());
            return (root.GetProperty("CURRENT_MISSION").GetInt32(), root.GetProperty("MAX_MISSION").GetInt32(), root.GetProperty("SOUND_ON").GetString()!);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Assert.Fail("attempt " + attempt + ": the file is broken (" + ex.Message + "): " + Encoding.UTF8.GetString(bytes));
            throw;
        }
    }
}
