/*
 * Plays missions through `GameHarness` and checks the hint from question to screen. A test lets
 * the board settle, draws with `Press` and `Drag`, and asks by the button or by `RequestHint`;
 * `WaitForHint` then runs frames until the worker's answer is in. What came back is read twice:
 * from the fields of `SHintManager` and from the Ghost_ objects in the scene. Expected answers
 * come from a solver `Board` of the same catalogue mission, where a cell is one index, while the
 * game side uses row and column pairs. `SHintManager.Instance` is shared static state, so it is
 * fetched only after the test's harness exists.
 */
using System.Text.Json;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Platform;
using Unbroken.Solver.Rules;
using Unbroken.Tests.Game;
using Unbroken.Tests.Game.Special;
using Unbroken.Tests.UI;
using Unbroken.UI;

namespace Unbroken.Tests.Hints;

/// <summary>The hint in the running game: asked from the live board, shown as a ghost path, hidden on change.</summary>
public sealed class GameHintTests
{
    /// <summary>
    /// Frames run on a new game before the first press or question. The allocation test waits
    /// longer, since it measures the frames themselves.
    /// </summary>
    private const int AppearFrames = 60;

    /// <summary>
    /// With no stroke the answer must include the start itself, so four blocks are expected where a
    /// hint during a stroke gives three.
    /// </summary>
    [Fact]
    public void WithNoStrokeTheButtonShowsTheStartAndTheFirstThreeBlocks()
    {
        using var game = new GameHarness(33, 33);
        game.Frames(AppearFrames);

        game.Click("Panel_Game/Button_Hint");
        SHintManager hint = WaitForHint(game);

        Assert.True(hint.hintShown);
        Assert.Null(hint.hintStepBackTo);
        Assert.Equal(4, hint.hintNext.Count);
        Assert.Equal(game.StartCell(), Cell(hint.hintNext[0]));
        Assert.Contains("Button_Click", game.Sounds);

        // Four dots and the three links between them, no step-back ring.
        Assert.Equal(4, ShownParts(game, "Ghost_Dot_"));
        Assert.Equal(3, ShownParts(game, "Ghost_Link_"));
        Assert.Equal(0, ShownParts(game, "Ghost_Back"));
        // Dots are numbered from 0 in the order of `hintNext`, so Ghost_Dot_1 belongs on the
        // second block, the first one after the start.
        Assert.Equal(game.WorldOf(hint.hintNext[1][0], hint.hintNext[1][1]), Part(game, "Ghost_Dot_1").Position);

        // Drawing the stroke hides it; a new press asks again.
        game.Press(hint.hintNext[0][0], hint.hintNext[0][1]);
        Assert.False(hint.hintShown);
        Assert.Equal(0, ShownParts(game, "Ghost_Dot_"));
    }

    /// <summary>
    /// The stroke is the first five blocks of a way the solver found to pass, so the hint has no
    /// reason to send it back. The way on need not be the solver's own, so only its length is
    /// checked, and then it is drawn.
    /// </summary>
    [Fact]
    public void DuringAStrokeThatCanPassTheHintShowsTheNextThreeBlocksFromItsEnd()
    {
        using var game = new GameHarness(25, 25);
        game.Frames(AppearFrames);
        var board = new Board(Mission.FromCatalogue(25));
        int[] way = FirstWay(board);
        game.Press(Solver.Rules.Cells.Row(way[0]), Solver.Rules.Cells.Col(way[0]));
        for (int i = 1; i <= 4; i++)
        {
            game.Drag(Solver.Rules.Cells.Row(way[i]), Solver.Rules.Cells.Col(way[i]));
        }

        // As key H does: the finger is still down.
        SHintManager hint = Ask(game);

        Assert.True(hint.hintShown);
        Assert.Null(hint.hintStepBackTo);
        Assert.Equal(3, hint.hintNext.Count);
        // Three blocks have only two links between them; the third link joins the stroke's end to
        // the first block.
        Assert.Equal(4, ShownParts(game, "Ghost_Link_") + 1);
        FollowNext(game, hint);
        Assert.False(hint.hintShown);
    }

