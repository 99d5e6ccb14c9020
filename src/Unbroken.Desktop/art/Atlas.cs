using Raylib_cs;
using Unbroken.Platform;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The painted art: one mipmapped, premultiplied texture and the rectangle of every visual in it,
/// keyed by visual id. Draw it with <see cref="BlendMode.AlphaPremultiply"/> and a premultiplied tint.
/// </summary>
/// <remarks>
/// The art is painted at twice the size a block has in a large window, and a window of the
/// usual size does not need its top level, which is three quarters of the texture. Uploaded
/// from the saved art, the atlas starts without it; the renderer asks for it (<see
/// cref="LoadTopLevel"/>) the first frame that draws anything at more than
/// <see cref="TopLevelScale"/> of its painted size, and the whole chain then replaces the
/// smaller texture.
/// </remarks>
internal sealed class Atlas
{
    /// <summary>
    /// The largest scale (screen pixels per atlas pixel, along the way a region shrinks the most)
    /// at which the levels below the top are enough. Up to half, the chain without its top draws
    /// exactly what the whole chain does. Up to this, the whole chain would mix in at most a
    /// quarter of the top level, which is the painting's hard-edged pixels (the levels below are
    /// what smooth them): the picture is the same to the eye (the settings panel in a 1280 x 720
    /// window draws at 0.54). Past it, large art looks sharper with it.
    /// </summary>
    public const float TopLevelScale = 0.6f;

    /// <summary>How much of the whole chain a running game uploads a frame: a couple of milliseconds.</summary>
    public const long BytesPerFrame = 2L << 20;

    private SavedAtlas? _topLevel;
    private bool _unloaded;

    internal Atlas(Texture2D texture, IReadOnlyDictionary<string, Rectangle> regions)
    {
        Texture = texture;
        Regions = regions;
    }

    /// <summary>An atlas without its top level, which <paramref name="topLevel"/> holds until it is loaded.</summary>
    internal Atlas(Texture2D texture, IReadOnlyDictionary<string, Rectangle> regions, SavedAtlas topLevel)
        : this(texture, regions)
    {
        _topLevel = topLevel;
    }

    /// <summary>The texture to draw with; it changes once, when the top level is loaded.</summary>
    public Texture2D Texture { get; private set; }

    public IReadOnlyDictionary<string, Rectangle> Regions { get; }

    /// <summary>Whether the texture has the top level (or there is none to load).</summary>
    public bool HasTopLevel => _topLevel is null;

    /// <summary>Whether the whole chain is being uploaded, a few bands a frame.</summary>
    public bool LoadingTopLevel { get; private set; }

    /// <summary>
    /// Uploads the whole chain from the saved art, to replace the smaller texture: with
    /// <paramref name="now"/> at once (before the first frame, a few milliseconds), otherwise
    /// <see cref="BytesPerFrame"/> of it per call, called once a frame until
    /// <see cref="HasTopLevel"/>, so a running game never misses a frame for it. A file that can
    /// no longer be read leaves the smaller texture, which still shows everything, only softer
    /// when drawn large.
    /// </summary>
    public void LoadTopLevel(bool now)
    {
        if (_topLevel is not { } saved)
        {
            return;
        }

        try
        {
            if (!LoadingTopLevel)
            {
                saved.BeginUpload(topLevel: true);
                LoadingTopLevel = true;
            }

            if (saved.ContinueUpload(now ? long.MaxValue : BytesPerFrame) is not { } whole)
            {
                return;
            }

            Raylib.UnloadTexture(Texture);
            Texture = whole;
            Log.Info("Desktop -> the art's top level is loaded, for art drawn large");
        }
        catch (IOException ex)
        {
            Log.Warning("Desktop -> the art's top level could not be read (" + ex.Message + "); large art is drawn a little softer");
        }

        LoadingTopLevel = false;
        _topLevel = null;
        saved.Dispose();
    }

    /// <summary>Frees the texture (the same as unloading <see cref="Texture"/>); call before the window closes.</summary>
    public void Unload()
    {
        if (_unloaded)
        {
            return;
        }

        _unloaded = true;
        _topLevel?.Dispose();
        _topLevel = null;
        Raylib.UnloadTexture(Texture);
    }
}
