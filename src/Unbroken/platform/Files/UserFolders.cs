namespace Unbroken.Platform;

/// <summary>
/// Where the user's settings and data belong, by the platform's rules, whether or not the
/// folders exist yet: on Linux <c>$XDG_CONFIG_HOME</c> (else <c>~/.config</c>) and
/// <c>$XDG_DATA_HOME</c> (else <c>~/.local/share</c>); elsewhere the system's application-data
/// folders; the cache (what can be made again) in <c>$XDG_CACHE_HOME</c> (else <c>~/.cache</c>),
/// <c>%LOCALAPPDATA%</c> or <c>~/Library/Caches</c>. Never a relative path: progress must not depend on the folder the game was started
/// from. Null when the user has no home folder at all.
/// </summary>
public static class UserFolders
{
    /// <summary>The configuration folder (settings).</summary>
    public static string? Config => ConfigFor(Environment.GetEnvironmentVariable);

    /// <summary>The data folder (pictures when there is no pictures folder, the log).</summary>
    public static string? Data => DataFor(Environment.GetEnvironmentVariable);

    /// <summary>The cache folder (what the game can make again, such as its painted art).</summary>
    public static string? Cache => CacheFor(Environment.GetEnvironmentVariable);

    /// <summary><see cref="Cache"/> for the given environment.</summary>
    public static string? CacheFor(Func<string, string?> environment)
    {
        if (OperatingSystem.IsMacOS())
        {
            string? home = Absolute(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
            return home is null ? null : Path.Combine(home, "Library", "Caches");
        }

        return Resolve(environment, "XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData);
    }

    /// <summary><see cref="Config"/> for the given environment.</summary>
    public static string? ConfigFor(Func<string, string?> environment) =>
        Resolve(environment, "XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData);

    /// <summary><see cref="Data"/> for the given environment.</summary>
    public static string? DataFor(Func<string, string?> environment) =>
        Resolve(environment, "XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData);

    private static string? Resolve(Func<string, string?> environment, string variable, string underHome, Environment.SpecialFolder elsewhere)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Absolute(Environment.GetFolderPath(elsewhere, Environment.SpecialFolderOption.DoNotVerify));
        }

        // The base-directory rules ignore a relative value.
        if (Absolute(environment(variable)) is { } chosen)
        {
            return chosen;
        }

        string? home = Absolute(environment("HOME"))
            ?? Absolute(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
        return home is null ? null : Path.Combine(home, underHome);
    }

    private static string? Absolute(string? path) =>
        !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path) ? Path.TrimEndingDirectorySeparator(path) : null;
}
