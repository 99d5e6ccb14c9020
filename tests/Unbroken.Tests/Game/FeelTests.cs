/*
 * Plays strokes on small boards installed as mission 40 or on numbered missions, and compares what
 * the player sees and hears with what the game has stored. Cells and Snapshot turn the stored side
 * into text, so one string comparison shows whether feedback has touched it. The looks are read
 * separately from ViewOffset, ViewScale and ViewTint. The refusal tests turn the answers on with
 * Feedback(true), while PlayRecorded sets feelOn itself to compare whole games with and without
 * the feel.
 */
using System.Text;
using System.Text.Json;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;
using Unbroken.Tests.Game.Special;
using Unbroken.View;

namespace Unbroken.Tests.Game;

/// <summary>
/// The board's answers: a refused step shakes the end and sounds once, a press beside the start
/// block pulses it, blocks coming into play grow in and going out leave a fading ghost, and a
/// pass lights the stroke before the panel comes in. None of it may change what the game reads.
/// </summary>
public sealed class FeelTests
{
    /// <summary>
    /// Snapshot takes this name out of its sound list, so the literal there has to change together
    /// with this one.
    /// </summary>
    private const string Refused = "BlockRefused";

    // Boards of rows 2-4 and columns 6-8 (top row first), each with a start at (2,6).
    public static TheoryData<string, string[], (int, int)[], (int, int), bool> Refusals => new()
    {
        {
            "a disabled block",
            ["o o o", "o o o", "S X o"],
            [(2, 6)], (2, 7), true
        },
        {
            "an arrow from the wrong side",
            ["o o   o", "o aUL o", "S o   o"],
            [(2, 6), (3, 6)], (3, 7), true
        },
        {
            "a block of another group",
            ["o o   o", "o o   o", "S o/2 o"],
            [(2, 6)], (2, 7), true
        },
        {
            "a covered block other than the one before the end",
            ["o o o", "o o o", "S o o"],
            [(2, 6), (2, 7), (3, 7), (3, 6)], (2, 6), true
        },
        {
            "the block before the end is a step back",
            ["o o o", "o o o", "S o o"],
            [(2, 6), (2, 7), (3, 7)], (2, 7), false
        },
        {
            "an empty cell",
            ["o o o", "o . o", "S o o"],
            [(2, 6), (3, 6)], (3, 7), false
        },
        {
            "a block an active block keeps hidden",
            ["o o  o", "o o  o", "S +U o"],
            [(2, 6), (3, 6)], (3, 7), false
        },
        {
            "a plain block is simply entered",
            ["o o o", "o o o", "S o o"],
            [(2, 6)], (2, 7), false
        },
    };

    /// <summary>
    /// The stroke is drawn first, then the finger rests on the cell named by ask. In the arrow case
    /// the stroke goes from (2,6) up to (3,6) and asks for (3,7), so it comes at the arrow from the
    /// left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedStepIsAnsweredOnceAndNothingElseIs(string why, string[] board, (int, int)[] stroke, (int, int) ask, bool refused)
    {
        // The board has to be installed before the harness loads mission 40. Disposal runs in
        // reverse order, so the game is gone before the fixture is.
        using var fixture = MissionFixture.Install(40, board);
        using var game = new GameHarness(40, 40);
        game.Frames(60);
        game.Stroke(stroke);
        (int, int) head = game.Head();
        string before = Cells(game);
        game.ClearSounds();

        // The finger rests on the cell for a while: the answer comes once, not every frame. An
        // empty cell has no block to aim at, so the finger goes where its block would stand.
        GameObject headBlock = game.Block(head.Item1, head.Item2)!;
        // Columns run along X and rows along Y. From the end at (3,6) to an empty cell at (3,7)
        // this is one pitch to the right and none up.
        System.Numerics.Vector3 point = game.Block(ask.Item1, ask.Item2)?.Position
            ?? headBlock.Position + new System.Numerics.Vector3((ask.Item2 - head.Item2) * SGameScene.BlockPitch, (ask.Item1 - head.Item1) * SGameScene.BlockPitch, 0f);

        // Without the feedback switch (the default) nothing answers: a refusal is silent and still.
        for (int i = 0; i < 5; i++)
        {
            game.DragWorld(point);
        }

        Assert.True(game.SoundCount(Refused) == 0 && Feel(game).refusedCount == 0, why);
        Assert.Equal(0f, headBlock.ViewOffset.X);
        // Only a refused step leaves the cells as they were; a plain block is entered and a step
        // back is taken during these very frames.
        if (refused)
        {
            Assert.Equal(before, Cells(game));
        }

        game.Feedback(true);
        for (int i = 0; i < 5; i++)
        {
            game.DragWorld(point);
        }

        // The equality asks for exactly one sound after a refusal but would let two pass where
        // none is due, so the next check caps the count.
        Assert.True(refused == (game.SoundCount(Refused) == 1), why + ": " + string.Join(",", game.Sounds));
        Assert.True(game.SoundCount(Refused) <= 1, why);
        if (refused)
        {
            Assert.Equal(before, Cells(game));
            Assert.Equal(head, game.Head());
            Assert.Equal(StrokeDriver.NameOf(ask.Item1, ask.Item2), Feel(game).lastRefusedName);
        }
    }

