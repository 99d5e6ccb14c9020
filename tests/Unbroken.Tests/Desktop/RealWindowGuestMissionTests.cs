/*
 * Runs the built game once on the virtual screen with a replay script that shares the day's
 * mission and pastes the code back on the map, then judges the run by its state file and prefs
 * file. The expected board is made separately by the solver's generator for the same date, so the
 * date here and in the arguments must match.
 */
using System.Text.Json;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// A day's and a coded mission in the built game's real window, through the system clipboard:
/// the share puts the day's code after the message, and Ctrl+V on the map plays it back.
/// </summary>
[Slow]
public sealed class RealWindowGuestMissionTests : IClassFixture<VirtualScreen>
{
    private readonly VirtualScreen _screen;

    public RealWindowGuestMissionTests(VirtualScreen screen)
    {
        _screen = screen;
    }

    [Fact]
    public void TheDaysSharedCodeIsPastedOnTheMapAndPlayedWithoutMovingProgress()
    {
        using var temp = new TempFolder();
        // Compared as exact text after the run, so even a rewrite with the same values would fail.
        const string Progress = """{"MUSIC_ON": "False", "SOUND_ON": "False", "CURRENT_MISSION": 5, "MAX_MISSION": 7}""";
        temp.Write("prefs.json", Progress);
        // The share must come before the paste, as it fills the clipboard; L opens the map, and
        // Ctrl is held across V.
        string script = temp.Write("paste.txt", "wait 60\nclick Panel_Game/Button_Share\nwait 30\nkey L\nwait 20\nkeydown Ctrl\nkey V\nkeyup Ctrl\nwait 60\n");
        string state = temp.File("state.json");
        string display = _screen.RequireDisplay();

        DesktopProcess.Result run = DesktopProcess.Run(
            ["--daily", "2027-01-09", "--replay", script, "--state-out", state, "--prefs", temp.File("prefs.json"), "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["HOME"] = temp.Path, ["XDG_PICTURES_DIR"] = temp.Path });

        Assert.True(run.ExitCode == 0, run.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement root = doc.RootElement;
        // The pasted board equals the day's, so the cells alone could not show that the paste
        // worked; this title and the null "daily" do.
        Assert.Equal("Coded mission", root.GetProperty("texts").GetProperty("Panel_Game/Text_BoardMission").GetString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("daily").ValueKind);
        Assert.False(root.GetProperty("objects").GetProperty("Panel_Missions").GetBoolean());
        Assert.Equal(Progress, File.ReadAllText(temp.File("prefs.json")));

        // The board played is the day's own, block for block.
        Unbroken.Solver.Rules.Mission day = Unbroken.Solver.Daily.DailyMission.Make(new DateOnly(2027, 1, 9)).Mission;
        // Listed by row, then column, both from 1, skipping kind 0; the comparison is
        // order-sensitive, so the state's cells must come in this order too.
        var expected = new List<string>();
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                if (day.Kinds[r, c] != 0)
                {
                    expected.Add(r + "," + c + " " + (Unbroken.Data.Block_Type)day.Kinds[r, c]);
                }
            }
        }

        Assert.Equal(expected, root.GetProperty("cells").EnumerateArray().Select(e => e.GetProperty("row").GetInt32() + "," + e.GetProperty("col").GetInt32() + " " + e.GetProperty("kind").GetString()));
    }
}
