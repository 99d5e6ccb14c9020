using System.Numerics;
using BenchmarkDotNet.Attributes;
using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Benchmarks;

/// <summary>
/// One frame in which the stroke takes a step, forward or back, on a small board (mission 1), a
/// board of more blocks (48) and the largest (80): the finger walks a solution up to two blocks
/// short of the end and back again, so the board is never complete. Each step with the effects on
/// plays a sound on a reused object; either way the memory column must read zero.
/// </summary>
[MemoryDiagnoser]
public class DragStepBenchmarks
{
    private HeadlessHost _host = null!;
    private Vector2[] _points = [];
    private int _index;
    private int _direction = 1;

    [Params(1, 48, 80)]
    public int Mission { get; set; }

    [Params(true, false)]
    public bool Effects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CURRENT_MISSION", Mission);
        prefs.SetInt("MAX_MISSION", Mission);
        prefs.SetString("SOUND_ON", Effects ? "True" : "False");
        _host = new HeadlessHost();
        UnbrokenGame.Populate(_host.Engine, prefs);
        _host.RunFrames(300);

        IReadOnlyList<(int Row, int Col)> path = SolutionOf(Mission);
        _points = new Vector2[path.Count - 2];
        for (int i = 0; i < _points.Length; i++)
        {
            if (!UnbrokenGame.CellToScreen(_host.Engine, path[i].Row, path[i].Col, out _points[i]))
            {
                throw new InvalidOperationException("cell " + path[i] + " is not on the board");
            }
        }

        _host.PointerDown(_points[0].X, _points[0].Y);
        _host.RunFrame();
        for (int i = 0; i < 4 * _points.Length; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public void StepFrame() => Step();

    private void Step()
    {
        int next = _index + _direction;
        if (next < 0 || next >= _points.Length)
        {
            _direction = -_direction;
            next = _index + _direction;
        }

        _index = next;
        _host.PointerMove(_points[next].X, _points[next].Y);
        _host.RunFrame();
    }

    internal static IReadOnlyList<(int Row, int Col)> SolutionOf(int mission)
    {
        var rules = Unbroken.Solver.Rules.Mission.FromCatalogue(mission);
        SolveReport report = LevelSolver.Solve(rules, new SolveSettings { Cap = 1, KeepSolutions = 1 });
        return report.Solutions[0];
    }
}