    /// <summary>
    /// `WrongTurn` gives a passing stroke's beginning plus one step off it, after which nothing
    /// passes, and the index of the last block from which something still does. The fixed seed
    /// makes it the same wrong turn on each run.
    /// </summary>
    [Fact]
    public void AStrokeThatCannotPassIsToldWhereToStepBack()
    {
        using var game = new GameHarness(33, 33);
        game.Frames(AppearFrames);
        var board = new Board(Mission.FromCatalogue(33));
        (int[] wrong, int lastGood) = HintSearchTests.WrongTurn(board, HintSearchTests.FirstSolution(board), new Random(5));
        game.Press(Solver.Rules.Cells.Row(wrong[0]), Solver.Rules.Cells.Col(wrong[0]));
        for (int i = 1; i < wrong.Length; i++)
        {
            game.Drag(Solver.Rules.Cells.Row(wrong[i]), Solver.Rules.Cells.Col(wrong[i]));
        }

        SHintManager hint = Ask(game);

        Assert.True(hint.hintShown);
        Assert.NotNull(hint.hintStepBackTo);
        Assert.Equal((Solver.Rules.Cells.Row(wrong[lastGood]), Solver.Rules.Cells.Col(wrong[lastGood])), Cell(hint.hintStepBackTo));
        Assert.Equal(1, ShownParts(game, "Ghost_Back"));
        Assert.Equal(game.WorldOf(hint.hintStepBackTo![0], hint.hintStepBackTo[1]), Part(game, "Ghost_Back").Position);
        // The last good block lies at least one step before the end of the wrong stroke, so the
        // ring can never be on the head here.
        Assert.NotEqual(game.Head(), Cell(hint.hintStepBackTo));

        JsonElement snapshot = Snapshot(game).GetProperty("hint");
        // A cell index counts from zero along rows of 14, while the snapshot counts rows and
        // columns from one: index 30 gives 30 / 14 + 1 = 3 and 30 % 14 + 1 = 3, written [3,3]. Raw
        // text is compared, so spacing counts too.
        Assert.Equal($"[{wrong[lastGood] / 14 + 1},{wrong[lastGood] % 14 + 1}]", snapshot.GetProperty("stepBackTo").GetRawText());
        Assert.Equal(3, snapshot.GetProperty("next").GetArrayLength());
        Assert.Equal($"[{hint.hintNext[0][0]},{hint.hintNext[0][1]}]", snapshot.GetProperty("next")[0].GetRawText());
    }

