using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The painted art: one mipmapped, premultiplied texture and the rectangle of every visual in it,
/// keyed by visual id. Draw it with <see cref="BlendMode.AlphaPremultiply"/> and a premultiplied tint.
/// </summary>
internal sealed class Atlas
{
    private bool _unloaded;

    internal Atlas(Texture2D texture, IReadOnlyDictionary<string, Rectangle> regions)
    {
        Texture = texture;
        Regions = regions;
    }

    public Texture2D Texture { get; }

    public IReadOnlyDictionary<string, Rectangle> Regions { get; }

    /// <summary>Frees the texture (the same as unloading <see cref="Texture"/>); call before the window closes.</summary>
    public void Unload()
    {
        if (_unloaded)
        {
            return;
        }

        _unloaded = true;
        Raylib.UnloadTexture(Texture);
    }
}
