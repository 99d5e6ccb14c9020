/*
 * Turns the command line into an exit code, either straight from parsing or from a full game run
 * logged to the console.
 */
using Unbroken.Platform;

namespace Unbroken.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        // A null result means go on and run, which is why options is taken as non-null below.
        int? done = DesktopCommandLine.TryParse(args, Console.Out, Console.Error, out DesktopOptions? options);
        if (done is int code)
        {
            return code;
        }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            return RunLoop.Run(options!, Console.Error);
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }
}
