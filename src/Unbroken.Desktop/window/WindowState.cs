using System.Text.Json.Nodes;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// How the window was left: its size and place as a plain window, and whether it was maximised
/// or full screen. Kept under "window" in desktop.json so the next run opens the same way.
/// </summary>
internal readonly record struct WindowState(int X, int Y, int Width, int Height, bool Maximized, bool FullScreen)
{
    /// <summary>The key in desktop.json.</summary>
    public const string Key = "window";

    /// <summary>
    /// The smallest window: at 720 x 540 the smallest text of the interface is over 11 pixels
    /// high and the group numbers on the blocks about 11 (at 480 x 360 they were 8 and 5).
    /// </summary>
    public const int MinWidth = 720;

    /// <summary>The smallest window's height (see <see cref="MinWidth"/>).</summary>
    public const int MinHeight = 540;

    private const int MaxSide = 16384;

    // How much of the window's top must lie on a monitor for its place to be kept: enough to see
    // it and take hold of its title bar.
    private const int VisibleWidth = 100;
    private const int VisibleHeight = 50;

    /// <summary>The remembered state, or null when there is none or it is not a usable one.</summary>
    public static WindowState? Read(IDesktopStore store)
    {
        if (store.Get(Key) is not JsonObject o
            || !TryInt(o, "width", out int width) || !TryInt(o, "height", out int height)
            || width < MinWidth || height < MinHeight || width > MaxSide || height > MaxSide)
        {
            return null;
        }

        // A place may be missing (the window never had one); it then counts as off every monitor.
        int x = TryInt(o, "x", out int px) ? px : int.MinValue;
        int y = TryInt(o, "y", out int py) ? py : int.MinValue;
        return new WindowState(x, y, width, height, TryBool(o, "maximized"), TryBool(o, "fullScreen"));
    }

    /// <summary>Keeps the state, leaving any other fields of "window" a later version wrote.</summary>
    public void Write(IDesktopStore store)
    {
        JsonObject o = store.Get(Key) as JsonObject ?? [];
        o["x"] = X;
        o["y"] = Y;
        o["width"] = Width;
        o["height"] = Height;
        o["maximized"] = Maximized;
        o["fullScreen"] = FullScreen;
        store.Set(Key, o);
    }

    /// <summary>
    /// True when enough of the window's top lies on one of <paramref name="monitors"/> (x, y,
    /// width, height each) for the player to see it and drag it; a place on a monitor that is no
    /// longer connected is not.
    /// </summary>
    public bool IsOnAMonitor(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (X == int.MinValue || Y == int.MinValue)
        {
            return false;
        }

        int needX = Math.Min(VisibleWidth, Width);
        int needY = Math.Min(VisibleHeight, Height);
        foreach ((int mx, int my, int mw, int mh) in monitors)
        {
            long left = Math.Max((long)X, mx);
            long right = Math.Min((long)X + Width, (long)mx + mw);
            bool topOnIt = Y >= my && (long)Y + needY <= (long)my + mh;
            if (right - left >= needX && topOnIt)
            {
                return true;
            }
        }

        return false;
    }

    private static bool TryInt(JsonObject o, string name, out int value)
    {
        value = 0;
        return o[name] is JsonValue v && v.TryGetValue(out value);
    }

    private static bool TryBool(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue(out bool b) && b;
}
