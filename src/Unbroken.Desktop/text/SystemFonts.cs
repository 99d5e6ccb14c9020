using System.Globalization;

namespace Unbroken.Desktop;

/// <summary>
/// The fonts installed on this system, asked only for what the game's own font lacks: a sans
/// face when the game's font file is missing, and a font for a character it has no glyph for.
/// </summary>
internal interface ISystemFonts
{
    /// <summary>An upright sans font file; null when none is known.</summary>
    string? Sans();

    /// <summary>The font files that have <paramref name="codepoint"/>; empty when none has.</summary>
    IReadOnlyList<string> With(int codepoint);
}

/// <summary>
/// Installed fonts as fontconfig knows them (<c>fc-match</c>, <c>fc-list</c>): Linux and the
/// BSDs, and a Mac or Windows machine that has fontconfig. Elsewhere it knows none.
/// </summary>
internal sealed class FontConfigFonts : ISystemFonts
{
    /// <summary>The lookup the game uses.</summary>
    public static readonly FontConfigFonts Shared = new("fc-match", "fc-list", TimeSpan.FromSeconds(2));

    private const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private readonly string _match;
    private readonly string _list;
    private readonly TimeSpan _limit;
    private readonly Dictionary<int, IReadOnlyList<string>> _with = [];

    /// <param name="match">The tool that names the best font for a pattern.</param>
    /// <param name="list">The tool that lists the fonts that match a pattern.</param>
    /// <param name="limit">How long either may take before it is given up on (and ended).</param>
    public FontConfigFonts(string match, string list, TimeSpan limit)
    {
        _match = match;
        _list = list;
        _limit = limit;
    }

    public string? Sans()
    {
        if (ReferenceEquals(this, Shared) && File.Exists(DejaVuPath))
        {
            return DejaVuPath;
        }

        string? file = ToolProcess.Run(_match, ["-f", "%{file}", "sans"], _limit)?.Trim();
        return file is { Length: > 0 } && IsReadableKind(file) && File.Exists(file) ? file : null;
    }

    public IReadOnlyList<string> With(int codepoint)
    {
        lock (_with)
        {
            if (_with.TryGetValue(codepoint, out IReadOnlyList<string>? known))
            {
                return known;
            }
        }

        string? output = ToolProcess.Run(_list, ["-f", "%{file}\n", ":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture)], _limit);
        var files = new List<string>();
        foreach (string line in (output ?? string.Empty).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IsReadableKind(line))
            {
                files.Add(line);
            }
        }

        lock (_with)
        {
            _with[codepoint] = files;
        }

        return files;
    }

    // Raylib reads single-face TrueType and OpenType files, not collections or bitmap fonts.
    private static bool IsReadableKind(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
