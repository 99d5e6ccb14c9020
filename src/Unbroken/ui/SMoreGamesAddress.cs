using System.Reflection;

namespace Unbroken.UI;

/// <summary>
/// The web page of more games, a setting of the build (the UnbrokenMoreGamesUrl property)
/// compiled into this assembly. Only an absolute http or https address is ever opened, so a
/// mistyped setting can never run a program or open a local file.
/// </summary>
public static class SMoreGamesAddress
{
    /// <summary>Name of the build setting and of the assembly metadata that carries it.</summary>
    public const string MetadataKey = "UnbrokenMoreGamesUrl";

    /// <summary>The address as built, or "" when the build set none.</summary>
    public static string url { get; } = Read();

    /// <summary>True for an absolute http or https address without control characters.</summary>
    public static bool IsWebAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
        {
            return false;
        }

        foreach (char c in address)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }

        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
    }

    private static string Read()
    {
        foreach (AssemblyMetadataAttribute meta in typeof(SMoreGamesAddress).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (meta.Key == MetadataKey)
            {
                return meta.Value?.Trim() ?? string.Empty;
            }
        }

        return string.Empty;
    }
}
