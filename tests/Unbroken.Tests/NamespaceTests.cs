using System.Text.RegularExpressions;

namespace Unbroken.Tests;

/// <summary>
/// Every file's namespace is its project's followed by its folders, so a file's folder tells a
/// newcomer what it is. The engine is the one exception: all of src/Unbroken/platform is
/// Unbroken.Platform, because its subfolders only sort its files and game code reaches the whole
/// engine through one using. The desktop's rooms (run, window, x11, sound, text, drawing) are the
/// other: they only sort the desktop's files by what they touch, so those stay Unbroken.Desktop;
/// its art and share folders are namespaces of their own. A part of a partial class kept beside
/// the code it serves carries its class's namespace, which is named here.
/// </summary>
public sealed partial class NamespaceTests
{
    private static readonly string[] Projects =
        ["src/Unbroken", "src/Unbroken.Desktop", "tools/Unbroken.Levels", "tests/Unbroken.Tests", "bench/Unbroken.Benchmarks"];

    // Folders of the desktop project that sort files without giving them a namespace of their own.
    private static readonly string[] DesktopRooms = ["run", "window", "x11", "sound", "text", "drawing"];

    // The screenshot helper is a part of SUtils (Unbroken.Logic) kept beside the share routine.
    private static readonly Dictionary<string, string> PartsOfClassesElsewhere = new()
    {
        ["src/Unbroken/media/SUtils.Capture.cs"] = "Unbroken.Logic",
    };

    [Fact]
    public void EveryFilesNamespaceFollowsItsFolder()
    {
        string root = RepositoryFolder.Root();
        var wrong = new List<string>();
        foreach (string project in Projects)
        {
            string projectDir = Path.Combine(root, project);
            string rootNamespace = Path.GetFileName(project);
            foreach (string file in Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(projectDir, file).Replace('\\', '/');
                if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
                {
                    continue;
                }

                Match declared = NamespaceLine().Match(File.ReadAllText(file));
                if (!declared.Success)
                {
                    continue;
                }

                string expected = PartsOfClassesElsewhere.GetValueOrDefault(project + "/" + relative) ?? Expected(rootNamespace, relative);
                if (!string.Equals(declared.Groups[1].Value, expected, StringComparison.OrdinalIgnoreCase))
                {
                    wrong.Add(project + "/" + relative + ": " + declared.Groups[1].Value + ", expected " + expected);
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static string Expected(string rootNamespace, string relative)
    {
        string[] folders = relative.Split('/')[..^1];
        if (rootNamespace == "Unbroken" && folders.Length > 0 && folders[0] == "platform")
        {
            return "Unbroken.Platform";
        }

        if (rootNamespace == "Unbroken.Desktop" && folders.Length > 0 && Array.IndexOf(DesktopRooms, folders[0]) >= 0)
        {
            return "Unbroken.Desktop";
        }

        return folders.Length == 0 ? rootNamespace : rootNamespace + "." + string.Join('.', folders);
    }

    [GeneratedRegex(@"^namespace\s+([A-Za-z0-9_.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
