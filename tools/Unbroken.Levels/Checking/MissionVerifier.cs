/*
 * Gathers the evidence about one mission into a MissionVerdict. Verify runs the rule checks and
 * one search, then feeds that search's solutions to the mark test, the game replay, the redundancy
 * test and the difficulty measures, so the search has to come before them. Faults go to the
 * problem list, which alone decides whether the verdict fails; notes only inform. FindRedundant
 * may search again for each special block, so it can cost far more than the first search.
 */
using Unbroken.Platform;
using Unbroken.Solver.Checking;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Levels.Checking;

/// <summary>
/// Checks one mission completely: the catalogue's promises, solvability with a replayed
/// solution, the number of solutions, exact steps back, redundant special blocks and difficulty.
/// </summary>
internal static class MissionVerifier
{
    /// <summary>Solutions drawn through the game per mission, at most.</summary>
    public const int GameReplays = 20;

    /// <summary>
    /// Verifies <paramref name="m"/>. With <paramref name="replayInGame"/> the solutions are also
    /// drawn through the game itself, which plays only its own catalogue: pass it for catalogue
    /// missions only.
    /// </summary>
    public static MissionVerdict Verify(Mission m, SolveSettings settings, bool catalogueRules = true, bool replayInGame = false)
    {
        var clock = new StopwatchClock();
        List<string> problems = MissionChecks.Check(m, catalogueRules);
        var notes = new List<string>();
        // Keeping at least as many solutions as the cap lets each counted solution be listed,
        // which FindRedundant requires: a cap of 100 with KeepSolutions 1 becomes 100 kept.
        SolveSettings search = settings with { CheckStepBack = true, KeepSolutions = Math.Max(settings.KeepSolutions, settings.Cap) };
        SolveReport report = LevelSolver.Solve(m, search);
        switch (report.Status)
        {
            case SolveStatus.Unsolvable:
                problems.Add("no stroke passes this mission");
                break;
            case SolveStatus.GaveUp:
                problems.Add($"the solver gave up after {report.Nodes} boards without a solution");
                break;
        }

        if (report.StepBackFault != null)
        {
            problems.Add(report.StepBackFault);
        }

        if (report.ReplayFault != null)
        {
            problems.Add(report.ReplayFault);
        }

        var board = new Board(m);
        foreach (IReadOnlyList<(int Row, int Col)> solution in report.Solutions)
        {
            if (EndsOnMarks(board, solution))
            {
                notes.Add("a solving stroke ends on an arrow whose OK and Error marks leave blocks uncovered");
                break;
            }
        }

        if (replayInGame)
        {
            for (int i = 0; i < report.Solutions.Count && i < GameReplays; i++)
            {
                // The game is told the mission's number, not its board, so a mission from
                // elsewhere would be drawn on the catalogue board of that number. The first fault
                // ends the loop.
                string? fault = GameReplay.Replay(m.Number, report.Solutions[i]);
                if (fault != null)
                {
                    problems.Add($"solution {i + 1} drawn in the game: {fault}");
                    break;
                }
            }
        }

        // Solved but neither exhaustive nor capped leaves the node budget as the limit, so the
        // count is only a lower bound.
        if (report.Status == SolveStatus.Solved && !report.Exhaustive && !report.CapReached)
        {
            notes.Add($"the count stopped at the node budget ({report.Nodes} boards); raise --budget for the exact number");
        }

        (List<string>? redundant, bool known) = FindRedundant(m, report, settings);
        // -1 means not measured and stays when no solution was found; the table printer tests for
        // a negative value.
        long effort = -1;
        int decisions = 0;
        if (report.Solutions.Count > 0)
        {
            effort = Difficulty.WeakEffort(m);
            decisions = Difficulty.DecisionPoints(m, report.Solutions[0]);
        }

        int blocks = 0, specials = 0;
        foreach (int cell in board.BlockList)
        {
            blocks++;
            if (Kinds.IsSpecial(board.Kind[cell]))
            {
                specials++;
            }
        }

        return new MissionVerdict
        {
            Mission = m,
            Problems = problems,
            Notes = notes,
            Report = report,
            Redundant = redundant,
            RedundancyKnown = known,
            WeakEffort = effort,
            Decisions = decisions,
            Score = report.Solutions.Count > 0 ? Difficulty.Score(effort, decisions) : 0,
            Elapsed = TimeSpan.FromSeconds(clock.Now),
            Blocks = blocks,
            Specials = specials,
        };
    }

    /// <summary>
    /// A special block is redundant when the mission with a plain block in its place has exactly
    /// the same solving strokes: every known solution still passes it, and it has no others.
    /// </summary>
    private static (List<string> Redundant, bool Known) FindRedundant(Mission m, SolveReport report, SolveSettings settings)
    {
        var redundant = new List<string>();
        // Comparing solution sets needs the whole set, so a capped or cut-off search leaves the
        // question open.
        if (!report.Exhaustive || report.Solutions.Count != report.Count)
        {
            return (redundant, false);
        }

        bool known = true;
        for (int r = 1; r <= Cells.Rows; r++)
        {
            for (int c = 1; c <= Cells.Cols; c++)
            {
                if (!Kinds.IsSpecial(m.Kinds[r, c]))
                {
                    continue;
                }

                // Each special block is tried alone in the otherwise unchanged mission, so two
                // listed blocks need not be replaceable together.
                Mission plain = m.WithKind(r, c, Kinds.Normal);
                bool allStillPass = true;
                foreach (IReadOnlyList<(int Row, int Col)> solution in report.Solutions)
                {
                    if (LevelSolver.Check(plain, solution) != null)
                    {
                        allStillPass = false;
                        break;
                    }
                }

                if (!allStillPass)
                {
                    continue;
                }

                // The known strokes all pass here, so equal counts mean equal sets. One solution
                // beyond the known count already disproves redundancy: with 3 known, the search
                // may stop at 4.
                SolveReport other = LevelSolver.Solve(plain, settings with { Cap = report.Count + 1, KeepSolutions = 1 });
                if (other.Count > report.Count)
                {
                    continue;
                }

                // The search ended early without finding an extra solution, so this cell stays
                // undecided; the remaining cells are still tested.
                if (!other.Exhaustive)
                {
                    known = false;
                }
                else if (other.Count == report.Count)
                {
                    redundant.Add($"({r},{c})");
                }
            }
        }

        return (redundant, known);
    }

    /// <summary>
    /// Plays the stroke on a fresh state and reports whether a cell is still marked Ok or Error at
    /// the end. The loop starts at 1 because Begin covers the start block; the two planes are bit
    /// sets, so a non-zero union means at least one mark.
    /// </summary>
    private static bool EndsOnMarks(Board board, IReadOnlyList<(int Row, int Col)> solution)
    {
        PlayState s = Play.Begin(board);
        for (int i = 1; i < solution.Count; i++)
        {
            Play.Forward(board, ref s, Cells.Index(solution[i].Row, solution[i].Col));
        }

        return (s.Plane(CellState.Ok) | s.Plane(CellState.Error)) != UInt128.Zero;
    }
}
