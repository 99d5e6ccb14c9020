/*
 * Launches real game processes on one shared preference file and checks what is left on the disk.
 * The first test keeps a background reader parsing the file while rounds of copies replay sound
 * clicks and some are killed. The second changes the mission numbers from the test process while a
 * windowed copy is waiting, then checks that the copy's later write kept them. Start launches the
 * copies and drains their output, and IsWhole judges both the reader's snapshots and the final
 * file.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Unbroken.Platform;
using Xunit.Abstractions;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// Several copies of the game on one preference file, as a second launch by mistake or a second
/// session makes: whatever they write and however they are killed, the file is never seen empty
/// or half written, and the furthest mission on the disk never goes down.
/// </summary>
[Slow]
public sealed class TwoCopiesTests(ITestOutputHelper output)
{
    private const int Copies = 4;
    private const int Rounds = 6;

    [Fact]
    public async Task CopiesWritingAtOnceAndKilledMidWriteNeverLeaveABadFileNorLoseProgress()
    {
        using var temp = new TempFolder();
        string prefs = temp.File("prefs.json");
        // Both mission values start at 11, the number IsWhole demands of every snapshot. The
        // replay only opens the settings and clicks the sound switch, so no copy has a reason to
        // change it.
        File.WriteAllText(prefs, "{\"MUSIC_ON\": \"True\", \"SOUND_ON\": \"True\", \"CURRENT_MISSION\": 11, \"MAX_MISSION\": 11}");
        string script = temp.Write("toggle.txt", ToggleScript(400));

        using var stop = new CancellationTokenSource();
        int reads = 0;
        var bad = new List<string>();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                byte[] bytes;
                try
                {
                    bytes = File.ReadAllBytes(prefs);
                }
                catch (IOException)
                {
                    // A read that fails to open or finish is not evidence of a bad file, so it is
                    // retried and not counted.
                    continue;
                }

                // Only the reader task touches this counter until the test has awaited it, so it
                // needs no lock.
                reads++;
                if (!IsWhole(bytes, out string why))
                {
                    lock (bad)
                    {
                        bad.Add(why);
                    }
                }
            }
        });

        // The fixed seed repeats the same delays in each run, though where a kill lands still
        // depends on process timing.
        var random = new Random(12);
        int killed = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var games = new List<Process>();
            for (int i = 0; i < Copies; i++)
            {
                games.Add(Start(["--headless", "--prefs", prefs, "--replay", script]));
            }

            // Half of the copies are killed at a random moment of their writing.
            Thread.Sleep(random.Next(700, 1500));
            for (int i = 0; i < Copies / 2; i++)
            {
                // A copy that has already finished is not counted, so killed is at most 2 x 6 =
                // 12.
                if (!games[i].HasExited)
                {
                    games[i].Kill();
                    killed++;
                }
            }

            // Killed and surviving copies must all be gone before the next round, which keeps the
            // writers at four at a time.
            foreach (Process game in games)
            {
                Assert.True(game.WaitForExit(60_000), "a copy of the game did not finish");
                game.Dispose();
            }
        }

        // The reader loops until this cancel, so awaiting it first would hang. The await also
        // rethrows anything unexpected that ended the reader early.
        stop.Cancel();
        await reader;
        output.WriteLine(reads + " reads, " + killed + " copies killed");

        Assert.Empty(bad);
        // An empty list of bad snapshots proves little if the reader hardly ran, so a minimum
        // number of reads is required.
        Assert.True(reads > 100, "the reader only managed " + reads + " reads");
        Assert.True(IsWhole(File.ReadAllBytes(prefs), out string last), last);
        Assert.Equal(11, new JsonFilePreferenceStore(prefs).GetInt("MAX_MISSION", 0));
    }

    /// <summary>
    /// A copy started before the other one got far: its writes (the sound switch) leave the
    /// other copy's progress on the disk.
    /// </summary>
    [Fact]
    public void AStaleCopySwitchingSoundLeavesTheOtherCopysProgress()
    {
        using var screen = new VirtualScreen();
        string display = screen.RequireDisplay();
        using var temp = new TempFolder();
        string prefs = temp.File("prefs.json");
        File.WriteAllText(prefs, "{\"MUSIC_ON\": \"True\", \"SOUND_ON\": \"True\", \"CURRENT_MISSION\": 1, \"MAX_MISSION\": 1}");

        // Paced by the window at 60 frames a second: about three seconds before the switch.
        string script = temp.Write("late.txt", "wait 180\nclick Panel_Game/Button_Settings\nwait 2\nclick Panel_Settings/Button_Sound\nwait 5\n");
        using Process stale = Start(["--prefs", prefs, "--replay", script, "--data-dir", temp.File("data")], display);

        // Meanwhile the other copy passes ten missions.
        Thread.Sleep(1000);
        // These writes should land while the copy is still in its 180-frame wait, so that it saves
        // the sound switch after the file has moved on from mission 1.
        var other = new JsonFilePreferenceStore(prefs);
        other.SetInt("CURRENT_MISSION", 11);
        other.SetInt("MAX_MISSION", 11);

        Assert.True(stale.WaitForExit(60_000));
        Assert.Equal(0, stale.ExitCode);
        // A new store is opened so the values are not asked of the instance that set them.
        var disk = new JsonFilePreferenceStore(prefs);
        // This shows that the copy really saved; without it the mission checks would pass even if
        // the copy had written nothing.
        Assert.Equal("False", disk.GetString("SOUND_ON", ""));
        Assert.Equal(11, disk.GetInt("MAX_MISSION", 0));
        Assert.Equal(11, disk.GetInt("CURRENT_MISSION", 0));
    }

    /// <summary>
    /// Opens the settings once, then clicks with no waits between, to pack the writes closely
    /// together.
    /// </summary>
    private static string ToggleScript(int toggles)
    {
        var script = new StringBuilder("wait 5\nclick Panel_Game/Button_Settings\nwait 2\n");
        for (int i = 0; i < toggles; i++)
        {
            script.Append("click Panel_Settings/Button_Sound\n");
        }

        return script.ToString();
    }

    /// <summary>
    /// Accepts only JSON whose MAX_MISSION is the integer 11. Zero bytes or a cut-off object raise
    /// JsonException, a missing key KeyNotFoundException, and a value of another JSON type
    /// InvalidOperationException; each becomes a false result with the raw text in why.
    /// </summary>
    private static bool IsWhole(byte[] bytes, out string why)
    {
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.GetProperty("MAX_MISSION").GetInt32() != 11)
            {
                why = "MAX_MISSION went down: " + Encoding.UTF8.GetString(bytes);
                return false;
            }

            return true;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            why = bytes.Length + " bytes: " + Encoding.UTF8.GetString(bytes);
            return false;
        }
    }

    /// <summary>
    /// The caller must wait for the process and dispose it. With no display given, the child
    /// inherits this process's DISPLAY.
    /// </summary>
    private static Process Start(IReadOnlyList<string> args, string? display = null)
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

        start.Environment["LP_NUM_THREADS"] = DesktopProcess.RenderThreads;
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        Process process = Process.Start(start)!;
        // The output is thrown away but must still be read: a child that filled an unread pipe
        // would block and never exit.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