    // The finger jumps ahead (or back over the stroke) in one frame and rests there; the stroke
    // catches up one block a frame. Only a block the stroke still does not take once it has
    // caught up is refused.
    public static TheoryData<string, string[], (int, int)[], (int, int), (int, int), int> FastDrags => new()
    {
        { "a flick two blocks on", ["o o o", "o o o", "S o o"], [(2, 6)], (2, 8), (2, 8), 0 },
        { "a flick two blocks up", ["o o o", "o o o", "S o o"], [(2, 6)], (4, 6), (4, 6), 0 },
        { "a flick round a corner", ["o o o", "o o o", "S o o"], [(2, 6)], (3, 8), (3, 8), 0 },
        { "a step back over two blocks", ["o o o", "o o o", "S o o"], [(2, 6), (2, 7), (2, 8)], (2, 6), (2, 6), 0 },
        { "a step back over two blocks of a column", ["o o o", "o o o", "S o o"], [(2, 6), (2, 7), (2, 8), (3, 8), (4, 8)], (2, 8), (2, 8), 0 },
        { "a flick onto a disabled block", ["o o o", "o o o", "S o X"], [(2, 6)], (2, 8), (2, 7), 1 },
        { "a flick onto an arrow from the wrong side", ["o o o   o", "o o o   o", "S o aUL o"], [(2, 6)], (2, 8), (2, 7), 1 },
    };

    [Theory]
    [MemberData(nameof(FastDrags))]
    public void AStrokeCatchingUpWithTheFingerIsNeverARefusal(string why, string[] board, (int, int)[] stroke, (int, int) jump, (int, int) head, int refusals)
    {
        using var fixture = MissionFixture.Install(40, board);
        using var game = new GameHarness(40, 40);
        game.Feedback(true);
        game.Frames(60);
        game.Stroke(stroke);
        game.ClearSounds();

        // The repeated point keeps the finger resting, which gives the stroke frames to catch up.
        // With a disabled block at (2,8) it first takes (2,7) and is refused only from there, so
        // the head stays on (2,7) with one refusal.
        game.Through(jump, jump, jump, jump, jump, jump);

        Assert.True(head == game.Head(), why + ": the stroke ended on " + game.Head());
        Assert.True(refusals == game.SoundCount(Refused), why + ": " + string.Join(",", game.Sounds));
        // The sound and the counter are checked apart, because a refusal is counted even when its
        // sound is switched off.
        Assert.Equal(refusals, Feel(game).refusedCount);
    }

