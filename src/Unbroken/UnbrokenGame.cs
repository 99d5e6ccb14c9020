using System.Numerics;
using System.Text.Json;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Media;
using Unbroken.Media.Synth;
using Unbroken.Platform;

namespace Unbroken;

/// <summary>
/// Puts the game into an engine: the desktop shell, the headless host and the tests all start
/// the game through here, so they all play the same scene.
/// </summary>
public static class UnbrokenGame
{
    /// <summary>
    /// Starts the game in <paramref name="engine"/> with the player's data in
    /// <paramref name="preferences"/>: <see cref="Prepare"/>, then the game scene is loaded. The
    /// scene starts on the engine's next frame.
    /// </summary>
    public static void Populate(Engine engine, IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(preferences);
        engine.Prefs = preferences;
        Populate(engine);
    }

    /// <summary>Starts the game in <paramref name="engine"/> with the player's data in the engine's preference store.</summary>
    public static void Populate(Engine engine)
    {
        Prepare(engine);
        engine.LoadScene(BuildScene);
    }

    /// <summary>
    /// Everything but the scene, for hosts that load the scene themselves with
    /// <see cref="BuildScene"/>: the player's data is bound to the engine's preference store and
    /// the game's sounds are made available by name.
    /// </summary>
    public static void Prepare(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);

        // One process may run several games in a row (tests do): handlers and look-ups left by an
        // earlier scene must not see this one's events, and each game loads its player afresh.
        SEventManager.DestroyAllSceneEvent();
        SUtils.scene = engine.Scene;
        SPlayerData.Forget();
        SPlayerData.Configure(engine.Prefs);
        SGuestMission.Forget();
        SDailyRecord.Configure(new MemoryDesktopStore());
        RegisterSounds(engine);
    }

    /// <summary>
    /// True once the board of a mission is built and play can begin; hosts use it to time the
    /// start-up. Allocation-free, so it may be read every frame.
    /// </summary>
    public static bool IsBoardShown => SGameManager.InstanceOrNull?.currentState == GameState.Playing_WaitOperation;

    /// <summary>Builds the game scene into a fresh scene.</summary>
    public static void BuildScene(Scene scene) => SGameScene.Build(scene);

    /// <summary>
    /// The screen point (pixels, y down) of a board cell for input scripts: the cell's block when
    /// it has one, else its marker, through the main camera. False outside the board.
    /// </summary>
    public static bool CellToScreen(Engine engine, int row, int column, out Vector2 screenPx)
    {
        ArgumentNullException.ThrowIfNull(engine);
        screenPx = default;
        Camera? camera = engine.MainCamera;
        if (camera is null || row < 1 || row > SSettings.blockMaxRow || column < 1 || column > SSettings.blockMaxCol)
        {
            return false;
        }

        string name = BoardNames.BlockName(row, column);
        GameObject? target = LiveChild(engine.Scene.Find("Holders/BlockHolders"), name)
            ?? LiveChild(engine.Scene.Find("Holders/BlockBGHolders"), name);
        if (target is null)
        {
            return false;
        }

        Vector3 screen = camera.WorldToScreen(target.Position);
        screenPx = new Vector2(screen.X, screen.Y);
        return true;
    }

    /// <summary>
    /// Where the board's blocks lie on the screen (pixels, y down), or null while there is no
    /// board: hosts keep their own notes off it.
    /// </summary>
    public static ScreenRect? BoardScreenRect(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Camera? camera = engine.MainCamera;
        GameObject? holder = engine.Scene.Find("Holders/BlockHolders");
        if (camera is null || holder is null)
        {
            return null;
        }

        float half = SGameScene.BlockPitch * 0.5f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < holder.Children.Count; i++)
        {
            GameObject block = holder.Children[i];
            if (block.IsDestroyPending || block.IsDestroyed)
            {
                continue;
            }

            Vector3 a = camera.WorldToScreen(block.Position + new Vector3(-half, -half, 0f));
            Vector3 b = camera.WorldToScreen(block.Position + new Vector3(half, half, 0f));
            minX = MathF.Min(minX, MathF.Min(a.X, b.X));
            maxX = MathF.Max(maxX, MathF.Max(a.X, b.X));
            minY = MathF.Min(minY, MathF.Min(a.Y, b.Y));
            maxY = MathF.Max(maxY, MathF.Max(a.Y, b.Y));
        }

        return minX > maxX ? null : new ScreenRect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Writes the game's fields of the state snapshot into the open snapshot object.</summary>
    public static void WriteSnapshot(Utf8JsonWriter writer, Engine engine) => GameStateSnapshot.Write(writer, engine);

    // A block destroyed this frame still hangs in the holder until the frame ends; the script
    // means the board as it stands, so such a block is skipped.
    private static GameObject? LiveChild(GameObject? holder, string name)
    {
        if (holder is null)
        {
            return null;
        }

        for (int i = 0; i < holder.Children.Count; i++)
        {
            GameObject child = holder.Children[i];
            if (!child.IsDestroyPending && !child.IsDestroyed && child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Every clip of the sound bank, rendered on first use and loaded by the engine's device.</summary>
    public static void RegisterSounds(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SoundBank.RegisterAll(engine.Clips);
    }
}
