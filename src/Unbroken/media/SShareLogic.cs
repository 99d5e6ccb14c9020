using System.Collections;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.Media;

/// <summary>
/// The share step behind both Share buttons: a frame later, and once that frame has been drawn
/// (interface included), the whole screen is captured and handed with the game's message to the
/// system's share sheet. In the development host there is no share sheet, so only a line is logged.
/// </summary>
public static class SShareLogic
{
    /// <summary>The message that goes with every shared picture.</summary>
    public const string ShareMessage = "Can you draw a line?";

    /// <summary>The line logged instead of sharing in the development host.</summary>
    public const string DevelopmentHostLine = "SUIPanelResult -> ShareLogic() - Please Share On Your Phone.";

    /// <summary>The routine a panel starts on itself for one press of its Share button.</summary>
    public static IEnumerator ShareLogic(Component owner) => ShareLogic(owner, null);

    /// <summary>
    /// The same for a mission from outside the catalogue: its code goes after the message, so the
    /// picture and the mission travel together. A null or empty code shares the message alone.
    /// </summary>
    public static IEnumerator ShareLogic(Component owner, string? missionCode)
    {
        ArgumentNullException.ThrowIfNull(owner);

        // A picture of a passed board is the passed board with its panel over it, never a
        // moment of the celebration on the way there.
        SBoardFeel.Instance?.CompleteCelebration();
        yield return Wait.NextFrame;
        SBoardFeel.Instance?.CompleteCelebration();

        Engine engine = owner.Engine;
        if (engine.Host.IsDevelopmentHost)
        {
            Log.Info(DevelopmentHostLine);
            yield break;
        }

        // The click that started this ran in the input phase; the picture must be the finished
        // frame, so the capture waits for the end of this one.
        yield return Wait.EndOfFrame;

        RgbImage shot = SUtils.CaptureScreenShot(new ScreenRect(0, 0, engine.ScreenWidth, engine.ScreenHeight));
        IShareSheet? sheet = engine.ShareSheet;
        if (sheet is null)
        {
            Log.Warning("SUIPanelResult -> ShareLogic() - this host has no way to share a picture");
            yield break;
        }

        // The share sheet encodes the picture itself; the game keeps no reference to it.
        sheet.Share(shot, string.IsNullOrEmpty(missionCode) ? ShareMessage : ShareMessage + " " + missionCode);
    }
}
