using BenchmarkDotNet.Attributes;
using Unbroken.Flow;
using Unbroken.Platform;

namespace Unbroken.Benchmarks;

/// <summary>
/// Building a mission's board, as every restart and every pass does: the old blocks are
/// destroyed at the end of the frame and the new board is built on the next one (blocks copied
/// from the template, cell states, the build wave started).
/// </summary>
[MemoryDiagnoser]
public class BoardBuildBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(1, 48, 80)]
    public int Mission { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CURRENT_MISSION", Mission);
        prefs.SetInt("MAX_MISSION", Mission);
        _host = new HeadlessHost();
        UnbrokenGame.Populate(_host.Engine, prefs);
        _host.RunFrames(300);
    }

    [Benchmark]
    public void RestartAndBuild()
    {
        SGameManager.Instance.OnRestartGame();
        _host.RunFrame();
        _host.RunFrame();
    }
}
