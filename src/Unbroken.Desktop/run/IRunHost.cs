using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// What shows one desktop run of the game: the screen, the clock and the sound. The window and
/// --headless are two of these under the same <see cref="RunLoop"/>, so a script replayed
/// headless runs exactly the frames a window would, only without pictures or sound.
/// </summary>
internal interface IRunHost : IDisposable
{
    /// <summary>
    /// Opens the screen. Null when it is open; otherwise the exit code, with its one line already
    /// written to the error output.
    /// </summary>
    int? Open();

    /// <summary>The data folder to use ("" for none), created if need be; called once the screen is open.</summary>
    string PrepareDataDirectory();

    /// <summary>Builds the engine over this host's clock, sound, capture and share sheet.</summary>
    Engine CreateEngine(string dataDirectory, IPreferenceStore prefs);

    /// <summary>Sound effects played so far, in order, for the state snapshot.</summary>
    IReadOnlyList<string> PlayedSounds { get; }

    /// <summary>The pitch each of <see cref="PlayedSounds"/> was played at, in the same order.</summary>
    IReadOnlyList<float> PlayedPitches { get; }

    /// <summary>Where the share notice was last drawn, or null when none is up (the snapshot's "Share_Notice").</summary>
    ScreenRect? NoticeRect { get; }

    /// <summary>True once the player has asked to close; the loop still runs one more frame.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// Reads the devices before the frame: keys, a resized screen, and the mouse as the finger
    /// unless <paramref name="scripted"/> (a replayed script is then the only finger).
    /// </summary>
    void PollInput(bool scripted);

    /// <summary>
    /// Runs and draws one engine frame; with <paramref name="keepPicture"/> the drawn picture is
    /// kept in <see cref="LastPicture"/>.
    /// </summary>
    void RunFrame(bool keepPicture);

    /// <summary>Shows the drawn frame; the window waits here for its next 1/60 s.</summary>
    void Present();

    /// <summary>
    /// Whether the frame just presented was drawn: the window leaves a frame whose picture would
    /// not change undrawn, keeping the one on screen.
    /// </summary>
    bool FrameDrawn => true;

    /// <summary>
    /// Frames drawn only where they changed, and of those, when checked (for testing), the ones
    /// whose picture differed from the whole frame's.
    /// </summary>
    (int Frames, int Mismatches) PartialFrames => (0, 0);

    /// <summary>The picture kept by the last <see cref="RunFrame"/> that asked for one, if any.</summary>
    RgbImage? LastPicture { get; }
}