    /// <summary>
    /// Both cases ask two or more steps past the good block and go back one. Then one strays to a
    /// new block, which must drop the hint, and the other goes all the way back, which must drop
    /// only the ring.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStepBackHintsRingStaysUntilTheStrokeIsBackOnItsBlock(bool strayForward)
    {
        using var game = new GameHarness(33, 33);
        game.Frames(AppearFrames);
        var board = new Board(Mission.FromCatalogue(33));
        (int[] wrong, int lastGood) = HintSearchTests.WrongTurn(board, HintSearchTests.FirstSolution(board), new Random(5));
        game.Press(Solver.Rules.Cells.Row(wrong[0]), Solver.Rules.Cells.Col(wrong[0]));
        for (int i = 1; i < wrong.Length; i++)
        {
            game.Drag(Solver.Rules.Cells.Row(wrong[i]), Solver.Rules.Cells.Col(wrong[i]));
        }

        // One block further on still cannot pass, so the block to step back to is two steps off.
        (int Row, int Col) further = game.PlainNeighbour(game.Head().Row, game.Head().Col);
        game.Drag(further.Row, further.Col).Frames(2);
        Assert.Equal(further, game.Head());
        SHintManager hint = Ask(game);
        Assert.NotNull(hint.hintStepBackTo);
        (int, int) back = Cell(hint.hintStepBackTo);
        Assert.Equal((Solver.Rules.Cells.Row(wrong[lastGood]), Solver.Rules.Cells.Col(wrong[lastGood])), back);
        // Kept as text at the time of asking, so the later comparison does not depend on what
        // happens to `hintNext` in between.
        List<string> next = [.. hint.hintNext.Select(c => c[0] + "," + c[1])];

        // One step back: the block is still ahead of the stroke, so the ring stays.
        (int, int) last = (Solver.Rules.Cells.Row(wrong[^1]), Solver.Rules.Cells.Col(wrong[^1]));
        // Dragging onto the block just behind the head takes one step back instead of going
        // forward.
        game.Drag(last.Item1, last.Item2).Frames(2);
        Assert.Equal(last, game.Head());
        Assert.True(hint.hintShown);
        Assert.Equal(back, Cell(hint.hintStepBackTo!));
        Assert.Equal(1, ShownParts(game, "Ghost_Back"));

        // The stray block must be an active neighbour that is not the one just left and is not
        // down, dragged or disabled. `First` throws when there is none, so a change of mission or
        // seed must still leave one.
        if (strayForward)
        {
            // Somewhere else instead: the hint was for another stroke. (On again into the block
            // just left would be the very stroke the hint was given for.)
            (int, int)[] around = [(last.Item1 + 1, last.Item2), (last.Item1 - 1, last.Item2), (last.Item1, last.Item2 + 1), (last.Item1, last.Item2 - 1)];
            (int Row, int Col) elsewhere = around.First(c => c != further && game.Block(c.Item1, c.Item2) is { ActiveSelf: true } && game.State(c.Item1, c.Item2) is not (Block_State.bsDown or Block_State.bsDrag or Block_State.bsDisable));
            game.Drag(elsewhere.Row, elsewhere.Col).Frames(2);
            Assert.Equal(elsewhere, game.Head());
            Assert.False(hint.hintShown);
            return;
        }

        // Back on the block: the ring has done its work; the way on from there stays.
        for (int i = wrong.Length - 2; i >= lastGood; i--)
        {
            // The head is already on the last block of `wrong`, so the walk begins one before it:
            // with six blocks and `lastGood` 3 it drags to index 4, then 3.
            game.Drag(Solver.Rules.Cells.Row(wrong[i]), Solver.Rules.Cells.Col(wrong[i])).Frames(1);
        }

        game.Frames(2);
        Assert.Equal(back, game.Head());
        Assert.True(hint.hintShown);
        Assert.Null(hint.hintStepBackTo);
        Assert.Equal(0, ShownParts(game, "Ghost_Back"));
        Assert.Equal(next, hint.hintNext.Select(c => c[0] + "," + c[1]));
        FollowNext(game, hint);
        Assert.False(hint.hintShown);
    }

    [Fact]
    public void OpeningAPanelHidesTheHintAndOnlyOneSearchRunsAtATime()
    {
        using var game = new GameHarness(40, 40);
        game.Frames(AppearFrames);
        SHintManager hint = SHintManager.Instance!;

        hint.RequestHint();
        hint.RequestHint();
        WaitForHint(game);
        // The second request came while the first was still computing; a single log line shows
        // that it started no search.
        Assert.Single(game.InfoLines, l => l == "SHintManager -> RequestHint");
        Assert.True(hint.hintShown);

        game.Click("Panel_Game/Button_Settings");
        game.Frames(1);
        Assert.False(hint.hintShown);
        Assert.Equal(0, ShownParts(game, "Ghost_Dot_"));
        Assert.False(game.Host.Scene.Find("Canvas/Panel_Game/Button_Hint")!.ActiveSelf);
        Assert.Equal(JsonValueKind.Null, Snapshot(game).GetProperty("hint").ValueKind);

        // Outside play a press asks nothing.
        hint.RequestHint();
        // Checked with no frame in between, so it is the request itself that is refused, not a
        // search that has already ended.
        Assert.False(hint.hintComputing);
    }

    /// <summary>
    /// The question is asked with no stroke and the press begins one before the answer is waited
    /// for, so the answer no longer fits the board and must be dropped.
    /// </summary>
    [Fact]
    public void AnAnswerForAStrokeThatHasChangedIsNeverShown()
    {
        using var game = new GameHarness(12, 12);
        game.Frames(AppearFrames);
        (int Row, int Col) start = game.StartCell();
        SHintManager hint = SHintManager.Instance!;

        hint.RequestHint();
        game.Press(start.Row, start.Col);
        WaitForHint(game);

        Assert.False(hint.hintShown);
        Assert.Empty(hint.hintNext);
    }

