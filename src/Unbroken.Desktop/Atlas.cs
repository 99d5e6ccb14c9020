using Raylib_cs;

namespace Unbroken.Desktop;

/// <summary>
/// One texture holding every visual of the game, white art with premultiplied alpha, and where
/// each visual sits in it (texture pixels) by its visual id.
/// </summary>
internal sealed class Atlas
{
    public Texture2D Texture { get; init; }

    public IReadOnlyDictionary<string, Rectangle> Regions { get; init; } = new Dictionary<string, Rectangle>();
}
