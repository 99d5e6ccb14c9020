using Unbroken.Platform;
using Unbroken.Tests.Flow;

namespace Unbroken.Tests.Services;

/// <summary>Tests that attach global sinks, which every thread would see, run on their own.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class LogGlobalSinkTests
{
    [Fact]
    public void FailingGlobalSinkDoesNotStopTheOthers()
    {
        var throwing = new ThrowingSink();
        var memory = new MemoryLogSink();
        // The throwing sink is added ahead of the recording one, so its exception comes while
        // another sink is still waiting for the line.
        Log.AddSink(throwing);
        Log.AddSink(memory);
        try
        {
            Log.Info("still here " + nameof(FailingGlobalSinkDoesNotStopTheOthers));
        }
        finally
        {
            Assert.True(Log.RemoveSink(throwing));
            Assert.True(Log.RemoveSink(memory));
        }

        Assert.Contains("still here " + nameof(FailingGlobalSinkDoesNotStopTheOthers), memory.Infos);
        Assert.False(Log.RemoveSink(memory));
    }

    [Fact]
    public void LoggingWithNoSinkListeningAllocatesNothing()
    {
        // Only meaningful when nothing listens; a sink left attached elsewhere is not ours to judge.
        if (Log.HasSinks)
        {
            return;
        }

        Log.Info("warm");
        using var window = AllocationWindow.Open();
        for (int i = 0; i < 1000; i++)
        {
            Log.Info("steady");
            Log.Error("steady");
        }

        Assert.Equal(0, window.Close());
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException("broken sink");
    }
}
