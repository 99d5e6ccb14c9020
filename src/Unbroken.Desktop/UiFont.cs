using System.Diagnostics;
using Raylib_cs;

namespace Unbroken.Desktop;

/// <summary>
/// The font for interface text: DejaVu Sans (or what fontconfig calls "sans") rendered large,
/// mipmapped and trilinear, so it stays smooth at any size; raylib's bitmap font otherwise.
/// </summary>
internal static class UiFont
{
    public const int BaseSize = 64;

    private const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Loads the font; <paramref name="owned"/> tells whether it must be unloaded.</summary>
    public static Font Load(out bool owned)
    {
        owned = false;
        string? path = FindFile();
        if (path is not null)
        {
            // Printable ASCII and Latin-1, enough for every text the game shows.
            var codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++)
            {
                codepoints[i] = 32 + i;
            }

            Font font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font))
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                owned = true;
                return font;
            }
        }

        Unbroken.Platform.Log.Warning("Desktop -> no TrueType font found; interface text uses the built-in bitmap font");
        return Raylib.GetFontDefault();
    }

    private static string? FindFile()
    {
        if (File.Exists(DejaVuPath))
        {
            return DejaVuPath;
        }

        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans");
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            string file = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }

            return file.Length > 0 && File.Exists(file)
                && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // No fontconfig on this system.
        }
    }
}
