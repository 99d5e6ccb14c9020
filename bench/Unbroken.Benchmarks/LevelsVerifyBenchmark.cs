using BenchmarkDotNet.Attributes;
using Unbroken.Levels.Checking;
using Unbroken.Levels.Cli;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Benchmarks;

/// <summary>
/// The level tool's verify over the whole catalogue (checks, solution count up to 100, step-back
/// audit, the solutions drawn through the game, redundancy and difficulty), which the designer runs after every change: it must stay
/// well under ten seconds.
/// </summary>
[MemoryDiagnoser]
public class LevelsVerifyBenchmark
{
    private IReadOnlyList<Mission> _missions = [];

    [GlobalSetup]
    public void Setup() => _missions = CatalogueSource.FromGame();

    [Benchmark]
    public int VerifyCatalogue()
    {
        int failed = 0;
        var settings = new SolveSettings();
        foreach (Mission m in _missions)
        {
            if (MissionVerifier.Verify(m, settings, catalogueRules: true, replayInGame: true).Failed)
            {
                failed++;
            }
        }

        return failed;
    }

    [Benchmark]
    public int SolveLargestMission() => LevelSolver.Solve(_missions[^1], new SolveSettings { Cap = 100 }).Count;
}
