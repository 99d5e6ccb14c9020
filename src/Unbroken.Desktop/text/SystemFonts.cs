using System.Diagnostics;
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

        string? file = FontTool.Run(_match, ["-f", "%{file}", "sans"], _limit)?.Trim();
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

        string? output = FontTool.Run(_list, ["-f", "%{file}\n", ":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture)], _limit);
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

/// <summary>Runs a font tool with a time limit on the whole of it: starting, its output and its end.</summary>
internal static class FontTool
{
    /// <summary>
    /// The tool's standard output; null when it is not installed, fails, or takes longer than
    /// <paramref name="limit"/> (it is then ended). Its error output is read too, so a tool that
    /// writes much there never stalls on a full pipe, and its first line goes to the log.
    /// </summary>
    public static string? Run(string tool, IReadOnlyList<string> arguments, TimeSpan limit)
    {
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // Not installed here.
        }

        if (process is null)
        {
            return null;
        }

        using (process)
        {
            process.StandardInput.Close();
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync();

            // Both pipes close when the tool ends, unless something it started still holds them:
            // the time limit covers that too.
            bool ended = process.WaitForExit(limit) && Task.WaitAll([output, errors], limit);
            if (!ended)
            {
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                    // It ended by itself meanwhile.
                }

                Unbroken.Platform.Log.Warning($"Desktop -> {tool} gave no answer within {limit.TotalSeconds:0.#} s and was stopped; installed fonts are not used");
                return null;
            }

            if (process.ExitCode != 0)
            {
                string first = errors.Result.Split('\n', 2)[0].Trim();
                Unbroken.Platform.Log.Warning($"Desktop -> {tool} failed (exit {process.ExitCode}){(first.Length > 0 ? ": " + first : string.Empty)}");
                return null;
            }

            return output.Result;
        }
    }
}
