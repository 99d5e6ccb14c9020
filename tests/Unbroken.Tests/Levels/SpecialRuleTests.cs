using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Tests.Levels;

public class SpecialRuleTests
{
    private static readonly SolveSettings Exact = new() { Cap = 10_000, KeepSolutions = 10_000, CheckStepBack = true };

    public static TheoryData<string, string[], int> Boards => new()
    {
        // Disabled blocks are never entered and need not be covered.
        { "disabled at the end", ["S o X"], 1 },
        { "disabled in the way", ["S X o"], 0 },

        // The lock opens once every key is on the stroke.
        { "key before lock", ["S K L"], 1 },
        { "lock before key", ["S L K"], 0 },
        { "both keys before the lock", ["S K o K L"], 1 },
        { "second key behind the lock", ["S K L K"], 0 },

        // An arrow is entered only along its entry direction; with the exit marked OK and the
        // sides marked Error nothing waits, so the board is complete on entering it.
        { "arrow entered along it", ["S aR o"], 1 },
        { "arrow entered against it", ["S aL o"], 0 },
        { "first arrow mission", ["o aR o", "S o o"], 1 },

        // One piece of a more group covers the group; the other pieces leave play.
        { "more pair one above the other", ["o mD o", "S mU o"], 1 },
        { "same board all plain", ["o o o", "S o o"], 3 },

        // Hidden targets of an active block appear only when it is entered.
        { "active shows what lies beyond", ["S +R o"], 1 },
        { "hidden cell in the way", ["S o +L"], 0 },

        // Entering a cancel block takes its targets out of play (unless already covered).
        { "cancel takes the arms away", [". o .", "o -LR o", ". S ."], 1 },
        { "same board all plain is a T", [". o .", "o o o", ". S ."], 0 },

        // A group is entered only through a switch leading into it.
        { "other group without a switch", ["S o/2"], 0 },
        { "other group through a switch", ["S W2/2 o/2"], 1 },
        { "the old group closes behind the switch", ["o W2/2 o/2", "S o o/2"], 0 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void ASpecialRuleDecidesTheCount(string name, string[] rows, int expected)
    {
        Mission board = TestBoards.Parse(rows);

        SolveReport report = LevelSolver.Solve(board, Exact);

        Assert.True(report.Exhaustive, name);
        Assert.Equal(expected, report.Count);
        Assert.Equal(expected > 0 ? SolveStatus.Solved : SolveStatus.Unsolvable, report.Status);
        Assert.Null(report.StepBackFault);
        foreach (IReadOnlyList<(int Row, int Col)> solution in report.Solutions)
        {
            Assert.Null(LevelSolver.Check(board, solution));
        }
    }

    [Fact]
    public void EnteringAnArrowWhoseExitIsTheLastCellPassesTheMissionThere()
    {
        SolveReport report = LevelSolver.Solve(TestBoards.Parse("S aR o"), Exact);

        Assert.Equal([(1, 1), (1, 2)], report.Solutions[0]);
    }

    [Fact]
    public void TheCancelBlockKeepsTheCellItWasEnteredFrom()
    {
        // Entered from the start (one of its targets), it blanks only the other target.
        SolveReport report = LevelSolver.Solve(TestBoards.Parse("S -LR o"), Exact);

        Assert.Equal(1, report.Count);
        Assert.Equal([(1, 1), (1, 2)], report.Solutions[0]);
    }

    [Fact]
    public void AChainOfActiveBlocksRevealsOneStepAtATime()
    {
        // The mission-51 board: every active block hides the next cell of the only stroke.
        Mission board = TestBoards.Parse(
            "S +R +D",
            "+R o +D",
            "+U +L +L");

        SolveReport report = LevelSolver.Solve(board, Exact);

        Assert.Equal(1, report.Count);
        Assert.Equal([(3, 1), (3, 2), (3, 3), (2, 3), (1, 3), (1, 2), (1, 1), (2, 1), (2, 2)], report.Solutions[0]);
    }

    [Fact]
    public void AStepBackOntoASwitchFromASpecialBlockIsReportedAsNotGivingTheGroupsBack()
    {
        // Only a step back from a plain block restores the groups the switch set.
        SolveReport report = LevelSolver.Solve(TestBoards.Parse("S W2/2 K/2 L/2"), Exact);

        Assert.Equal(1, report.Count);
        Assert.NotNull(report.StepBackFault);
    }

    [Theory]
    [InlineData(new[] { "o o S o", "o aU +U o", "-LR o o o" }, 2)] // the active block shows the start again: it is entered twice
    [InlineData(new[] { "o o K", "o o L", "o S -UL", "o o o" }, 3)] // the cancelled lock comes back open with its key
    public void BoardsOutsideTheCatalogueRulesAreStillCountedExactly(string[] rows, int expected)
    {
        Mission board = TestBoards.Parse(rows);

        SolveReport cut = LevelSolver.Solve(board, Exact);
        SolveReport plain = LevelSolver.Solve(board, Exact with { Prune = false });

        Assert.Equal(expected, plain.Count);
        Assert.Equal(expected, cut.Count);
    }

    [Fact]
    public void CutsAgreeWithThePlainSearchOnBoardsWithSpecialBlocks()
    {
        // Random small boards of every family, counted with and without the cuts.
        var random = new Random(11);
        string[] specials = ["X", "K", "L", "aU", "aD", "aL", "aR", "aUL", "aRD", "+U", "+R", "+D&L", "+M2", "-LR", "-UD", "-UL", "mR mL", "mU", "W2/2", "o/2", "W2/2 o/2", "W1", "W3/3 o/3", "aR o/2", "+U&R", "+M1"];
        for (int trial = 0; trial < 400; trial++)
        {
            int rows = 2 + random.Next(3);
            int cols = 3 + random.Next(3);
            string[,] cells = new string[rows, cols];
            for (int i = 0; i < rows; i++)
            {
                for (int j = 0; j < cols; j++)
                {
                    cells[i, j] = random.Next(8) == 0 ? "." : "o";
                }
            }

            for (int k = 0; k < 3; k++)
            {
                string[] words = specials[random.Next(specials.Length)].Split(' ');
                (int i, int j) = (random.Next(rows), random.Next(cols - words.Length + 1));
                for (int w = 0; w < words.Length; w++)
                {
                    cells[i, j + w] = words[w];
                }
            }

            cells[random.Next(rows), random.Next(cols)] = "S";
            string[] lines = new string[rows];
            for (int i = 0; i < rows; i++)
            {
                string[] row = new string[cols];
                for (int j = 0; j < cols; j++)
                {
                    row[j] = cells[i, j];
                }

                lines[i] = string.Join(' ', row);
            }

            Mission board = TestBoards.Parse(lines);

            SolveReport cut = LevelSolver.Solve(board, new SolveSettings { Cap = 100_000, KeepSolutions = 1 });
            SolveReport plain = LevelSolver.Solve(board, new SolveSettings { Cap = 100_000, KeepSolutions = 1, Prune = false });

            Assert.True(plain.Count == cut.Count, $"{string.Join(" / ", lines)}: cut {cut.Count}, plain {plain.Count}");
        }
    }
}
