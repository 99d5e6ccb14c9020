using System.Text.Json;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// Where the desktop meets the game: how the scene is populated, how a script's board cell
/// becomes a screen point, and what the game adds to the state snapshot. Every host (window or
/// headless) starts the game through here, so both run the same game.
/// </summary>
internal sealed class GameStartup
{
    private GameStartup(Action<Scene> buildScene, CellToScreen cellToScreen, IReadOnlyList<Action<Utf8JsonWriter>> snapshot)
    {
        BuildScene = buildScene;
        CellToScreen = cellToScreen;
        SnapshotContributors = snapshot;
    }

    /// <summary>Populates the fresh scene before the first frame.</summary>
    public Action<Scene> BuildScene { get; }

    /// <summary>Screen point of a board cell for the input script.</summary>
    public CellToScreen CellToScreen { get; }

    /// <summary>Writers of the game's fields of the state snapshot.</summary>
    public IReadOnlyList<Action<Utf8JsonWriter>> SnapshotContributors { get; }

    /// <summary>
    /// Readies the game for <paramref name="engine"/>, whose preference store must already be
    /// the player's: the player's data and the sounds are bound to it.
    /// </summary>
    public static GameStartup For(Engine engine) => For(engine, null);

    /// <summary>The same, playing the day or the coded mission <paramref name="options"/> ask for, with the days passed kept beside the preferences.</summary>
    public static GameStartup For(Engine engine, DesktopOptions? options)
    {
        UnbrokenGame.Prepare(engine);
        if (options is not null)
        {
            Unbroken.Flow.SDailyRecord.Configure(RunSupport.OpenDailyStore(options.PrefsPath));
            Unbroken.Flow.SGuestMission.MakeOnFrame = options.Headless;
            if (options.PlayMission is { } mission)
            {
                Unbroken.Flow.SGuestMission.PlayCode(mission, options.PlayCode ?? string.Empty);
            }
            else if (options.DailyDate is DateOnly day)
            {
                Unbroken.Flow.SGuestMission.PlayDay(day);
            }
        }

        return new GameStartup(
            UnbrokenGame.BuildScene,
            (int row, int column, out System.Numerics.Vector2 screenPx) => UnbrokenGame.CellToScreen(engine, row, column, out screenPx),
            [w => UnbrokenGame.WriteSnapshot(w, engine)]);
    }
}
