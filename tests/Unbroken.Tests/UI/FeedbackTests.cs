/*
 * Checks the feedback switch from two sides. The theory runs the shipped program headless on a
 * small made-up mission and reads the sounds and their pitches back from the state file it writes.
 * The other test clicks the switch inside the process, with one MemoryDesktopStore handed to two
 * games in turn, so the second game shows what the first one saved. In both games the store is
 * assigned before any frames are run.
 */
using System.Text.Json;
using Unbroken.Platform;
using Unbroken.Tests.Desktop;
using Unbroken.Tests.Game;
using Unbroken.Tests.Game.Special;
using Unbroken.View;

namespace Unbroken.Tests.UI;

/// <summary>
/// The feedback switch: off by default, when a refused step and a stay are silent and every
/// sound plays at pitch 1; on, a refused block answers once with its sound and the steps climb.
/// </summary>
public sealed class FeedbackTests
{
    // The start at (2,6), a disabled block beside it at (2,7): the finger asks for the disabled
    // block and rests there, then draws four plain blocks and lifts.
    private const string Script = "wait 3\npress cell 2 6\ndrag cell 2 7\nhold 5\ndrag cell 3 6\ndrag cell 3 7\ndrag cell 4 7\ndrag cell 4 8\nhold 2\nrelease\nwait 2\n";

    [Theory]
    [InlineData(null, "BlockForward BlockForward BlockForward BlockForward BlockForward MouseUp")]
    [InlineData(false, "BlockForward BlockForward BlockForward BlockForward BlockForward MouseUp")]
    [InlineData(true, "BlockForward BlockRefused BlockForward BlockForward BlockForward BlockForward MouseUp")]
    public void AHeadlessReplaySoundsAsTheSwitchSays(bool? feedback, string sounds)
    {
        // The last string is row 2 and the first is row 4, with columns 6 to 8. That puts S at
        // (2,6) and X at (2,7), the cells the script presses and is refused on.
        using var fixture = MissionFixture.Install(40, "o o o", "o o o", "S X o");
        using var temp = new TempFolder();
        string prefs = temp.Write("prefs.json", """{"CURRENT_MISSION": 40, "MAX_MISSION": 40, "SOUND_ON": "True", "MUSIC_ON": "False"}""");
        // With null no desktop.json is written, so that case tests the default; false writes the
        // switch out and must sound the same.
        if (feedback is bool on)
        {
            temp.Write("desktop.json", "{\"feedback\": " + (on ? "true" : "false") + "}");
        }

        string state = temp.File("state.json");
        ShippedRun.Result run = ShippedRun.Run("--headless", "--replay", temp.Write("s.txt", Script), "--prefs", prefs, "--state-out", state);

        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        List<string> played = [.. doc.RootElement.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()!)];
        List<double> pitches = [.. doc.RootElement.GetProperty("pitches").EnumerateArray().Select(e => e.GetDouble())];
        // The two lists run in parallel, pitch i belonging to sound i, and the loop below indexes
        // both by one counter.
        Assert.Equal(played.Count, pitches.Count);

        var steps = new List<double>();
        var heard = new List<string>();
        for (int i = 0; i < played.Count; i++)
        {
            // The start block's reminder is no part of the stroke, so it is left out together with
            // its pitch.
            if (played[i] == "StartBlockRemind")
            {
                continue;
            }

            heard.Add(played[i]);
            if (played[i] == "BlockForward")
            {
                steps.Add(pitches[i]);
            }
            else
            {
                // Only the steps may change pitch: a refusal and the lift stay at 1 even with the
                // switch on.
                Assert.Equal(1.0, pitches[i]);
            }
        }

        // Five BlockForward are the press on the start and the four blocks drawn. The finger rests
        // on the disabled block for several frames, yet BlockRefused may come only once.
        Assert.Equal(sounds, string.Join(' ', heard));
        if (feedback == true)
        {
            // The stroke climbs as it grows: never down, and higher at its end than at its start.
            Assert.True(steps.Zip(steps.Skip(1)).All(p => p.Second >= p.First) && steps[^1] > steps[0], string.Join(", ", steps));
        }
        else
        {
            Assert.All(steps, p => Assert.Equal(1.0, p));
        }
    }

    [Fact]
    public void TheSwitchIsOffByDefaultTurnsOnInTheSettingsAndIsKept()
    {
        var store = new MemoryDesktopStore();
        // Another setting is stored first, to show below that saving the feedback switch leaves it
        // in place.
        store.SetBool("groupMarks", false);
        using (var game = new GameHarness(1, 1, boot: false))
        {
            game.Engine.DesktopStore = store;
            game.Frames(30);
            Assert.False(SFeedback.IsOnNow);

            game.Click("Panel_Game/Button_Settings");
            Assert.Equal("ui_feedback_off", game.Icon("Panel_Settings/Button_Feedback"));
            game.ClearSounds();
            game.Click("Panel_Settings/Button_Feedback");

            Assert.Equal("ui_feedback_on", game.Icon("Panel_Settings/Button_Feedback"));
            Assert.True(SFeedback.IsOnNow);
            // The fallback is the opposite of the expected value here and in the reads like it, so
            // a missing key fails the test.
            Assert.True(store.GetBool(SFeedback.StoreKey, false));
            Assert.False(store.GetBool("groupMarks", true));
            Assert.Equal(["Button_Click"], game.Sounds);
        }

        using var next = new GameHarness(1, 1, boot: false);
        next.Engine.DesktopStore = store;
        next.Frames(30);
        Assert.True(SFeedback.IsOnNow);
        next.Click("Panel_Game/Button_Settings");
        Assert.Equal("ui_feedback_on", next.Icon("Panel_Settings/Button_Feedback"));
        next.Click("Panel_Settings/Button_Feedback");
        Assert.False(store.GetBool(SFeedback.StoreKey, true));
    }
}
