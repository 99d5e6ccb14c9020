using System.Numerics;
using BenchmarkDotNet.Attributes;
using Unbroken.Platform;

namespace Unbroken.Benchmarks;

/// <summary>
/// A steady frame of the real game on the largest board (mission 80): a finger held on a
/// stroke, wandering over the head, so that every frame runs the stroke's per-frame judgement.
/// The game's managers are process-wide, so one game runs here. The memory column must read zero.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private HeadlessHost _held = null!;
    private Vector2 _head;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _held = Start();
        Assert(UnbrokenGame.CellToScreen(_held.Engine, 6, 4, out Vector2 start));
        Assert(UnbrokenGame.CellToScreen(_held.Engine, 6, 3, out _head));
        _held.PointerDown(start.X, start.Y);
        _held.RunFrame();
        _held.PointerMove(_head.X, _head.Y);
        _held.RunFrames(60);
    }

    [Benchmark]
    public void FingerHeldOnTheStroke()
    {
        _frame++;
        _held.PointerMove(_head.X + (_frame & 15), _head.Y - (_frame & 7));
        _held.RunFrame();
    }

    private static HeadlessHost Start()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CURRENT_MISSION", 80);
        prefs.SetInt("MAX_MISSION", 80);
        var host = new HeadlessHost();
        UnbrokenGame.Populate(host.Engine, prefs);
        host.RunFrames(300);
        return host;
    }

    private static void Assert(bool condition)
    {
        if (!condition)
        {
            throw new InvalidOperationException("the board is not where the benchmark expects it");
        }
    }
}
