using System.Runtime.InteropServices;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// The game's version, set once in Directory.Build.props. Players quote it in bug reports, so
/// the command line prints it and every log starts with it.
/// </summary>
internal static class AppVersion
{
    /// <summary>The version number alone, e.g. 1.0.0 (without the build's source revision).</summary>
    internal static string Number => BuildVersion.Number;

    /// <summary>"Unbroken 1.0.0".</summary>
    internal static string Banner { get; } = "Unbroken " + Number;

    /// <summary>
    /// The first line of every run in the log file, written before anything else can log, so a
    /// log sent with a bug report says which build and platform it came from.
    /// </summary>
    internal static string LogLine { get; } = Banner + " on " + RuntimeInformation.RuntimeIdentifier;
}
