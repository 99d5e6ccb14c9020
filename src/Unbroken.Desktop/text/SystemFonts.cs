using System.Globalization;

namespace Unbroken.Desktop;

/// <summary>
/// The fonts installed on this system, asked only for what the game's own font lacks: a sans
/// face when the game's font file is missing, and a font for a character it has no glyph for.
/// </summary>
internal interface ISystemFonts
{
    /// <summary>The lookup of this system: fontconfig where there is one to ask, else the font folders.</summary>
    static ISystemFonts Shared { get; } = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        ? new FolderFonts(FolderFonts.SystemFolders())
        : FontConfigFonts.Shared;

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

/// <summary>
/// Installed fonts found by looking through the system's font folders, where there is no
/// fontconfig to ask (Windows, macOS): each TrueType or OpenType file's character map is read
/// the first time a character is looked for, and kept.
/// </summary>
internal sealed class FolderFonts : ISystemFonts
{
    private readonly IReadOnlyList<string> _folders;
    private List<(string File, FontCoverage Coverage)>? _fonts;

    /// <param name="folders">The folders to look through, subfolders too; missing ones are passed over.</param>
    public FolderFonts(IReadOnlyList<string> folders)
    {
        _folders = folders;
    }

    /// <summary>The font folders of this system.</summary>
    public static IReadOnlyList<string> SystemFolders()
    {
        var folders = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            folders.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            folders.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            folders.Add("/System/Library/Fonts");
            folders.Add("/Library/Fonts");
            folders.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Fonts"));
        }

        return folders;
    }

    // The game ships its own sans font; a system font is only wanted for other characters.
    public string? Sans() => null;

    public IReadOnlyList<string> With(int codepoint)
    {
        var files = new List<string>();
        lock (_folders)
        {
            _fonts ??= Read();
            foreach ((string file, FontCoverage coverage) in _fonts)
            {
                if (coverage.Holds(codepoint))
                {
                    files.Add(file);
                }
            }
        }

        return files;
    }

    private List<(string, FontCoverage)> Read()
    {
        var fonts = new List<(string, FontCoverage)>();
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        foreach (string folder in _folders)
        {
            if (folder.Length == 0 || !Directory.Exists(folder))
            {
                continue;
            }

            var found = new List<string>();
            found.AddRange(Directory.EnumerateFiles(folder, "*.ttf", options));
            found.AddRange(Directory.EnumerateFiles(folder, "*.otf", options));
            found.Sort(StringComparer.Ordinal);
            foreach (string file in found)
            {
                if (FontCoverage.Read(file) is { } coverage)
                {
                    fonts.Add((file, coverage));
                }
            }
        }

        return fonts;
    }
}
