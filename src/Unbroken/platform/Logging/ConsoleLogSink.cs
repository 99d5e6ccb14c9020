namespace Unbroken.Platform;

/// <summary>
/// Writes information lines to standard output and warnings and errors to standard error, so a
/// script running the game can tell progress from problems.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _out;
    private readonly TextWriter? _error;

    /// <summary>Writes to the process's console streams.</summary>
    public ConsoleLogSink()
    {
    }

    /// <summary>Writes to the given writers instead of the console (used by tests).</summary>
    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        _out = output;
        _error = error;
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        // A path or a name from outside in the message can neither drive the terminal nor
        // break the line.
        message = PrintableText.Escape(message);
        try
        {
            switch (level)
            {
                case LogLevel.Info:
                    (_out ?? Console.Out).WriteLine(message);
                    break;
                case LogLevel.Warning:
                    (_error ?? Console.Error).WriteLine("warning: " + message);
                    break;
                default:
                    (_error ?? Console.Error).WriteLine("error: " + message);
                    break;
            }
        }
        catch (IOException)
        {
            // A closed pipe on the other end is no reason to stop the game.
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
