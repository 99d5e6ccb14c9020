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
    public bool CanLeaveTopLevelOut => GlUpload.Available && Width % 2 == 0 && Height % 2 == 0 && Width > 1 && Height > 1;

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
        if (!GlUpload.Available)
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
        _uploading = GlUpload.Create(Format, _w, _h, _levels);
        GlUpload.End();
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
            GlUpload.Bind(_uploading);
            for (long sent = 0; _level < _levels && sent < budgetBytes;)
            {
                int rowBytes = _w * bytesPerPixel;
                int count = Math.Min(Math.Max(1, BandBytes / rowBytes), _h - _y);
                _file.Position = _next;
                _file.ReadExactly(new Span<byte>(band, count * rowBytes));
                GlUpload.Rows(_level, _y, _w, count, band);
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
            GlUpload.End();
            AbandonUpload();
            throw;
        }
        finally
        {
            NativeMemory.Free(band);
        }

        GlUpload.End();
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

    /// <summary>
    /// The few OpenGL 1.1 calls raylib does not offer for a texture's lower levels, taken from the
    /// system's OpenGL library, which raylib's window has already loaded and made current.
    /// </summary>
    private static class GlUpload
    {
        private const int Texture2DTarget = 0x0DE1;
        private const int UnpackAlignment = 0x0CF5;
        private const int UnsignedByte = 0x1401;
        private const int Rg = 0x8227;
        private const int Rg8 = 0x822B;
        private const int Rgba = 0x1908;
        private const int Rgba8 = 0x8058;

        private const int MinFilter = 0x2801;
        private const int MagFilter = 0x2800;
        private const int Linear = 0x2601;
        private const int LinearMipmapLinear = 0x2703;
        private const int WrapS = 0x2802;
        private const int WrapT = 0x2803;
        private const int ClampToEdge = 0x812F;
        private const int MaxLevel = 0x813D;
        private const int SwizzleRgba = 0x8E46;
        private const int Red = 0x1903;
        private const int Green = 0x1904;

        private static readonly delegate* unmanaged<int, uint*, void> GenTextures;
        private static readonly delegate* unmanaged<int, int, int, void> TexParameteri;
        private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv;
        private static readonly delegate* unmanaged<int, uint, void> BindTexture;
        private static readonly delegate* unmanaged<int, int, void> PixelStore;
        private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;
        private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexSubImage2D;
        private static int _format;
        private static int _internalFormat;

        static GlUpload()
        {
            string name = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (!NativeLibrary.TryLoad(name, out nint gl)
                || !NativeLibrary.TryGetExport(gl, "glGenTextures", out nint gen)
                || !NativeLibrary.TryGetExport(gl, "glTexParameteri", out nint parameter)
                || !NativeLibrary.TryGetExport(gl, "glTexParameteriv", out nint parameters)
                || !NativeLibrary.TryGetExport(gl, "glBindTexture", out nint bind)
                || !NativeLibrary.TryGetExport(gl, "glPixelStorei", out nint store)
                || !NativeLibrary.TryGetExport(gl, "glTexImage2D", out nint image)
                || !NativeLibrary.TryGetExport(gl, "glTexSubImage2D", out nint sub))
            {
                return;
            }

            GenTextures = (delegate* unmanaged<int, uint*, void>)gen;
            TexParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
            TexParameteriv = (delegate* unmanaged<int, int, int*, void>)parameters;
            BindTexture = (delegate* unmanaged<int, uint, void>)bind;
            PixelStore = (delegate* unmanaged<int, int, void>)store;
            TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
            TexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)sub;
            Available = true;
        }

        public static bool Available { get; }

        /// <summary>
        /// A texture with room for the whole chain, made as raylib makes its own (grey and alpha
        /// kept as red and green and shown through a swizzle, colour as RGBA), left bound for
        /// <see cref="Rows"/>. The mipmapped filter and the level count are set before any level
        /// is defined, so the driver sets aside the whole chain at once instead of one level
        /// first and the whole chain again beside it.
        /// </summary>
        public static uint Create(PixelFormat format, int width, int height, int levels)
        {
            (_internalFormat, _format) = format == PixelFormat.UncompressedGrayAlpha ? (Rg8, Rg) : (Rgba8, Rgba);
            uint id;
            GenTextures(1, &id);
            BindTexture(Texture2DTarget, id);
            PixelStore(UnpackAlignment, 1);
            TexParameteri(Texture2DTarget, MinFilter, LinearMipmapLinear);
            TexParameteri(Texture2DTarget, MagFilter, Linear);
            TexParameteri(Texture2DTarget, WrapS, ClampToEdge);
            TexParameteri(Texture2DTarget, WrapT, ClampToEdge);
            TexParameteri(Texture2DTarget, MaxLevel, levels - 1);
            if (format == PixelFormat.UncompressedGrayAlpha)
            {
                int* swizzle = stackalloc int[] { Red, Red, Red, Green };
                TexParameteriv(Texture2DTarget, SwizzleRgba, swizzle);
            }

            for (int level = 0; level < levels; level++)
            {
                TexImage2D(Texture2DTarget, level, _internalFormat, width, height, 0, _format, UnsignedByte, null);
                width = Math.Max(1, width / 2);
                height = Math.Max(1, height / 2);
            }

            return id;
        }

        public static void Rows(int level, int y, int width, int rows, byte* data) =>
            TexSubImage2D(Texture2DTarget, level, 0, y, width, rows, _format, UnsignedByte, data);

        /// <summary>Binds a texture made by <see cref="Create"/> again, for more <see cref="Rows"/>.</summary>
        public static void Bind(uint id)
        {
            BindTexture(Texture2DTarget, id);
            PixelStore(UnpackAlignment, 1);
        }

        public static void End() => BindTexture(Texture2DTarget, 0);
    }
}
