/*
 * Checks the mission checker and the verifier on small boards that TestBoards.Parse builds from
 * text. Two facts run MissionVerifier.Verify and look at which special blocks it reports as
 * redundant. The theories feed MissionChecks.Check a board together with a piece of the message it
 * should raise, first without and then with the rules tied to a place in the catalogue. The last
 * fact puts the game's own missions through the same checks.
 */
using Unbroken.Levels.Checking;
using Unbroken.Solver.Checking;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Tests.Levels;

public class VerifyTests
{
    [Fact]
    public void AForcedLockIsRedundantButItsKeyIsNot()
    {
        // With the lock plain the only stroke is still S K L; with the key plain the lock never opens.
        MissionVerdict verdict = MissionVerifier.Verify(TestBoards.Parse("S K L"), new SolveSettings(), catalogueRules: false);

        Assert.Empty(verdict.Problems);
        Assert.True(verdict.RedundancyKnown);
        // The whole list is compared, so this also proves that the key at (1,2) is not reported.
        Assert.Equal(["(1,3)"], verdict.Redundant);
    }

    [Fact]
    public void ADisabledBlockThatShapesTheStrokeIsNotRedundant()
    {
        // With X at (2,1) the only stroke is (1,1), (1,2), (2,2). Were X plain, the stroke could
        // go round either way, ending at (2,1) or at (1,2), so the block is what keeps the
        // solution single.
        MissionVerdict verdict = MissionVerifier.Verify(TestBoards.Parse("X o", "S o"), new SolveSettings(), catalogueRules: false);

        Assert.Empty(verdict.Problems);
        Assert.Empty(verdict.Redundant);
    }

    public static TheoryData<string[], string> BrokenBoards => new()
    {
        { ["S o", "o X"], "" },
        { ["S o L"], "a lock without any key" },
        { ["S K o"], "keys without a lock" },
        { ["S K L L K"], "cell (1,4): a second lock" },
        { ["S aR K"], "must lead out into a plain block" },
        { ["o K o", "S aR o"], "the sides of an arrow are plain, disabled or empty" },
        { ["S o +U"], "holds no block" },
        { ["S +R X"], "targets must be plain, active or arrow blocks" },
        { ["+D S", "o o", "+U o"], "the target of two active blocks" },
        { ["S -LR o -LR"], "the target of two cancel blocks" },
        { ["S o", "o o"], "" },
        { ["S o mR"], "the more blocks do not make one group" },
        { ["S W2/2 K/2 L/2"], "would not give back the groups" },
        { ["S W2/2 W1"], "" },
        { ["S W2/2 W3/3"], "leads straight into the switch" },
        { ["S o/2"], "" },
        { ["o S"], "" },
        { ["S S"], "cell (1,2): a second start block" },
        { ["S W1/2"], "cell (1,2): switch 'W1' must be in group 1" },
        { ["S o X/4"], "groups are 1-3" },
        { ["o S/2"], "cell (1,2): the start block must be in group 1" },
        { ["S o", "+U o"], "is hidden by an active block" },
        { ["S -LR K"], "targets must be plain blocks" },
        { ["S +R o -LR o"], "the target of both an active and a cancel block" },
        { ["S W2/2", "o aU/2"], "has an arrow beside it" },
        { ["S W2/2 o/3"], "beside it is in group 3" },
    };

    // The rules that depend on where a mission stands in the catalogue, on a broken mission 1
    // (a 1x4 board of four blocks in the first run, group 1 only).
    public static TheoryData<string[], string> BrokenFirstMissions => new()
    {
        { ["S o o"], "mission 1 is 1x4 in the catalogue plan, not 1x3" },
        { ["S o o"], "mission 1 has 3 blocks; the plan gives it 4" },
        { ["S o o"], "a 1x3 board is drawn centred from row 3, column 6" },
        { ["S o o K"], "uses KeyLock, which its run does not bring or mix in" },
        { ["S o o o/2"], "which mission 1 does not use" },
    };

    [Theory]
    [MemberData(nameof(BrokenBoards))]
    public void CatalogueRulesAreReported(string[] rows, string expected)
    {
        // Parse numbers its boards 0, which is no place in the catalogue, so the rules that
        // compare a mission with its plan are left out.
        List<string> problems = MissionChecks.Check(TestBoards.Parse(rows), catalogueRules: false);

        // An entry with no expected text is a board that has to pass, so a rule that became too
        // strict fails here.
        if (expected.Length == 0)
        {
            Assert.Empty(problems);
        }
        else
        {
            // One message holding the text is enough; a board may break other rules as well.
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFirstMissions))]
    public void CatalogueRulesOfAPlaceInTheCatalogueAreReported(string[] rows, string expected)
    {
        Mission board = TestBoards.Parse(rows);
        // Parse gives number 0, so the board is rebuilt as mission 1 with the rest unchanged; the
        // number is what ties it to a plan entry.
        var first = new Mission(1, board.Kinds, board.Colours, board.Modes, board.RowCount, board.ColCount, board.MapColor);

        Assert.Contains(MissionChecks.Check(first), p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void ADisabledBlockOnTheTopRowBreaksTheRefreshSquare()
    {
        // Six lines put the first one on row 6, so the X lands at (6,1), on the top row.
        List<string> problems = MissionChecks.Check(TestBoards.Parse("X o", "o o", "o o", "o o", "o o", "S o"), catalogueRules: false);

        Assert.Contains(problems, p => p.Contains("row 6 or column 13", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWholeCatalogueKeepsItsPromises()
    {
        foreach (Mission m in Unbroken.Levels.Cli.CatalogueSource.FromGame())
        {
            Assert.Empty(MissionChecks.Check(m));
        }
    }
}
