using System.Globalization;
using System.Text;
using Raylib_cs;
using Unbroken.Desktop.Art;

namespace Unbroken.Desktop;

/// <summary>
/// Glyphs for a text from outside the game, such as a folder name in the share notice
/// (图片, Изображения): the interface font holds Latin letters only, so a text with other
/// characters gets a font of its own made for exactly its characters, each taken from the
/// interface font's file when it has it, else from an installed font that has it (asked of
/// <see cref="ISystemFonts"/>). A character no font has is shown as its code, <c>\u56FE</c>,
/// rather than a question mark that would hide which it was.
/// </summary>
/// <remarks>
/// <see cref="Prepare"/> does the slow part (finding files, rendering glyphs, laying out the
/// sheet) on whichever thread asks, normally the one that saved the picture; <see cref="Upload"/>
/// makes the texture on the window's thread. Texts of the interface font's own characters need
/// neither.
/// </remarks>
internal static unsafe class NoticeFont
{
    // A path of thousands of different characters is not worth a sheet that large.
    private const int MaxCodepoints = 512;

    private static readonly Dictionary<string, FontCoverage?> CoverageOf = new(StringComparer.Ordinal);

    /// <summary>The glyphs of a text's characters, ready for the window's thread.</summary>
    internal sealed class Prepared
    {
        public required string Shown { get; init; }

        public required nint Glyphs { get; init; }

        public required int Count { get; init; }

        public required nint Recs { get; init; }

        public required AtlasPixels Sheet { get; init; }

        /// <summary>Each glyph's character and the width of its picture in pixels.</summary>
        public Dictionary<int, int> GlyphWidths()
        {
            var widths = new Dictionary<int, int>();
            foreach (GlyphInfo glyph in new ReadOnlySpan<GlyphInfo>((void*)Glyphs, Count))
            {
                widths[glyph.Value] = glyph.Image.Width;
            }

            return widths;
        }

        /// <summary>Frees what was never uploaded.</summary>
        public void Discard()
        {
            Raylib.UnloadFontData((GlyphInfo*)Glyphs, Count);
            Raylib.MemFree((void*)Recs);
            Sheet.Dispose();
        }
    }

    /// <summary>True when the interface font holds every character of <paramref name="text"/>.</summary>
    public static bool InterfaceFontHolds(string text)
    {
        foreach (char c in text)
        {
            if (c > UiFont.LastCodepoint)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Renders the glyphs for <paramref name="text"/>; null when the interface font holds it all,
    /// or when no font file can be had (the text is then drawn with the interface font). Only the
    /// characters the interface font's file lacks are looked for in <paramref name="system"/>.
    /// </summary>
    public static Prepared? Prepare(string text, ISystemFonts? system = null)
    {
        system ??= ISystemFonts.Shared;
        if (InterfaceFontHolds(text) || UiFont.FilePath is not { } main)
        {
            return null;
        }

        // Which file each character comes from; a character without one is shown by its code.
        var shown = new StringBuilder(text.Length);
        var byFile = new Dictionary<string, SortedSet<int>>(StringComparer.Ordinal);
        var seen = new HashSet<int>();
        foreach (Rune rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                shown.Append('\n');
                continue;
            }

            string? file = cp <= UiFont.LastCodepoint ? main : seen.Count < MaxCodepoints ? FileFor(cp, main, system) : null;
            if (file is null || cp < 32)
            {
                shown.Append("\\u").Append(cp.ToString(cp > 0xFFFF ? "X6" : "X4", CultureInfo.InvariantCulture));
                AddTo(byFile, main, '\\', 'u', '0', '1', '2', '3', '4', '5', '6', '7', '8', '9', 'A', 'B', 'C', 'D', 'E', 'F');
                continue;
            }

            shown.Append(rune.ToString());
            if (seen.Add(cp))
            {
                AddTo(byFile, file, cp);
            }
        }

        var parts = new List<(nint Glyphs, int Count)>();
        int total = 0;
        foreach ((string file, SortedSet<int> codepoints) in byFile)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            int[] points = [.. codepoints];
            GlyphInfo* glyphs;
            fixed (byte* data = bytes)
            fixed (int* p = points)
            {
                glyphs = Raylib.LoadFontData(data, bytes.Length, UiFont.BaseSize, p, points.Length, FontType.Default);
            }

            if (glyphs is not null)
            {
                parts.Add(((nint)glyphs, points.Length));
                total += points.Length;
            }
        }

        if (total == 0)
        {
            return null;
        }

        // One array, as the font's own, of every part's glyphs; each glyph keeps its image.
        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int at = 0;
        foreach ((nint glyphs, int count) in parts)
        {
            new ReadOnlySpan<GlyphInfo>((void*)glyphs, count).CopyTo(new Span<GlyphInfo>(merged + at, count));
            at += count;
            Raylib.MemFree((void*)glyphs);
        }

        Rectangle* recs = null;
        Image sheet = Raylib.GenImageFontAtlas(merged, &recs, total, UiFont.BaseSize, UiFont.GlyphPadding, 0);
        AtlasPixels pixels = UiFont.SheetPixels(ref sheet, new ReadOnlySpan<Rectangle>(recs, total));
        Raylib.UnloadImage(sheet);
        return new Prepared { Shown = shown.ToString(), Glyphs = (nint)merged, Count = total, Recs = (nint)recs, Sheet = pixels };
    }

