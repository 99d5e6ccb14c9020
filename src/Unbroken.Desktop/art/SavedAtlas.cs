using System.Runtime.InteropServices;
using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>
/// A checked atlas file, open at its first pixel. Uploaded a band of rows at a time, so the
/// art is never held twice (once by us, once by the graphics driver) at the peak of a start.
/// </summary>
internal sealed unsafe class SavedAtlas : IDisposable
{
    /// <summary>Bytes read at a time, for checking and for uploading.</summary>
    internal const int BandBytes = 1 << 20;

    private readonly FileStream _file;

    // Where the first pixel of the top level is.
    private readonly long _start;

    // An upload under way: the texture, the next band's level, row and place in the file, and
    // the size of its level.
    private uint _uploading;
    private int _levels;
    private int _level;
    private int _y;
    private int _w;
    private int _h;
    private long _next;

    internal SavedAtlas(FileStream file, int width, int height, PixelFormat format)
    {
        _file = file;
        _start = file.Position;
        Width = width;
        Height = height;
        Format = format;
    }

    public int Width { get; }

    public int Height { get; }

    public PixelFormat Format { get; }

    /// <summary>The whole chain in memory, as the painted art is.</summary>
    public AtlasPixels ReadAll()
    {
        var pixels = AtlasPixels.Allocate(Width, Height, Format);
        try
        {
            _file.Position = _start;
            _file.ReadExactly(pixels.Bytes);
            return pixels;
        }
        catch
        {
            pixels.Dispose();
            throw;
        }
    }

    /// <summary>Whether <see cref="Upload"/> can leave the top level out here.</summary>
    public bool CanLeaveTopLevelOut => GlTexture.Available && Width % 2 == 0 && Height % 2 == 0 && Width > 1 && Height > 1;

    /// <summary>
    /// Uploads the chain as one trilinear, clamped texture, level by level and band by band
    /// from the file; where the graphics library's own upload calls cannot be had, all at once.
    /// </summary>
    /// <param name="topLevel">
    /// False for a texture of the levels below the top only (see <see cref="CanLeaveTopLevelOut"/>):
    /// a quarter of the memory. Its size is still given as the whole atlas's, which is all the
    /// drawing calls read it for (to turn regions into texture coordinates), and it draws anything
    /// shown at no more than half its painted size exactly as the whole chain would, since the
    /// driver picks the level from the texture's own size: one level down, one level smaller
    /// (see <see cref="Atlas.TopLevelScale"/>).
    /// </param>
    public Texture2D Upload(bool topLevel = true)
    {
        if (!GlTexture.Available)
        {
            using AtlasPixels pixels = ReadAll();
            return pixels.Upload();
        }

        BeginUpload(topLevel);
        return ContinueUpload(long.MaxValue) ?? throw new InvalidOperationException("The atlas upload did not finish.");
    }

    /// <summary>
    /// Begins the upload <see cref="ContinueUpload"/> carries on a few bands at a time, so a
    /// running game can take the whole chain over several frames without missing one.
    /// </summary>
    public void BeginUpload(bool topLevel)
    {
        if (!topLevel && !CanLeaveTopLevelOut)
        {
            throw new InvalidOperationException("The top level of this atlas cannot be left out.");
        }

        AbandonUpload();
        _w = Width;
        _h = Height;
        _next = _start;
        if (!topLevel)
        {
            _next += (long)_w * _h * AtlasPixels.BytesPerPixel(Format);
            _w /= 2;
            _h /= 2;
        }

        _levels = MipChain.LevelCount(_w, _h);
        _level = 0;
        _y = 0;
        _uploading = GlTexture.Create(Format, _w, _h, _levels);
        GlTexture.End();
    }

    /// <summary>
    /// Uploads bands of the upload begun until about <paramref name="budgetBytes"/> have gone:
    /// the texture once the last level is in, null before. A file that fails to read frees what
    /// was made and throws.
    /// </summary>
    public Texture2D? ContinueUpload(long budgetBytes)
    {
        if (_uploading == 0)
        {
            throw new InvalidOperationException("No atlas upload is under way.");
        }

        int bytesPerPixel = AtlasPixels.BytesPerPixel(Format);
        // Native, freed at once: a managed band would sit in the heap until the first collection.
        byte* band = (byte*)NativeMemory.Alloc(BandBytes);
        try
        {
            GlTexture.Bind(_uploading);
            for (long sent = 0; _level < _levels && sent < budgetBytes;)
            {
                int rowBytes = _w * bytesPerPixel;
                int count = Math.Min(Math.Max(1, BandBytes / rowBytes), _h - _y);
                _file.Position = _next;
                _file.ReadExactly(new Span<byte>(band, count * rowBytes));
                GlTexture.Rows(_level, _y, _w, count, band);
                _next += (long)count * rowBytes;
                sent += (long)count * rowBytes;
                _y += count;
                if (_y >= _h)
                {
                    _level++;
                    _y = 0;
                    _w = Math.Max(1, _w / 2);
                    _h = Math.Max(1, _h / 2);
                }
            }
        }
        catch
        {
            GlTexture.End();
            AbandonUpload();
            throw;
        }
        finally
        {
            NativeMemory.Free(band);
        }

        GlTexture.End();
        if (_level < _levels)
        {
            return null;
        }

        var texture = new Texture2D { Id = _uploading, Width = Width, Height = Height, Mipmaps = _levels, Format = Format };
        _uploading = 0;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Closes the file, and frees a texture left half uploaded (on the window's thread).</summary>
    public void Dispose()
    {
        AbandonUpload();
        _file.Dispose();
    }

    private void AbandonUpload()
    {
        if (_uploading != 0)
        {
            Rlgl.UnloadTexture(_uploading);
            _uploading = 0;
        }
    }
}
