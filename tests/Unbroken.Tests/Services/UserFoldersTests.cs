/*
 * Checks the folders UserFolders picks by handing it a lookup function in place of the real
 * environment, so the variables set on the machine running the tests do not decide the lookups.
 * One test compares exact paths on Linux; the other only requires a full path or null when HOME is
 * of no use.
 */
using System.Runtime.Versioning;
using Unbroken.Platform;

namespace Unbroken.Tests.Services;

/// <summary>Where settings and data go on Linux, for every way the environment can say it.</summary>
public sealed class UserFoldersTests
{
    /// <summary>XDG_CONFIG_HOME, XDG_DATA_HOME and XDG_CACHE_HOME (one value for both), HOME, then the expected folders.</summary>
    public static TheoryData<string?, string?, string?, string?, string, string, string> Environments => new()
    {
        { null, null, null, "/home/ann", "/home/ann/.config", "/home/ann/.local/share", "/home/ann/.cache" },
        { "/xdg/config", "/xdg/data", "/xdg/cache", "/home/ann", "/xdg/config", "/xdg/data", "/xdg/cache" },
        { "", "", "", "/home/ann", "/home/ann/.config", "/home/ann/.local/share", "/home/ann/.cache" },
        // A relative value is ignored, as the base-directory rules say: never the current folder.
        { "config", "./data", "cache", "/home/ann", "/home/ann/.config", "/home/ann/.local/share", "/home/ann/.cache" },
        { "/xdg/config/", null, "/xdg/cache/", "/home/ann/", "/xdg/config", "/home/ann/.local/share", "/xdg/cache" },
    };

    /// <summary>
    /// Skip.IfNot works by throwing, which a plain Theory would report as a failure.
    /// </summary>
    [SkippableTheory]
    [SupportedOSPlatform("linux")]
    [MemberData(nameof(Environments))]
    public void FoldersFollowThePlatformsRules(string? configHome, string? dataHome, string? cacheHome, string? home, string config, string data, string cache)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "these are the XDG folder rules of Linux");

        // Any other name reads as unset.
        string? Env(string name) => name switch
        {
            "XDG_CONFIG_HOME" => configHome,
            "XDG_DATA_HOME" => dataHome,
            "XDG_CACHE_HOME" => cacheHome,
            "HOME" => home,
            _ => null,
        };

        // Compared as exact strings, so a trailing slash must go: "/xdg/config/" gives
        // "/xdg/config", and "/home/ann/" must not leave a double slash before ".local".
        Assert.Equal(config, UserFolders.ConfigFor(Env));
        Assert.Equal(data, UserFolders.DataFor(Env));
        Assert.Equal(cache, UserFolders.CacheFor(Env));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void WithoutAUsableHomeTheAccountsOwnHomeIsAskedForAndNeverTheCurrentFolder(string? home)
    {
        // Every variable but HOME is unset, so no XDG value can supply the folder.
        string? config = UserFolders.ConfigFor(name => name == "HOME" ? home : null);
        string? cache = UserFolders.CacheFor(name => name == "HOME" ? home : null);

        // Null is accepted, but a path built on "relative/home" would fail, and is then shown as
        // the message.
        Assert.True(config is null || Path.IsPathFullyQualified(config), config);
        Assert.True(cache is null || Path.IsPathFullyQualified(cache), cache);
    }
}
