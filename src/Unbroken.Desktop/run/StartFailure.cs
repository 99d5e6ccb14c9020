using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// A start that ends before the game is shown (no display, no OpenGL, damaged missions). Its one
/// line goes to standard error as always, and also to the log file, since a game started from a
/// menu has no terminal to read; and, for such a start, to the desktop itself: a notification
/// on Linux (notify-send), a message box on Windows, an alert on macOS.
/// </summary>
internal static partial class StartFailure
{
    /// <summary>
    /// Writes what was said on <paramref name="said"/> to the log and, for a start from a menu,
    /// shows it. Nothing when nothing was said.
    /// </summary>
    public static void Tell(DesktopOptions options, StartLines said)
    {
        string text = said.Text.Trim();
        if (text.Length == 0)
        {
            return;
        }

        WriteToLog(options, text);
        if (IsMenuStart(options))
        {
            Show(text);
        }
    }

    /// <summary>
    /// True for a start a player made from a menu or a file manager: a window with nothing asked
    /// of it on the command line, whose standard error no one reads.
    /// </summary>
    internal static bool IsMenuStart(DesktopOptions options) =>
        !options.Headless && options.ReplayPath is null && options.Frames is null && options.ScreenshotPath is null
        && options.StateOutPath is null && options.StatsOutPath is null
        && (OperatingSystem.IsWindows() ? !WindowsConsole.Attached : Console.IsErrorRedirected);

    private static void WriteToLog(DesktopOptions options, string text)
    {
        string folder = RunSupport.PrepareDataDirectory(options.DataDirectory);
        if (folder.Length == 0)
        {
            return;
        }

        using var log = FileLogSink.InDataDirectory(folder);
        log.Write(LogLevel.Info, AppVersion.LogLine);
        foreach (string line in text.Split('\n'))
        {
            log.Write(LogLevel.Error, line.TrimEnd('\r'));
        }
    }

    private static void Show(string text)
    {
        const string title = "Unbroken could not start";
        string body = text.StartsWith("unbroken: ", StringComparison.Ordinal) ? text["unbroken: ".Length..] : text;
        if (OperatingSystem.IsWindows())
        {
            _ = MessageBoxW(0, body, title, MessageBoxIconError);
            return;
        }

        if (OperatingSystem.IsLinux())
        {
            // Nothing is shown where there is no notifier (or no desktop to ask it of).
            _ = ToolProcess.Run("notify-send", ["--app-name=Unbroken", "--icon=org.unbroken.Unbroken", "--urgency=critical", title, body], TimeSpan.FromSeconds(2));
        }
        else if (OperatingSystem.IsMacOS())
        {
            // The texts go in as arguments of the script, never as part of it. The alert waits
            // for the player, as a message box does, ten minutes at most.
            _ = ToolProcess.Run("osascript", ["-e", "on run argv", "-e", "display alert (item 1 of argv) message (item 2 of argv) as critical giving up after 600", "-e", "end run", title, body], TimeSpan.FromMinutes(10));
        }
    }

    private const uint MessageBoxIconError = 0x10;

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}

/// <summary>What is written to standard error while the game starts, kept to be told elsewhere too.</summary>
internal sealed class StartLines(TextWriter error) : TextWriter
{
    private readonly StringBuilder _said = new();

    public override Encoding Encoding => error.Encoding;

    /// <summary>Everything written so far.</summary>
    public string Text
    {
        get
        {
            lock (_said)
            {
                return _said.ToString();
            }
        }
    }

    public override void Write(char value)
    {
        lock (_said)
        {
            _said.Append(value);
        }

        error.Write(value);
    }

    public override void Write(string? value)
    {
        lock (_said)
        {
            _said.Append(value);
        }

        error.Write(value);
    }

    public override void Flush() => error.Flush();
}
