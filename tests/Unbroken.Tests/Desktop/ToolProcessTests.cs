using Unbroken.Desktop;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The font tools (at start, and when a notice names a foreign folder) and the desktop notifier
/// run under one time limit: a tool that hangs, fails, floods its error output or is missing costs at most that and gives nothing.
/// </summary>
public sealed class ToolProcessTests
{
    // The flood is given a longer limit: pushing a megabyte through two pipes on a loaded machine
    // can take longer than half a second, and what it shows is that the flood never stalls the tool.
    // So is the plain answer: starting a shell on a machine busy with the rest of the suite can
    // take longer than half a second too, and what it shows is that the answer is taken.
    [SkippableTheory]
    [InlineData("echo /fonts/a.ttf", "/fonts/a.ttf\n", 10_000)]
    [InlineData("head -c 1000000 /dev/zero | tr '\\0' x >&2; echo /fonts/a.ttf", "/fonts/a.ttf\n", 10_000)]
    [InlineData("echo Fontconfig error: no config >&2; exit 1", null, 500)]
    [InlineData("sleep 60; echo /fonts/a.ttf", null, 500)]
    [InlineData("sleep 3 & echo /fonts/a.ttf", null, 500)]
    [InlineData("exec 1>&-; sleep 60", null, 500)]
    public void ATool(string script, string? expected, int limitMs)
    {
        Skip.If(OperatingSystem.IsWindows(), "the tools here are POSIX shell scripts");
        Task<string?> asked = Task.Run(() => ToolProcess.Run("/bin/sh", ["-c", script], TimeSpan.FromMilliseconds(limitMs)));

        // The guard only keeps a broken limit from hanging the suite.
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
