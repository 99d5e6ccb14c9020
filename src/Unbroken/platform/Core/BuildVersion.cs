using System.Reflection;

namespace Unbroken.Platform;

/// <summary>
/// The build's version, set for every project at once in Directory.Build.props, so the engine's
/// own assembly carries the same number as the game's and the desktop's.
/// </summary>
public static class BuildVersion
{
    /// <summary>The version number alone, e.g. 1.0.0 (without the build's source revision).</summary>
    public static string Number { get; } = Read();

    private static string Read()
    {
        Assembly assembly = typeof(BuildVersion).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }

        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
