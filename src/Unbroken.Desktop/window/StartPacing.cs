namespace Unbroken.Desktop;

/// <summary>
/// When a start's frames begin to keep to the clock: from the first frame drawn that shows the
/// board, since nothing is gained by waiting for a tick before the player has seen anything.
/// The frame that builds the board looks as the one before it did and is not drawn; a tick
/// waited for after it, or the start's pause before the next, would hold back the first picture
/// of the board. A start that shows no board (a panel first), or draws none (a hidden window),
/// is paced all the same after a few frames.
/// </summary>
internal sealed class StartPacing
{
    internal const int UnpacedFramesAtMost = 4;

    private int _unpaced;

    /// <summary>True once the frames keep to the clock.</summary>
    public bool Paced { get; private set; }

    /// <summary>Call once a frame, after presenting it, until <see cref="Paced"/>; true for the frame pacing starts from.</summary>
    public bool Presented(bool boardShown, bool drawn)
    {
        if (Paced)
        {
            return false;
        }

        Paced = (boardShown && drawn) || ++_unpaced >= UnpacedFramesAtMost;
        return Paced;
    }
}
