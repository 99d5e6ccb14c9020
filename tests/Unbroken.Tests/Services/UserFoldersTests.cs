using Unbroken.Platform;

namespace Unbroken.Tests.Services;

/// <summary>Where settings and data go on Linux, for every way the environment can say it.</summary>
public sealed class UserFoldersTests
{
    /// <summary>XDG_CONFIG_HOME, XDG_DATA_HOME, HOME, then the expected folders.</summary>
    public static TheoryData<string?, string?, string?, string, string> Environments => new()
    {
        { null, null, "/home/ann", "/home/ann/.config", "/home/ann/.local/share" },
        { "/xdg/config", "/xdg/data", "/home/ann", "/xdg/config", "/xdg/data" },
        { "", "", "/home/ann", "/home/ann/.config", "/home/ann/.local/share" },
        // A relative value is ignored, as the base-directory rules say: never the current folder.
        { "config", "./data", "/home/ann", "/home/ann/.config", "/home/ann/.local/share" },
        { "/xdg/config/", null, "/home/ann/", "/xdg/config", "/home/ann/.local/share" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void FoldersFollowThePlatformsRules(string? configHome, string? dataHome, string? home, string config, string data)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string? Env(string name) => name switch
        {
            "XDG_CONFIG_HOME" => configHome,
            "XDG_DATA_HOME" => dataHome,
            "HOME" => home,
            _ => null,
        };

        Assert.Equal(config, UserFolders.ConfigFor(Env));
        Assert.Equal(data, UserFolders.DataFor(Env));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void WithoutAUsableHomeTheAccountsOwnHomeIsAskedForAndNeverTheCurrentFolder(string? home)
    {
        string? config = UserFolders.ConfigFor(name => name == "HOME" ? home : null);

        Assert.True(config is null || Path.IsPathFullyQualified(config), config);
    }
}
