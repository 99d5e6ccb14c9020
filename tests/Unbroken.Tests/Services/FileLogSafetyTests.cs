/*
 * Checks FileLogSink against real files in a temporary folder made for each test. One test puts a
 * symbolic link where the log should be; the other starts with a nearly full log, writes far more
 * to it and looks at the files left over.
 */
using Unbroken.Platform;

namespace Unbroken.Tests.Services;

/// <summary>The log file never writes through a planted link, and never grows past its size with more than one older file.</summary>
public sealed class FileLogSafetyTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string LogPath => _folder.File(FileLogSink.DefaultFileName);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALinkInPlaceOfTheLogIsNotFollowed(bool targetExists)
    {
        string victim = _folder.File("victim.txt");
        if (targetExists)
        {
            File.WriteAllText(victim, "someone else's\n");
        }

        File.CreateSymbolicLink(LogPath, victim);
        var report = new StringWriter();

        using (var sink = new FileLogSink(LogPath, report))
        {
            sink.Write(LogLevel.Warning, "a line");
            Assert.False(sink.IsWriting);
        }

        // Here null stands for a file that does not exist, so with a dangling link the sink must
        // not have created the target either.
        Assert.Equal(targetExists ? "someone else's\n" : null, File.Exists(victim) ? File.ReadAllText(victim) : null);
        Assert.Contains("symbolic link", Assert.Single(report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void TheLogStaysUnderItsSizeWithOneOlderFile()
    {
        // The log starts at MaxBytes - 9 bytes, newline included, so the first 1000-character line
        // no longer fits.
        File.WriteAllText(LogPath, new string('o', (int)FileLogSink.MaxBytes - 10) + "\n");
        string line = new('x', 1000);

        using (var sink = new FileLogSink(LogPath, TextWriter.Null))
        {
            for (int i = 0; i < 3000; i++)
            {
                sink.Write(LogLevel.Info, line);
                Assert.True(new FileInfo(LogPath).Length <= FileLogSink.MaxBytes);
            }

            sink.Write(LogLevel.Info, "the last line");
        }

        // Ordinal order puts the shorter name first, and exactly these two files may remain.
        Assert.Equal(["unbroken.log", "unbroken.log.1"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(new FileInfo(LogPath + FileLogSink.OlderSuffix).Length <= FileLogSink.MaxBytes);
        Assert.EndsWith("the last line\n", File.ReadAllText(LogPath));
    }
}