    /// <summary>Makes the font of <paramref name="prepared"/> (window's thread); unload it with <c>UnloadFont</c>.</summary>
    public static Font Upload(Prepared prepared)
    {
        var font = new Font
        {
            BaseSize = UiFont.BaseSize,
            GlyphCount = prepared.Count,
            GlyphPadding = UiFont.GlyphPadding,
            Glyphs = (GlyphInfo*)prepared.Glyphs,
            Recs = (Rectangle*)prepared.Recs,
        };
        using (prepared.Sheet)
        {
            font.Texture = prepared.Sheet.Upload();
        }

        return font;
    }

    private static void AddTo(Dictionary<string, SortedSet<int>> byFile, string file, params int[] codepoints)
    {
        if (!byFile.TryGetValue(file, out SortedSet<int>? set))
        {
            byFile[file] = set = [];
        }

        foreach (int cp in codepoints)
        {
            set.Add(cp);
        }
    }

    /// <summary>The interface font's file when it has <paramref name="codepoint"/>, else an installed font that has it; null when none has.</summary>
    internal static string? FileFor(int codepoint, string main, ISystemFonts system)
    {
        FontCoverage? own;
        lock (CoverageOf)
        {
            if (!CoverageOf.TryGetValue(main, out own))
            {
                CoverageOf[main] = own = FontCoverage.Read(main);
            }
        }

        if (own?.Holds(codepoint) == true)
        {
            return main;
        }

        IReadOnlyList<string> files = system.With(codepoint);
        return files.Count == 0 ? null : Pick(files, main);
    }

    // The interface font when it has the character (the text then looks all of a piece), else an
    // upright sans font, else any font raylib can read.
    private static string? Pick(IReadOnlyList<string> files, string main)
    {
        string? best = null;
        int bestRank = int.MaxValue;
        foreach (string file in files)
        {
            if (!file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            string name = Path.GetFileNameWithoutExtension(file);
            int rank = file == main ? 0
                : name.Contains("Sans", StringComparison.OrdinalIgnoreCase) && !IsStyled(name) ? 1
                : !IsStyled(name) ? 2
                : 3;
            if (rank < bestRank || (rank == bestRank && string.CompareOrdinal(file, best) < 0))
            {
                best = file;
                bestRank = rank;
            }
        }

        return best;
    }

    private static bool IsStyled(string name) =>
        name.Contains("Bold", StringComparison.OrdinalIgnoreCase) || name.Contains("Italic", StringComparison.OrdinalIgnoreCase)
        || name.Contains("Oblique", StringComparison.OrdinalIgnoreCase) || name.Contains("Mono", StringComparison.OrdinalIgnoreCase)
        || name.Contains("Light", StringComparison.OrdinalIgnoreCase) || name.Contains("Condensed", StringComparison.OrdinalIgnoreCase)
        || name.Contains("Serif", StringComparison.OrdinalIgnoreCase);
}
