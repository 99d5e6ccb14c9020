using Unbroken.Platform;

namespace Unbroken.Desktop.Share;

/// <summary>
/// Where the share notice goes: centred across the window, in the tallest stretch of it that
/// nothing shown crosses (the board, buttons, texts, pictures), and made smaller when even that
/// stretch is too short for it.
/// </summary>
internal static class NoticePlace
{
    /// <summary>
    /// The notice's box for a box of <paramref name="width"/> x <paramref name="height"/> at full
    /// size, kept <paramref name="margin"/> clear of every obstacle; <paramref name="shrink"/>
    /// (at most 1) is how much it was made smaller. An element that covers nearly the whole
    /// window (a dimmed backdrop) is no obstacle: the notice is drawn over it.
    /// </summary>
    public static ScreenRect Find(float screenWidth, float screenHeight, float width, float height, float margin, IReadOnlyList<ScreenRect> obstacles, out float shrink)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        float left = (screenWidth - width) / 2f;
        float right = left + width;

        // The tallest free stretch, swept from the top through the obstacles across the box's
        // width; the list is small (a few dozen), so it is searched, not sorted.
        float bestTop = 0f;
        float bestHeight = -1f;
        float from = 0f;
        while (from < screenHeight)
        {
            // The nearest obstacle (with its margin) that reaches below "from".
            float nextTop = screenHeight;
            float nextBottom = screenHeight;
            for (int i = 0; i < obstacles.Count; i++)
            {
                ScreenRect o = obstacles[i];
                if (IsBackdrop(o, screenWidth, screenHeight) || o.X + o.Width + margin <= left || o.X - margin >= right)
                {
                    continue;
                }

                float top = o.Y - margin;
                float bottom = o.Y + o.Height + margin;
                if (bottom <= from)
                {
                    continue;
                }

                if (top < nextTop || (top == nextTop && bottom > nextBottom))
                {
                    nextTop = top;
                    nextBottom = bottom;
                }
            }

            float gap = Math.Max(0f, nextTop) - from;
            if (gap > bestHeight)
            {
                bestTop = from;
                bestHeight = gap;
            }

            if (nextTop >= screenHeight)
            {
                break;
            }

            // Past this obstacle, and past every other that overlaps it.
            from = Math.Max(from, nextBottom);
            bool grew = true;
            while (grew)
            {
                grew = false;
                for (int i = 0; i < obstacles.Count; i++)
                {
                    ScreenRect o = obstacles[i];
                    if (IsBackdrop(o, screenWidth, screenHeight) || o.X + o.Width + margin <= left || o.X - margin >= right)
                    {
                        continue;
                    }

                    float top = o.Y - margin;
                    float bottom = o.Y + o.Height + margin;
                    if (top < from && bottom > from)
                    {
                        from = bottom;
                        grew = true;
                    }
                }
            }
        }

        bestHeight = Math.Max(0f, bestHeight);
        shrink = height > bestHeight && height > 0f ? bestHeight / height : 1f;
        float w = width * shrink;
        float h = height * shrink;
        return new ScreenRect((screenWidth - w) / 2f, bestTop + ((bestHeight - h) / 2f), w, h);
    }

    private static bool IsBackdrop(in ScreenRect r, float screenWidth, float screenHeight) =>
        r.Width >= screenWidth * 0.95f && r.Height >= screenHeight * 0.95f;
}
