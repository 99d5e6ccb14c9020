namespace Unbroken.Platform;

/// <summary>One shown element of a canvas: its path under the canvas, its object, and where it lies.</summary>
/// <param name="Path">The path from the canvas, e.g. "Panel_Game/Button_Settings".</param>
/// <param name="Object">The element's object.</param>
/// <param name="Rect">Its rectangle in screen pixels, y down.</param>
public readonly record struct CanvasElement(string Path, GameObject Object, ScreenRect Rect)
{
    /// <summary>
    /// Every shown element (button, text or image) under <paramref name="canvas"/>, in drawing
    /// order. For tools and snapshots: it builds paths, so it is not for every frame.
    /// </summary>
    public static List<CanvasElement> CollectShown(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var into = new List<CanvasElement>();
        Collect(canvas, "", into);
        return into;
    }

    /// <summary>
    /// The rectangles of every shown element under <paramref name="canvas"/>, as
    /// <see cref="CollectShown"/> finds them, added to <paramref name="into"/>; builds no paths,
    /// so it may run every frame.
    /// </summary>
    public static void CollectShownRects(GameObject canvas, List<ScreenRect> into)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(into);
        IReadOnlyList<GameObject> children = canvas.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (!child.ActiveSelf || child.IsDestroyPending || child.IsDestroyed)
            {
                continue;
            }

            if (child.GetComponent<UIRect>() is { } rect
                && (child.GetComponent<UIButton>() is not null || child.GetComponent<UIText>() is not null || child.GetComponent<UIImage>() is not null))
            {
                into.Add(rect.GetScreenRect());
            }

            CollectShownRects(child, into);
        }
    }

    /// <summary>The path of <paramref name="obj"/> under the canvas above it, or "" when it has none.</summary>
    public static string PathOf(GameObject? obj)
    {
        if (obj is null)
        {
            return "";
        }

        string path = obj.Name;
        for (GameObject? p = obj.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is not null)
            {
                return path;
            }

            path = p.Name + "/" + path;
        }

        return "";
    }

    private static void Collect(GameObject parent, string prefix, List<CanvasElement> into)
    {
        IReadOnlyList<GameObject> children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (!child.ActiveSelf || child.IsDestroyPending || child.IsDestroyed)
            {
                continue;
            }

            string path = prefix.Length == 0 ? child.Name : prefix + "/" + child.Name;
            if (child.GetComponent<UIRect>() is { } rect
                && (child.GetComponent<UIButton>() is not null || child.GetComponent<UIText>() is not null || child.GetComponent<UIImage>() is not null))
            {
                into.Add(new CanvasElement(path, child, rect.GetScreenRect()));
            }

            Collect(child, path, into);
        }
    }
}
