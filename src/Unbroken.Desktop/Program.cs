/*
 * Parses the command line, then runs the game headless or windowed with console logging attached,
 * returning its exit code.
 */
using Unbroken.Platform;

namespace Unbroken.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        int? done = DesktopCommandLine.TryParse(args, Console.Out, Console.Error, out DesktopOptions? options);
        // Null means carry on, and options is then relied on to be set; even code 0 ends here.
        if (done is int code)
        {
            return code;
        }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            return options!.Headless ? HeadlessRunner.Run(options, Console.Error) : WindowHost.Run(options, Console.Error);
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }
}
