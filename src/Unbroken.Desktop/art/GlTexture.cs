using System.Runtime.InteropServices;
using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The few OpenGL calls raylib does not offer for a texture: its lower levels one band at a
/// time, and what a channel shows. They are the very functions raylib's window loaded and made
/// current (raylib keeps them where they can be read); where they cannot be read there, they come
/// from the system's OpenGL library. Call only once the window is open.
/// </summary>
internal static unsafe class GlTexture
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
    private const int One = 1;

    private static readonly delegate* unmanaged<int, uint*, void> GenTextures;
    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri;
    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv;
    private static readonly delegate* unmanaged<int, uint, void> BindTexture;
    private static readonly delegate* unmanaged<int, int, void> PixelStore;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexSubImage2D;
    private static int _format;
    private static int _internalFormat;

    static GlTexture()
    {
        // Loading the system's library as well would map one more library (half a megabyte
        // resident) only to reach functions raylib already holds.
        Func<string, nint> find = FromRaylib();
        if (find("glGenTextures") == 0)
        {
            find = FromSystem();
        }

        nint gen = find("glGenTextures");
        nint parameter = find("glTexParameteri");
        nint parameters = find("glTexParameteriv");
        nint bind = find("glBindTexture");
        nint store = find("glPixelStorei");
        nint image = find("glTexImage2D");
        nint sub = find("glTexSubImage2D");
        if (gen == 0 || parameter == 0 || parameters == 0 || bind == 0 || store == 0 || image == 0 || sub == 0)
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

    // raylib's OpenGL loader keeps each function in a variable named after it; 0 where the
    // variable is not exported or the window has not loaded it.
    private static Func<string, nint> FromRaylib()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint raylib))
        {
            return static _ => 0;
        }

        return name => NativeLibrary.TryGetExport(raylib, "glad_" + name, out nint variable) ? *(nint*)variable : 0;
    }

    private static Func<string, nint> FromSystem()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out nint gl))
        {
            return static _ => 0;
        }

        return function => NativeLibrary.TryGetExport(gl, function, out nint export) ? export : 0;
    }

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

    /// <summary>
    /// Shows a one-channel texture as white with that channel for its alpha, as a two-channel
    /// grey-and-alpha texture of white would show: half the memory for a coverage sheet. False
    /// where the call cannot be had (the texture then shows its channel as grey).
    /// </summary>
    public static bool ShowAsAlpha(uint id)
    {
        if (!Available)
        {
            return false;
        }

        BindTexture(Texture2DTarget, id);
        int* swizzle = stackalloc int[] { One, One, One, Red };
        TexParameteriv(Texture2DTarget, SwizzleRgba, swizzle);
        End();
        return true;
    }
}
