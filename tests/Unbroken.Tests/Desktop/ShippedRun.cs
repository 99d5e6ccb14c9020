using Unbroken.Desktop;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The executable's own command line and run loop, in this process: what --headless --replay
/// ships, without the cost of a child process. Game tests only (the game's singletons).
/// </summary>
internal static class ShippedRun
{
    public sealed record Result(int ExitCode, string Stderr)
    {
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        public override string ToString() => "exit " + ExitCode + "; stderr: " + Stderr;
    }

    public static Result Run(params string[] args)
    {
        // The run's game (and its log file) are its own, so runs go side by side with other games.
        using var context = Unbroken.Platform.GameContext.Enter();
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = DesktopCommandLine.TryParse(args, output, error, out DesktopOptions? options)
            ?? RunLoop.Run(options!, error);
        return new Result(exit, error.ToString());
    }
}
