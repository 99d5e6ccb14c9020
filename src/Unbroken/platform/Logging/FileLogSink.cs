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

    /// <summary>The log is started afresh past this size; the one before is kept as <c>unbroken.log.1</c>.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>Added to the name of the one older log kept.</summary>
    public const string OlderSuffix = ".1";

    private readonly object _gate = new();
    private readonly TextWriter _failureReport;
    private StreamWriter? _writer;
    private long _length;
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

            // A link planted in its place would make the game append to whatever file it names.
            if (new FileInfo(path).LinkTarget is not null)
            {
                Fail("the log file " + path + " is a symbolic link, which the game does not follow; logging to a file is off");
                return;
            }

            Open(startAfresh: false);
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
                // One entry stays one line whatever a path in it holds.
                message = PrintableText.Escape(message);

                // The time stamp, the level and the line end take 32 bytes.
                long size = 32 + Encoding.UTF8.GetByteCount(message);
                if (_length > 0 && _length + size > MaxBytes)
                {
                    CloseQuietly();
                    Open(startAfresh: true);
                }

                _writer!.Write(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                _writer.Write(level switch
                {
                    LogLevel.Info => " INFO  ",
                    LogLevel.Warning => " WARN  ",
                    _ => " ERROR ",
                });
                _writer.WriteLine(message);
                _length += size;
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

    // The log of earlier runs is kept as the one older file once it is (nearly) full, and so is
    // this run's once it fills up.
    private void Open(bool startAfresh)
    {
        var info = new FileInfo(Path);
        if (info.Exists && (startAfresh || info.Length >= MaxBytes - 1024))
        {
            File.Move(Path, Path + OlderSuffix, overwrite: true);
        }

        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _length = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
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
