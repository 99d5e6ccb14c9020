using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Media;
using Unbroken.Platform;

namespace Unbroken;

/// <summary>
/// Puts the game into an engine: the desktop shell, the headless host and the tests all start
/// the game through here, so they all play the same scene.
/// </summary>
public static class UnbrokenGame
{
    /// <summary>
    /// Binds the player's stored data to <paramref name="preferences"/>, makes the game's sounds
    /// available by name and loads the game scene. The scene starts on the engine's next frame.
    /// </summary>
    public static void Populate(Engine engine, IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(preferences);

        // One process may run several games in a row (tests do): handlers and look-ups left by an
        // earlier scene must not see this one's events.
        SEventManager.DestroyAllSceneEvent();
        SUtils.scene = engine.Scene;
        SPlayerData.ResetForTests();
        SPlayerData.Configure(preferences);
        RegisterSounds(engine);

        engine.LoadScene(SGameScene.Build);
    }

    /// <summary>Every clip of the sound bank, rendered on first use and loaded by the engine's device.</summary>
    public static void RegisterSounds(Engine engine)
    {
        foreach (string name in SoundBank.ClipNames)
        {
            string clip = name;
            engine.Clips.Register(clip, () => SoundBank.Get(clip).ToArray());
        }
    }
}
