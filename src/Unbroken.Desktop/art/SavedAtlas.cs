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

    internal SavedAtlas(FileStream file, int width, int height, PixelFormat format)
    {
        _file = file;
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
            _file.ReadExactly(pixels.Bytes);
            return pixels;
        }
        catch
        {
            pixels.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Uploads the chain as one trilinear, clamped texture, level by level and band by band
    /// from the file; where the graphics library's own upload calls cannot be had, all at once.
    /// </summary>
    public Texture2D Upload()
    {
        if (!GlUpload.Available)
        {
            using AtlasPixels pixels = ReadAll();
            return pixels.Upload();
        }

        int levels = MipChain.LevelCount(Width, Height);
        int bytesPerPixel = AtlasPixels.BytesPerPixel(Format);
        uint id = GlUpload.Create(Format, Width, Height, levels);
        // Native, freed at once: a managed band would sit in the heap until the first collection.
        byte* band = (byte*)NativeMemory.Alloc(BandBytes);
        try
        {
            int w = Width;
            int h = Height;
            for (int level = 0; level < levels; level++)
            {
                int rowBytes = w * bytesPerPixel;
                int rows = Math.Max(1, BandBytes / rowBytes);
                for (int y = 0; y < h; y += rows)
                {
                    int count = Math.Min(rows, h - y);
                    _file.ReadExactly(new Span<byte>(band, count * rowBytes));
                    GlUpload.Rows(level, y, w, count, band);
                }

                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
        }
        catch
        {
            GlUpload.End();
            Rlgl.UnloadTexture(id);
            throw;
        }
        finally
        {
            NativeMemory.Free(band);
        }

        GlUpload.End();

        var texture = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = levels, Format = Format };
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose() => _file.Dispose();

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

        public static void End() => BindTexture(Texture2DTarget, 0);
    }
}
