using Unbroken.Desktop;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The font tools are asked at start and when a notice names a foreign folder: a tool that hangs,
/// fails, floods its error output or is missing costs at most the time limit and gives no font.
/// </summary>
public sealed class FontToolTests
{
    [SkippableTheory]
    [InlineData("echo /fonts/a.ttf", "/fonts/a.ttf\n")]
    [InlineData("head -c 1000000 /dev/zero | tr '\\0' x >&2; echo /fonts/a.ttf", "/fonts/a.ttf\n")]
    [InlineData("echo Fontconfig error: no config >&2; exit 1", null)]
    [InlineData("sleep 60; echo /fonts/a.ttf", null)]
    [InlineData("sleep 3 & echo /fonts/a.ttf", null)]
    [InlineData("exec 1>&-; sleep 60", null)]
    public void ATool(string script, string? expected)
    {
        Skip.If(OperatingSystem.IsWindows(), "the tools here are POSIX shell scripts");
        Task<string?> asked = Task.Run(() => FontTool.Run("/bin/sh", ["-c", script], TimeSpan.FromMilliseconds(500)));

        // The guard only keeps a broken limit from hanging the suite; the limit itself is half a second.
        Assert.True(asked.Wait(TimeSpan.FromSeconds(30)), "the tool was waited for without a limit");
        Assert.Equal(expected, asked.Result);
    }

    [Fact]
    public void AMissingToolGivesNoFont()
    {
        var fonts = new FontConfigFonts("/nonexistent/fc-match", "/nonexistent/fc-list", TimeSpan.FromSeconds(2));

        Assert.Null(fonts.Sans());
        Assert.Empty(fonts.With('图'));
    }
}