    [Fact]
    public void ASearchOutOfBudgetSaysSoInOneLineAndShowsNoPath()
    {
        using var game = new GameHarness(79, 79);
        game.Frames(AppearFrames);
        SHintManager hint = SHintManager.Instance!;
        // Set before the request, and small enough that the search on this mission gives up
        // without an answer.
        hint.searchBudget = 5;

        hint.RequestHint();
        WaitForHint(game);
        game.Frames(1);

        Assert.False(hint.hintShown);
        Assert.Equal(0, ShownParts(game, "Ghost_Dot_"));
        GameObject line = game.Host.Scene.Find("Canvas/Panel_Game/Text_Hint")!;
        Assert.True(line.ActiveInHierarchy);
        Assert.Equal(SHintManager.OutOfTimeText, line.GetComponent<UIText>()!.Text);

        // The line goes with the next change of the stroke.
        (int Row, int Col) start = game.StartCell();
        game.Press(start.Row, start.Col);
        game.Frames(1);
        Assert.False(line.ActiveInHierarchy);
    }

    /// <summary>
    /// The frames before the window let one-time allocations happen outside the measurement. The
    /// finger is not released, so the measured frames have both a held stroke and a hint.
    /// </summary>
    [Fact]
    public void FramesWithAHintShownDuringAHeldStrokeAllocateNothing()
    {
        using var game = new GameHarness(60, 60);
        game.Frames(300);
        (int sr, int sc) = game.StartCell();
        game.Press(sr, sc).Frames(10);
        SHintManager hint = Ask(game);
        Assert.True(hint.hintShown);
        game.Frames(30);

        using var window = AllocationWindow.Open();
        game.Host.RunFrames(120);

        Assert.Equal(0, window.Close());
        // Without this the test could pass on frames from which the hint had already gone.
        Assert.True(hint.hintShown);
    }

