using System.Globalization;
using System.Text;

namespace Unbroken.Platform;

/// <summary>
/// Appends log lines to a file, one line each with a UTC time stamp and the level. It never
/// throws: if the file cannot be opened (or a later write fails) it says so once on standard
/// error and ignores every later line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The file name used inside the game's data folder.</summary>
    public const string DefaultFileName = "unbroken.log";

    private readonly object _gate = new();
    private readonly TextWriter _failureReport;
    private StreamWriter? _writer;
    private bool _failed;

    /// <summary>Opens (or creates) <paramref name="path"/> for appending, creating its folder.</summary>
    public FileLogSink(string path)
        : this(path, Console.Error)
    {
    }

    /// <summary>As above, reporting an open or write failure to <paramref name="failureReport"/>.</summary>
    public FileLogSink(string path, TextWriter failureReport)
    {
        Path = path;
        _failureReport = failureReport;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            Fail("cannot open log file " + path + ": " + e.Message);
        }
    }

    /// <summary>Creates the sink for the log file inside <paramref name="dataDirectory"/>.</summary>
    public static FileLogSink InDataDirectory(string dataDirectory) =>
        new(System.IO.Path.Combine(dataDirectory, DefaultFileName));

    /// <summary>The file this sink appends to.</summary>
    public string Path { get; }

    /// <summary>True while lines are still being written (the file opened and no write failed).</summary>
    public bool IsWriting
    {
        get
        {
            lock (_gate)
            {
                return _writer is not null;
            }
        }
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                _writer.Write(level switch
                {
                    LogLevel.Info => " INFO  ",
                    LogLevel.Warning => " WARN  ",
                    _ => " ERROR ",
                });
                _writer.WriteLine(message);
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                CloseQuietly();
                Fail("cannot write log file " + Path + ": " + e.Message);
            }
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            CloseQuietly();
        }
    }

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException or ObjectDisposedException;

    private void CloseQuietly()
    {
        StreamWriter? writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (IsFileProblem(e))
        {
        }
    }

    private void Fail(string line)
    {
        if (_failed)
        {
            return;
        }

        _failed = true;
        try
        {
            _failureReport.WriteLine("warning: " + line);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
        }
    }
}
