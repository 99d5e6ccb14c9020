namespace Unbroken.Platform;

/// <summary>
/// Where the user's settings and data belong, by the platform's rules, whether or not the
/// folders exist yet: on Linux <c>$XDG_CONFIG_HOME</c> (else <c>~/.config</c>) and
/// <c>$XDG_DATA_HOME</c> (else <c>~/.local/share</c>); elsewhere the system's application-data
/// folders. Never a relative path: progress must not depend on the folder the game was started
/// from. Null when the user has no home folder at all.
/// </summary>
public static class UserFolders
{
    /// <summary>The configuration folder (settings).</summary>
    public static string? Config => ConfigFor(Environment.GetEnvironmentVariable);

    /// <summary>The data folder (pictures when there is no pictures folder, the log).</summary>
    public static string? Data => DataFor(Environment.GetEnvironmentVariable);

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