    [Fact]
    public void LeavingARefusedBlockAndComingBackIsAnsweredAgainAndTheEndShakesBriefly()
    {
        using var fixture = MissionFixture.Install(40, "o o o", "o o o", "S X o");
        using var game = new GameHarness(40, 40);
        game.Feedback(true);
        game.Frames(60);
        game.Stroke((2, 6));
        GameObject start = game.Block(2, 6)!;

        game.Through((2, 7));
        // The shake swings and may pass through zero on any single frame, so the largest offset of
        // several frames is what counts.
        float largest = 0f;
        for (int i = 0; i < 6; i++)
        {
            largest = Math.Max(largest, Math.Abs(start.ViewOffset.X));
            game.Through((2, 7));
        }

        Assert.True(largest > 0.02f, "the end did not shake");
        game.Through((2, 7), (2, 7), (2, 7), (2, 7));
        Assert.Equal(0f, start.ViewOffset.X);
        Assert.Equal(1, game.SoundCount(Refused));

        // Returning to the stroke's end closes the first refusal, so the next visit to the same
        // block is a new one.
        game.Through((2, 6), (2, 7));
        Assert.Equal(2, game.SoundCount(Refused));
        // Only the view offset shakes; the block's real position, by which the pointer finds it,
        // never leaves its cell.
        Assert.Equal(start.Position, game.WorldOf(2, 6));
    }

    [Fact]
    public void TheRefusalSoundHonoursTheSoundSwitch()
    {
        using var fixture = MissionFixture.Install(40, "o o o", "o o o", "S X o");
        using var game = new GameHarness(40, 40);
        game.Feedback(true);
        SPlayerData.Instance.isSoundOn = false;
        game.Frames(60);

        game.Stroke((2, 6), (2, 7), (2, 7));

        Assert.Equal(0, game.SoundCount(Refused));
        // The refusal still happens and is counted, which shows that the silence comes from the
        // switch and not from a step that was never refused.
        Assert.Equal(1, Feel(game).refusedCount);
        // The setting is reached through a static instance and not through this harness, so it is
        // put back for whatever reads it next.
        SPlayerData.Instance.isSoundOn = true;
    }

    [Fact]
    public void APressOnAnotherBlockPulsesTheStartBlockOnceAndStartsNoStroke()
    {
        using var game = new GameHarness(1, 1);
        game.Frames(60);
        (int sr, int sc) = game.StartCell();
        (int nr, int nc) = game.PlainNeighbour(sr, sc);
        GameObject start = game.Block(sr, sc)!;
        string before = Cells(game);

        game.Press(nr, nc);
        // 1 is the scale at rest, so only growth beyond it is recorded.
        float largest = 1f;
        for (int i = 0; i < 20; i++)
        {
            largest = Math.Max(largest, start.ViewScale);
            game.Frames(1);
        }

        game.Release();
        Assert.True(largest > 1.05f, "the start block did not pulse");
        Assert.Equal(1f, start.ViewScale);
        Assert.Equal(before, Cells(game));
    }

    [Fact]
    public void RevealedBlocksGrowInAndCancelledBlocksLeaveAFadingGhost()
    {
        // Mission 61: entering (2,7) blanks (2,6) and (2,8).
        using var game = new GameHarness(61, 61);
        game.Frames(240);
        GameObject ghosts = game.Engine.Scene.Find(SBoardFeel.GhostHolderName)!;

        game.Stroke((1, 7), (2, 7));
        // One ghost for each of the two blanked blocks. The blocks themselves already show
        // nothing, so the fading picture cannot be mistaken for the board.
        Assert.Equal(2, ShownCount(ghosts));
        Assert.Equal("", game.Shown(2, 6));
        game.Frames(15);
        Assert.Equal(0, ShownCount(ghosts));

        // Backing out brings them back: they grow from small to full size.
        game.Through((1, 7));
        GameObject back = game.Block(2, 6)!;
        // The game shows the block again at once and only its view scale starts small, so the
        // stroke need not wait for the growth.
        Assert.True(back.ViewScale < 0.5f, "scale " + back.ViewScale);
        Assert.Equal("btBlock_Normal", game.Shown(2, 6));
        game.Frames(15);
        Assert.Equal(1f, back.ViewScale);
    }

    [Fact]
    public void APassLightsTheStrokeFromTheStartAndThenBringsThePanelIn()
    {
        IReadOnlyList<(int Row, int Col)> solution = SolutionOf(3);
        using var game = new GameHarness(3, 3);
        game.Frames(240);
        // The solution covers the whole board, so its last step passes the mission.
        game.Stroke([.. solution]);
        game.Frames(1);
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);

