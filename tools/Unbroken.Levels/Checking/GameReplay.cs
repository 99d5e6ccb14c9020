using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.Levels.Checking;

/// <summary>
/// Draws a solution with the finger through the game itself, on the headless host: the press on
/// the start block, then one frame at each cell of the stroke. The game must move the head
/// into every cell and pass the mission on the frame after the last one. This checks the
/// tool's rules against the game's, not only against themselves.
/// </summary>
internal static class GameReplay
{
    private const int FramesToBuild = 60;

    /// <summary>Why the game does not pass catalogue mission <paramref name="mission"/> with this stroke, or null when it does.</summary>
    public static string? Replay(int mission, IReadOnlyList<(int Row, int Col)> solution)
    {
        // A game of its own, whatever other game the process runs beside it.
        using var context = GameContext.Enter();
        return Replay(mission, null, solution);
    }

    /// <summary>
    /// The same for a mission from outside the catalogue (a day's, a coded one), played by the game
    /// as it plays a code; null when the game passes it, and the catalogue's progress must stay.
    /// </summary>
    public static string? Replay(Unbroken.Solver.Rules.Mission guest, IReadOnlyList<(int Row, int Col)> solution)
    {
        ArgumentNullException.ThrowIfNull(guest);
        using var context = GameContext.Enter();
        string? failed = Replay(3, guest, solution);
        return failed ?? (SPlayerData.Instance.currentMission != 3 || SPlayerData.Instance.maxMission != 3 ? "passing it moved the catalogue's progress" : null);
    }

    private static string? Replay(int mission, Unbroken.Solver.Rules.Mission? guest, IReadOnlyList<(int Row, int Col)> solution)
    {
        if (solution.Count == 0)
        {
            return "an empty stroke";
        }

        using MemoryLogSink log = Log.Capture();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CURRENT_MISSION", mission);
        prefs.SetInt("MAX_MISSION", mission);
        var host = new HeadlessHost(null, 1280, 720);
        UnbrokenGame.Populate(host.Engine, prefs);
        if (guest is not null)
        {
            SGuestMission.PlayCode(guest, "");
        }

        host.RunFrames(FramesToBuild);
        (int r0, int c0) = solution[0];
        if (!UnbrokenGame.CellToScreen(host.Engine, r0, c0, out Vector2 start))
        {
            return $"the game shows no start block at ({r0},{c0})";
        }

        host.PointerDown(start.X, start.Y);
        host.RunFrame();
        SLogicManager? logic = SGameManager.Instance.GameObject.GetComponent<SLogicManager>();
        if (logic == null)
        {
            return "the game has no board";
        }

        for (int i = 1; i < solution.Count; i++)
        {
            (int r, int c) = solution[i];
            if (!UnbrokenGame.CellToScreen(host.Engine, r, c, out Vector2 p))
            {
                return $"step {i}: the game shows no block at ({r},{c})";
            }

            host.PointerMove(p.X, p.Y);
            host.RunFrame();
            if (logic.logicMapBlockState[r, c] != Block_State.bsDown)
            {
                return $"step {i}: the game did not move the stroke into ({r},{c})";
            }
        }

        host.RunFrame();
        if (SGameManager.Instance.currentState != GameState.PassCurrentMission)
        {
            return "the game did not pass the mission after the last step";
        }

        IReadOnlyList<string> errors = log.Errors;
        return errors.Count > 0 ? "the game logged an error: " + errors[0] : null;
    }
}
