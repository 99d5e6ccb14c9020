/*
 * Plays the same random stroke in two implementations of the rules, the running game and the model
 * held in PlayState, and reports the first step at which their boards differ. The theory gives
 * Walk a mission and a seeded generator. Walk chooses a target from the model, drags to it in the
 * game, applies the matching Forward or Back to the model and then calls Compare. The two have to
 * move in lockstep, because a step, lift or restart applied to one side alone shows up as a
 * difference. Checks return text for a fault and null for agreement.
 */
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Levels.Cli;
using Unbroken.Logic;
using Unbroken.Solver.Rules;

namespace Unbroken.Tests.Game.Special;

/// <summary>
/// Seeded walks over every mission, forward, back, into refused cells and lifts, drawn through
/// pointer input in the game while the levels tool's rules model takes the same steps; after
/// every step both must agree on every cell's state, the stroke's links and the mode fields.
/// </summary>
public sealed class RuleModelAgreementTests
{
    /// <summary>
    /// Counts passes of the loop, not moves: a pass that finds no cell to go to uses one up without
    /// a drag or a comparison.
    /// </summary>
    private const int StepsPerMission = 400;

    private static readonly IReadOnlyList<Mission> Catalogue = CatalogueSource.FromGame();

    /// <summary>
    /// Each value is the first of ten missions, so 1 stands for 1 to 10 and 71 for 71 to 80. The
    /// spacing has to match the ten in the loop below, or missions would be skipped or walked
    /// twice.
    /// </summary>
    public static TheoryData<int> Runs => [1, 11, 21, 31, 41, 51, 61, 71];

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheGameAndTheRulesModelAgreeOnEveryStepOfSeededWalks(int firstMission)
    {
        // Faults are gathered rather than asserted at once, so one bad mission does not hide the
        // others in its group.
        var failures = new List<string>();
        for (int mission = firstMission; mission < firstMission + 10; mission++)
        {
            // The seed depends on the mission alone, so a failing walk can be repeated; mission 3,
            // for example, uses 23757.
            string? fault = Walk(mission, new Random(7919 * mission));
            if (fault is not null)
            {
                failures.Add(fault);
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    private static string? Walk(int mission, Random random)
    {
        // Missions are numbered from one and the list from zero, so mission 1 is entry 0.
        var board = new Board(Catalogue[mission - 1]);
        // Not a using declaration, because the variable is given a new harness after a pass; the
        // finally block disposes whichever one is current.
        var game = new GameHarness(mission, mission);
        try
        {
            game.Frames(60);
            int startRow = Cells.Row(board.Start);
            int startCol = Cells.Col(board.Start);
            game.Press(startRow, startCol);
            // Begin returns a model with the start already pressed, so the game has to be pressed
            // first for the two to stand at the same point.
            PlayState model = Play.Begin(board);
            var trail = new List<string> { $"press {startRow},{startCol}" };
            for (int step = 0; step < StepsPerMission; step++)
            {
                // Of 100 rolls, 0 to 2 lift the finger, 3 to 29 try any neighbour with a block,
                // and 30 to 99 keep to cells the model can enter or step back to.
                int roll = random.Next(100);
                if (roll < 3)
                {
                    game.Release();
                    trail.Add("release");
                    // The lifted board is checked before the next press, which would cover the
                    // start again and hide a start cell that was not restored.
                    string? restored = BoardInvariants.CheckLifted() ?? CompareLifted(game, board);
                    if (restored is not null)
                    {
                        return $"mission {mission}: after {Tail(trail)}: {restored}";
                    }

                    game.Press(startRow, startCol);
                    trail.Add("press");
                    model = Play.Begin(board);
                }
                else
                {
                    int target = PickNeighbour(board, model, random, roll < 30);
                    if (target == Board.NoCell)
                    {
                        continue;
                    }

                    game.Drag(Cells.Row(target), Cells.Col(target));
                    trail.Add($"{Cells.Row(target)},{Cells.Col(target)}");
                    // The legal moves are read before the model changes. A target that is neither
                    // a move nor the way back leaves the model as it was, so the comparison below
                    // then demands that the game refused it too.
                    if (Cells.Has(Play.Moves(board, model), target))
                    {
                        Play.Forward(board, ref model, target);
                    }
                    else if (Play.BackTarget(board, model) == target)
                    {
                        Play.Back(board, ref model, target);
                    }
                }

                string? differs = Compare(game, model);
                if (differs is not null)
                {
                    return $"mission {mission}: after {Tail(trail)}: {differs}";
                }

                if (model.IsComplete)
                {
                    // The game notices a covered board on a later frame than the drag that covered
                    // it, so it gets two frames before its state is read.
                    game.Frames(2);
                    if (game.Game.currentState != GameState.PassCurrentMission)
                    {
                        return $"mission {mission}: the model's board is complete but the game is {game.Game.currentState}";
                    }

                    // A passed board waits for the next mission; begin the same one afresh.
                    game.Dispose();
                    game = new GameHarness(mission, mission);
                    game.Frames(60);
                    game.Press(startRow, startCol);
                    model = Play.Begin(board);
                    trail.Add("passed; new game");
                }
            }

            return null;
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>Mostly a cell the model can enter or step back to; sometimes any neighbour with a block, refused or not.</summary>
    private static int PickNeighbour(Board board, in PlayState model, Random random, bool anyNeighbour)
    {
        // Four slots are enough, as each direction adds at most one cell.
        Span<int> choices = stackalloc int[4];
        int n = 0;
        UInt128 moves = Play.Moves(board, model);
        int back = Play.BackTarget(board, model);
        for (int d = 0; d < 4; d++)
        {
            // The neighbour table is flat with four entries per cell, so a head on cell 10 reads
            // entries 40 to 43.
            int cell = board.Neighbours[(model.Head * 4) + d];
            if (cell == Board.NoCell || !Cells.Has(board.Blocks, cell))
            {
                continue;
            }

            if (anyNeighbour || Cells.Has(moves, cell) || cell == back)
            {
                choices[n++] = cell;
            }
        }

        // The empty case needs its own answer: Next(0) returns 0, which would hand back a slot
        // that was never filled.
        return n == 0 ? Board.NoCell : choices[random.Next(n)];
    }

    private static string? Compare(GameHarness game, in PlayState model)
    {
        SLogicManager logic = game.Logic;
        for (int r = 1; r <= Cells.Rows; r++)
        {
            for (int c = 1; c <= Cells.Cols; c++)
            {
                int cell = Cells.Index(r, c);
                // The cast goes through the number, so CellState and Block_State must keep equal
                // values for equal states.
                var expected = (Block_State)(int)model.StateOf(cell);
                Block_State actual = logic.logicMapBlockState[r, c];
                if (expected != actual)
                {
                    return $"({r},{c}) is {actual} in the game, {expected} in the model";
                }

                // Links are compared only on the stroke. The onward link is checked on dragged
                // cells alone, since the head has no cell after it yet.
                if (actual is Block_State.bsDown or Block_State.bsDrag)
                {
                    string behind = NameOf(model.Behind[cell]);
                    if (logic.logicMapBlockStartState[r, c] != behind)
                    {
                        return $"({r},{c}) links back to '{logic.logicMapBlockStartState[r, c]}' in the game, '{behind}' in the model";
                    }
                }

                if (actual == Block_State.bsDrag)
                {
                    string next = NameOf(model.Next[cell]);
                    if (logic.logicMapBlockEndState[r, c] != next)
                    {
                        return $"({r},{c}) links on to '{logic.logicMapBlockEndState[r, c]}' in the game, '{next}' in the model";
                    }
                }
            }
        }

        if (logic.oldMode != model.OldMode || logic.newMode != model.NewMode || logic.modeChooseFlag != model.ModeFlag)
        {
            return $"modes {logic.oldMode}/{logic.newMode}/{logic.modeChooseFlag} in the game, {model.OldMode}/{model.NewMode}/{model.ModeFlag} in the model";
        }

        return BoardInvariants.Check(logic) ?? BoardInvariants.CheckViews(logic);
    }

    /// <summary>After a lift the game's board is the model's board before the press.</summary>
    private static string? CompareLifted(GameHarness game, Board board)
    {
        // Begin includes the press on the start, so the press is undone by hand: the cell goes
        // back to normal, its link is removed and no cell is the head.
        PlayState fresh = Play.Begin(board);
        fresh.Set(board.Start, CellState.Normal);
        fresh.Behind[board.Start] = PlayState.NoLink;
        fresh.Head = -1;
        return Compare(game, fresh);
    }

    /// <summary>
    /// The model links cells by index and the game by block name, so the index is translated, with
    /// NoLink becoming the empty string.
    /// </summary>
    private static string NameOf(byte cell) =>
        cell == PlayState.NoLink ? string.Empty : BoardNames.BlockName(Cells.Row(cell), Cells.Col(cell));

    /// <summary>
    /// Keeps the message short by showing the last 12 entries; a trail of 30 skips the first 18,
    /// and one of 5 is shown whole.
    /// </summary>
    private static string Tail(List<string> trail) =>
        string.Join(" ", trail.Skip(Math.Max(0, trail.Count - 12)));
}