        GameObject first = game.Block(solution[0].Row, solution[0].Col)!;
        GameObject last = game.Block(solution[^1].Row, solution[^1].Col)!;
        GameObject continueButton = game.Engine.Scene.Find("Canvas/Panel_PassMission/Button_PassMission")!;

        // The game's own tint is white at once; only the look runs from start to end.
        Assert.Equal(Color32.White, game.TintOfShown(solution[^1].Row, solution[^1].Col));
        game.Frames(12);
        // Twelve frames in, the light has begun at the start but has not yet reached the end.
        // Brightness is compared because the exact tints depend on the frame.
        Assert.True(Brightness(first.ViewTint) > Brightness(last.ViewTint), "the white does not start at the start block");
        Assert.Equal(0, continueButton.ViewTint.A);
        // The button is already active while fully transparent: its arrival is only a look.
        Assert.True(continueButton.ActiveInHierarchy);

        game.Frames(60);
        Assert.Equal(Color32.White, last.ViewTint);
        Assert.Equal(Color32.White, continueButton.ViewTint);
        Assert.Equal(1f, continueButton.ViewScale);
    }

    // Mission 1 passed by a mouse stroke; a few frames into the celebration, one input. The
    // "" case is the celebration left alone.
    [Theory]
    [InlineData("")]
    [InlineData("press px 5 700\nrelease")]
    [InlineData("key W")]
    [InlineData("key F11")]
    [InlineData("pad Y")]
    [InlineData("pad Left")]
    [InlineData("click Panel_PassMission/Button_Share")]
    public void AnyPressDuringTheCelebrationShowsItsEndAtOnce(string input)
    {
        using var game = new GameHarness(1, 1, boot: false);
        // The script ends two frames after the release, while the celebration is still running.
        ScriptAndSnapshotTests.Play(game, "wait 3\npress cell 3 6\ndrag cell 3 7\ndrag cell 3 8\ndrag cell 3 9\ndrag cell 3 9\nrelease\nwait 2\n");
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);

        ScriptAndSnapshotTests.Play(game, input + "\n");

        GameObject end = game.Block(3, 9)!;
        GameObject continueButton = game.Engine.Scene.Find("Canvas/Panel_PassMission/Button_PassMission")!;
        // The stroke's last block and the button are the last to settle, so all three looks must
        // be final before the celebration counts as ended.
        bool ended = end.ViewTint == Color32.White && continueButton.ViewTint == Color32.White && continueButton.ViewScale == 1f;
        // The empty input has to give false. That proves the celebration was still under way at
        // this point, without which the other cases would prove nothing.
        Assert.Equal(input.Length > 0, ended);
        // The press that cuts the celebration short is used up by it: even a key or a click on a
        // button must not lead out of the passed mission.
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
    }

    /// <summary>
    /// One mission from each ten between 1 and 80.
    /// </summary>
    public static TheoryData<int> FamilyMissions => [5, 15, 25, 35, 45, 55, 65, 75];

    [Theory]
    [MemberData(nameof(FamilyMissions))]
    public void WithTheFeelOnOrOffEveryFrameOfTheGameIsTheSame(int mission)
    {
        IReadOnlyList<(int Row, int Col)> solution = SolutionOf(mission);
        List<string> on = PlayRecorded(mission, solution, feel: true);
        List<string> off = PlayRecorded(mission, solution, feel: false);

        Assert.Equal(off.Count, on.Count);
        for (int i = 0; i < on.Count; i++)
        {
            // Frames are compared one by one so that a failure names the first frame where the two
            // games part.
            Assert.True(off[i] == on[i], "frame " + i + " differs");
        }

        // Makes sure the recording really reached the pass; two games that both got stuck would
        // also be equal.
        Assert.Contains("PassCurrentMission", on[^1], StringComparison.Ordinal);
    }

    // Wanders off the solution for a while (into refusals and back) before drawing it, and
    // records the game's snapshot after every frame.
    private static List<string> PlayRecorded(int mission, IReadOnlyList<(int Row, int Col)> solution, bool feel)
    {
        using var game = new GameHarness(mission, mission);
        // Set before the first frame, so that the opening wave is played under the chosen setting
        // as well.
        Feel(game).feelOn = feel;
        var frames = new List<string>();
        void Record() => frames.Add(Snapshot(game));

        game.Frames(60);
        game.Press(solution[0].Row, solution[0].Col);
        Record();
        for (int i = 1; i < solution.Count; i++)
        {
            (int r, int c) = solution[i];
            // The detours go to the neighbours of the next cell while the stroke still ends on the
            // one before it. For a step from (3,6) to (3,7) the finger visits (4,7), (3,8), (2,7)
            // and (3,6), returning to (3,6) after each.
            foreach ((int dr, int dc) in new[] { (1, 0), (0, 1), (-1, 0), (0, -1) })
            {
                if (r + dr is >= 1 and <= 6 && c + dc is >= 1 and <= 13)
                {
                    game.Drag(r + dr, c + dc);
                    Record();
                    // Going back undoes whatever the detour drew, so the solution can go on from
                    // its own last cell.
                    game.Drag(solution[i - 1].Row, solution[i - 1].Col);
                    Record();
                }
            }

            game.Drag(r, c);
            Record();
        }

        // These frames record the time after the last step, when the feel lights the stroke and
        // brings in the panel.
        for (int i = 0; i < 40; i++)
        {
            game.Frames(1);
            Record();
        }

        return frames;
    }

    /// <summary>
    /// Joins the engine's own snapshot with each block's real position and scale and the sounds so
    /// far. View offsets, scales and tints are left out, as they are allowed to differ.
    /// </summary>
    private static string Snapshot(GameHarness game)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before the stream is read, or
        // the text would be cut short.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            GameStateSnapshot.Write(w, game.Engine);
            w.WriteEndObject();
        }

        var text = new StringBuilder(Encoding.UTF8.GetString(stream.ToArray()));
        foreach (GameObject block in game.BlockHolder.Children)
        {
            text.Append(block.Name).Append(block.Position).Append(block.LocalScale);
        }

        // The refusal sound is the one permitted difference. The first replacement takes it out
        // together with the comma after it, the second handles it at the end of the list: both
        // "A,BlockRefused,B" and "A,B" become "A,B".
        text.Append(string.Join(",", game.Sounds).Replace("BlockRefused,", "", StringComparison.Ordinal).Replace(",BlockRefused", "", StringComparison.Ordinal));
        return text.ToString();
    }

    /// <summary>
    /// Writes state, links, shown kind, visibility and game tint of each board cell into one
    /// string, in a fixed order, so that equal strings mean an unchanged board.
    /// </summary>
    private static string Cells(GameHarness game)
    {
        var text = new StringBuilder();
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                text.Append(game.State(r, c)).Append(game.StartLink(r, c)).Append('>').Append(game.EndLink(r, c));
                // Empty cells have no block and add only their state and links.
                if (game.Block(r, c) is { } block)
                {
                    text.Append(':').Append(game.Shown(r, c)).Append(block.ActiveSelf).Append(game.TintOfShown(r, c));
                }

                text.Append(';');
            }
        }

        return text.ToString();
    }

    private static SBoardFeel Feel(GameHarness game) => game.Game.GameObject.GetComponent<SBoardFeel>()!;

    /// <summary>
    /// Counts the active children only, because a ghost that has faded may stay in the holder as a
    /// hidden object.
    /// </summary>
    private static int ShownCount(GameObject holder)
    {
        int n = 0;
        foreach (GameObject child in holder.Children)
        {
            n += child.ActiveSelf ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// A rough measure from 0 to 765 that leaves out alpha; it serves only to tell which of two
    /// tints is nearer to white.
    /// </summary>
    private static int Brightness(Color32 c) => c.R + c.G + c.B;

    private static IReadOnlyList<(int Row, int Col)> SolutionOf(int mission) => Desktop.MissionPaths.Solution(mission);
}