    /// <summary>
    /// The promise, through the game: on every mission, from random strokes drawn with the finger
    /// (steps back included, some lifted), doing only what the hints say passes the mission.
    /// </summary>
    [Fact]
    public void FollowingOnlyTheHintsInTheGamePassesEveryMission()
    {
        var failures = new List<string>();
        for (int mission = 1; mission <= 80; mission++)
        {
            for (int trial = 0; trial < 2; trial++)
            {
                // The seed depends only on mission and trial, so a reported failure can be
                // replayed: mission 3, trial 1 uses 22. Faults are gathered instead of asserted at
                // once, so one run names every failing mission.
                string? fault = PlayByHints(mission, new Random((mission * 7) + trial));
                if (fault is not null)
                {
                    failures.Add($"mission {mission}, trial {trial}: {fault}");
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    /// <summary>
    /// Draws a random stroke, then asks and obeys until the mission passes. Returns null on a pass,
    /// otherwise a description of what went wrong.
    /// </summary>
    private static string? PlayByHints(int mission, Random random)
    {
        using var game = new GameHarness(mission, mission);
        game.Frames(AppearFrames);
        var board = new Board(Mission.FromCatalogue(mission));
        var heads = new List<int>();
        (PlayState _, List<int> stroke) = HintSearchTests.RandomStroke(board, random, random.Next(0, board.BlockList.Length), heads);
        (int Row, int Col) start = game.StartCell();
        game.Press(start.Row, start.Col);
        // `heads` holds each block the head moved to, steps back included, so a stroke to A, to B
        // and back to A is replayed as three drags. The start is not in it, hence the press
        // before.
        foreach (int cell in heads)
        {
            game.Drag(Solver.Rules.Cells.Row(cell), Solver.Rules.Cells.Col(cell));
        }

        // An empty `stroke` means the random stroke was lifted at its end; its moves are still in
        // `heads`, so it is drawn first and released here. Otherwise the finger stays down while
        // the hints are asked for.
        if (stroke.Count == 0 || game.Game.currentState == GameState.PassCurrentMission)
        {
            game.Release();
        }

        // The limit turns hints that lead round in circles into a reported fault instead of an
        // endless test.
        for (int ask = 0; ask < 100; ask++)
        {
            game.Frames(1);
            if (game.Game.currentState == GameState.PassCurrentMission)
            {
                return null;
            }

            SHintManager hint = Ask(game);
            if (!hint.hintShown || hint.hintNext.Count == 0)
            {
                return $"no hint shown ({hint.hintMessage})";
            }

            if (hint.hintStepBackTo is int[] back)
            {
                // Steps back one block at a time along the stroke's own links. The guard ends the
                // loop if the head stops moving, and the check after it tells the two endings
                // apart.
                for (int guard = 0; game.Head() != Cell(back) && guard < 90; guard++)
                {
                    (int Row, int Col) behind = Behind(game);
                    game.Drag(behind.Row, behind.Col);
                }

                if (game.Head() != Cell(back))
                {
                    return $"could not step back to {Cell(back)}";
                }
            }

            string? fault = FollowNext(game, hint);
            if (fault is not null)
            {
                return fault;
            }
        }

        return "the hints never passed the mission";
    }

    // Draws the hint's blocks with the finger (pressing the start block first when it is one).
    private static string? FollowNext(GameHarness game, SHintManager hint)
    {
        // Copied before drawing, because drawing changes the stroke and with it the hint being
        // read.
        var next = new List<(int Row, int Col)>();
        foreach (int[] cell in hint.hintNext)
        {
            next.Add(Cell(cell));
        }

        foreach ((int row, int col) in next)
        {
            // All blocks normal means no stroke exists, so the finger must go down on this block;
            // after that the rest are dragged to.
            if (game.Logic.GetLogicMapState() == Logic.Logic_Map_Type.lmtAllNormal)
            {
                game.Press(row, col);
            }
            else
            {
                game.Drag(row, col);
            }

            // The block that completes the mission is exempt, as the head need not be on it once
            // the pass has begun.
            if (game.Game.currentState != GameState.PassCurrentMission && game.Head() != (row, col))
            {
                return $"the hint's block {(row, col)} was not entered; the head is on {game.Head()}";
            }
        }

        return null;
    }

    /// <summary>
    /// Asks without the button, so it also works while the finger holds a stroke.
    /// </summary>
    private static SHintManager Ask(GameHarness game)
    {
        SHintManager.Instance!.RequestHint();
        return WaitForHint(game);
    }

    // The search runs on a worker; frames go on until its answer is taken (never blocking one).
    private static SHintManager WaitForHint(GameHarness game)
    {
        SHintManager hint = SHintManager.Instance!;
        // The limit is in real time because the worker does not advance with the game's frames.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (hint.hintComputing && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Frames(1);
            if (hint.hintComputing)
            {
                // Gives the worker time between frames; skipped once the answer has been taken.
                Thread.Sleep(1);
            }
        }

        Assert.False(hint.hintComputing, "the hint's answer never came");
        return hint;
    }

    /// <summary>
    /// One passing stroke from the start block, which is its first entry; the search stops at the
    /// first it finds.
    /// </summary>
    private static int[] FirstWay(Board board) =>
        new Solver.Search.StrokeSearch(board, new Solver.Search.SolveSettings { Cap = 1, KeepSolutions = 1 }).Continue(Play.Begin(board))!;

    /// <summary>
    /// The block before the head, read from the name that the head's block holds as its link back.
    /// </summary>
    private static (int Row, int Col) Behind(GameHarness game)
    {
        (int r, int c) = game.Head();
        Logic.BoardNames.TryParseBlockName(game.StartLink(r, c), out int br, out int bc);
        return (br, bc);
    }

    /// <summary>
    /// Tuples compare by value, which the `!=` against `Head()` relies on; two arrays would compare
    /// by reference.
    /// </summary>
    private static (int Row, int Col) Cell(int[] cell) => (cell[0], cell[1]);

    private static JsonElement Snapshot(GameHarness game)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it must be disposed before the stream is read. The snapshot
        // writes properties only, which is why an object is opened around it.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            GameStateSnapshot.Write(w, game.Engine);
            w.WriteEndObject();
        }

        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }

    private static GameObject Part(GameHarness game, string name) =>
        game.Host.Scene.Find(SGameScene.HintPathName + "/" + name)!;

    /// <summary>
    /// Counts by each part's own active flag, since hidden parts stay in the scene as inactive
    /// children.
    /// </summary>
    private static int ShownParts(GameHarness game, string prefix)
    {
        int shown = 0;
        foreach (GameObject part in game.Host.Scene.Find(SGameScene.HintPathName)!.Children)
        {
            if (part.ActiveSelf && part.Name.StartsWith(prefix, StringComparison.Ordinal))
            {
                shown++;
            }
        }

        return shown;
    }
}
