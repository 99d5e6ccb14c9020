using System.Numerics;

namespace Unbroken.Platform;

internal static class CanvasHitTest
{
    /// <summary>
    /// The last drawn shown button under the point, or null; null too when a blocking image (a
    /// panel's backdrop or card) drawn after that button covers the point, since what the player
    /// sees there is the panel, not the button. A button's own images (its icon) never cover it.
    /// </summary>
    public static UIButton? TopmostButton(Scene scene, Vector2 screen)
    {
        UIButton? best = null;
        List<GameObject> roots = scene.Roots.Items;
        for (int i = 0; i < roots.Count; i++)
        {
            Search(roots[i], screen, false, false, ref best);
        }
        return best;
    }

    /// <summary>True when a shown canvas image that blocks the pointer lies under the point.</summary>
    public static bool IsOverBlockingImage(Scene scene, Vector2 screen)
    {
        List<GameObject> roots = scene.Roots.Items;
        for (int i = 0; i < roots.Count; i++)
        {
            if (SearchImage(roots[i], screen, false))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// An inactive or dying object hides its whole subtree, so its children are not visited.
    /// </summary>
    private static bool SearchImage(GameObject obj, Vector2 screen, bool underCanvas)
    {
        if (!obj.ActiveSelf || obj.IsDestroyPending)
        {
            return false;
        }
        // Passed by value, so a canvas marks its descendants but not its siblings.
        underCanvas = underCanvas || obj.GetComponent<Canvas>() != null;
        if (underCanvas && obj.GetComponent<UIImage>() is { BlocksPointer: true } image
            && image.GameObject.GetComponent<UIRect>() is { } rect && rect.GetScreenRect().Contains(screen))
        {
            return true;
        }
        List<GameObject> children = obj.Children.Items;
        for (int i = 0; i < children.Count; i++)
        {
            if (SearchImage(children[i], screen, underCanvas))
            {
                return true;
            }
        }
        return false;
    }

    private static void Search(GameObject obj, Vector2 screen, bool underCanvas, bool inButton, ref UIButton? best)
    {
        if (!obj.ActiveSelf || obj.IsDestroyPending)
        {
            return;
        }
        underCanvas = underCanvas || obj.GetComponent<Canvas>() != null;
        UIButton? button = underCanvas ? obj.GetComponent<UIButton>() : null;
        if (button is not null && button.ContainsScreenPoint(screen))
        {
            best = button;
        }
        else if (underCanvas && button is null && !inButton && best is not null
            && obj.GetComponent<UIImage>() is { BlocksPointer: true }
            && obj.GetComponent<UIRect>() is { } rect && rect.GetScreenRect().Contains(screen))
        {
            best = null;
        }
        inButton = inButton || button is not null;
        List<GameObject> children = obj.Children.Items;
        for (int i = 0; i < children.Count; i++)
        {
            Search(children[i], screen, underCanvas, inButton, ref best);
        }
    }
}
