using System.Text.RegularExpressions;

namespace Unbroken.Tests;

/// <summary>
/// The directions docs/ARCHITECTURE.md gives the folders ("Which folder may use which"): every
/// name of ours a file uses (by a using or written out) belongs to a part its folder may use.
/// </summary>
public sealed partial class DependencyDirectionTests
{
    // The live game's folders: they may use each other.
    private static readonly string[] LiveGame = ["Unbroken.Flow", "Unbroken.Logic", "Unbroken.View", "Unbroken.UI", "Unbroken.Media"];

    // Folder (from the repository root) and the parts of ours its files may name, besides their own.
    private static readonly (string Folder, string[] MayUse)[] Rules =
    [
        ("src/Unbroken/platform", []),
        ("src/Unbroken/data", ["Unbroken.Platform"]),
        ("src/Unbroken/solver", ["Unbroken.Data", "Unbroken.Platform"]),
        ("src/Unbroken/flow", [.. LiveGame, "Unbroken.Data", "Unbroken.Solver", "Unbroken.Platform"]),
        ("src/Unbroken/logic", [.. LiveGame, "Unbroken.Data", "Unbroken.Solver", "Unbroken.Platform"]),
        ("src/Unbroken/view", [.. LiveGame, "Unbroken.Data", "Unbroken.Solver", "Unbroken.Platform"]),
        ("src/Unbroken/ui", [.. LiveGame, "Unbroken.Data", "Unbroken.Solver", "Unbroken.Platform"]),
        ("src/Unbroken/media", [.. LiveGame, "Unbroken.Data", "Unbroken.Solver", "Unbroken.Platform"]),
        ("src/Unbroken", [.. LiveGame, "Unbroken.Data", "Unbroken.Solver", "Unbroken.Platform"]),
        ("tools/Unbroken.Levels", [.. LiveGame, "Unbroken.Data", "Unbroken.Solver", "Unbroken.Platform", "Unbroken"]),
        ("src/Unbroken.Desktop", [.. LiveGame, "Unbroken.Data", "Unbroken.Solver", "Unbroken.Platform", "Unbroken"]),
    ];

    [Fact]
    public void EveryFolderUsesOnlyWhatItsDirectionAllows()
    {
        string root = RepositoryFolder.Root();
        var wrong = new List<string>();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
                     .Concat(Directory.EnumerateFiles(Path.Combine(root, "tools"), "*.cs", SearchOption.AllDirectories)))
        {
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal))
            {
                continue;
            }

            (string folder, string[] mayUse) = Array.Find(Rules, r => relative.StartsWith(r.Folder + "/", StringComparison.Ordinal));
            Assert.True(folder is not null, relative + " is in no folder the directions name");
            string own = OwnPart(relative);
            string code = CommentLine().Replace(File.ReadAllText(file), string.Empty);
            foreach (Match used in OurName().Matches(code))
            {
                string part = used.Groups[1].Value;
                if (part != own && !own.StartsWith(part + ".", StringComparison.Ordinal) && Array.IndexOf(mayUse, part) < 0)
                {
                    wrong.Add(relative + " uses " + part);
                }
            }

            if (!relative.StartsWith("src/Unbroken.Desktop/", StringComparison.Ordinal) && code.Contains("Raylib_cs", StringComparison.Ordinal))
            {
                wrong.Add(relative + " uses Raylib-cs, which only the desktop project may");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Distinct()));
    }

    // The part a file belongs to, as the names of ours it may always use.
    private static string OwnPart(string relative)
    {
        string[] folders = relative.Split('/');
        return folders[1] switch
        {
            "Unbroken" when folders.Length > 3 => folders[2] switch
            {
                "platform" => "Unbroken.Platform",
                "ui" => "Unbroken.UI",
                string f => "Unbroken." + char.ToUpperInvariant(f[0]) + f[1..],
            },
            "Unbroken" => "Unbroken",
            string project => project,
        };
    }

    // A namespace of ours, the part after "Unbroken." (Unbroken.Solver.Rules counts as Unbroken.Solver).
    [GeneratedRegex(@"\b(Unbroken\.(?:Platform|Data|Solver|Flow|Logic|View|UI|Media|Desktop|Levels))\b")]
    private static partial Regex OurName();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex CommentLine();
}
