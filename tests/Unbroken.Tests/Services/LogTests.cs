/*
 * Tests the log's scoped captures and its two writers, one for the console and one for a file. The
 * capture tests log through the static Log and look at which sink received the lines; the writer
 * tests call a sink directly and compare the text it produced. File tests share a folder path
 * unique to each test case and close the sink before they read its file.
 */
using Unbroken.Platform;

namespace Unbroken.Tests.Services;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: the tests that need the folder create it themselves or let the
    /// file sink do so, which is why Dispose checks that it exists before deleting.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "unbroken-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void CaptureRecordsEachLevelInOrder()
    {
        using MemoryLogSink log = Log.Capture();

        Log.Info("one");
        Log.Warning("two");
        Log.Error("three");

        Assert.Equal(
            [new LogEntry(LogLevel.Info, "one"), new LogEntry(LogLevel.Warning, "two"), new LogEntry(LogLevel.Error, "three")],
            log.Entries);
        // Entries keeps all levels in the order logged, while Warnings and Errors pick out the
        // bare messages of one level.
        Assert.Equal(["two"], log.Warnings);
        Assert.Equal(["three"], log.Errors);
    }

    [Fact]
    public void CaptureEndsOnDisposeAndRestoresTheOuterOne()
    {
        using MemoryLogSink outer = Log.Capture();
        // Held without a using because it has to end halfway through the test. While it is open it
        // takes the lines alone: the outer capture never sees "inner".
        MemoryLogSink inner = Log.Capture();
        Log.Info("inner");
        inner.Dispose();
        Log.Info("outer");

        Assert.Equal(["inner"], inner.Infos);
        Assert.Equal(["outer"], outer.Infos);
    }

    [Fact]
    public void CaptureDoesNotSeeLinesFromAnotherFlow()
    {
        using MemoryLogSink log = Log.Capture();

        // A thread started with its context suppressed stands for a test running beside this one.
        using (ExecutionContext.SuppressFlow())
        {
            // A thread normally inherits the execution context of its starter, and the capture
            // with it; with the flow suppressed it starts without one. Join makes sure its line
            // has been logged before the check below.
            var other = new Thread(() => Log.Error("someone else's"));
            other.Start();
            other.Join();
        }

        Log.Error("mine");
        Assert.Equal(["mine"], log.Errors);
    }

    [Fact]
    public void ConsoleSinkSendsInfoToOutputAndProblemsToError()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var sink = new ConsoleLogSink(output, error);

        sink.Write(LogLevel.Info, "SGameManager -> Enter WaitForStart State ... ...");
        sink.Write(LogLevel.Warning, "w");
        sink.Write(LogLevel.Error, "e");

        // Information goes out as the bare message, whereas warnings and errors get their level in
        // front.
        Assert.Equal("SGameManager -> Enter WaitForStart State ... ..." + Environment.NewLine, output.ToString());
        Assert.Equal("warning: w" + Environment.NewLine + "error: e" + Environment.NewLine, error.ToString());
    }

    [Fact]
    public void BothSinksWriteAPathFromOutsideAsOnePrintableLine()
    {
        const string warning = "the saved art in /tmp/a\nb\u001b[2J\u202Eevil/atlas.bin cannot be read";
        var error = new StringWriter();
        new ConsoleLogSink(TextWriter.Null, error).Write(LogLevel.Warning, warning);
        string path = Path.Combine(_folder, FileLogSink.DefaultFileName);
        using (var file = new FileLogSink(path))
        {
            // The sink is disposed at the end of this block, before the file is read back.
            file.Write(LogLevel.Warning, warning);
        }

        foreach (string written in new[] { error.ToString(), File.ReadAllText(path) })
        {
            // Exactly one non-empty line may remain, so the line break inside the path must not
            // have split the message. Only the end is compared, as each sink puts its own prefix
            // in front.
            string line = Assert.Single(written.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.EndsWith("/tmp/a\\x0Ab\\x1B[2J\\u202Eevil/atlas.bin cannot be read", line);
        }
    }

    [Fact]
    public void FileSinkAppendsAndCreatesItsFolder()
    {
        string path = Path.Combine(_folder, "deep", FileLogSink.DefaultFileName);
        using (var first = new FileLogSink(path))
        {
            first.Write(LogLevel.Info, "first run");
        }

        // Opening the same path again must add to the file, not empty it.
        using (var second = new FileLogSink(path))
        {
            second.Write(LogLevel.Error, "second run");
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // INFO is followed by two spaces and ERROR by one, which lines the messages up in one
        // column.
        Assert.EndsWith(" INFO  first run", lines[0]);
        Assert.EndsWith(" ERROR second run", lines[1]);
    }

    [Fact]
    public void FileSinkThatCannotOpenSaysSoOnceAndIgnoresLines()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "is-a-folder");
        // A folder in place of the file makes opening it fail for any user.
        Directory.CreateDirectory(path);
        var report = new StringWriter();

        using var sink = new FileLogSink(path, report);
        sink.Write(LogLevel.Info, "a");
        sink.Write(LogLevel.Error, "b");

        Assert.False(sink.IsWriting);
        string[] lines = report.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(path, lines[0]);
    }

    [Fact]
    public void FileSinkWriteAfterDisposeIsIgnored()
    {
        string path = Path.Combine(_folder, FileLogSink.DefaultFileName);
        var sink = FileLogSink.InDataDirectory(_folder);
        sink.Dispose();
        sink.Write(LogLevel.Info, "late");
        Assert.Equal(path, sink.Path);
        // The file must exist, or reading it would throw: opening the sink creates it, and the
        // late line leaves it empty.
        Assert.Empty(File.ReadAllText(path));
    }
}
