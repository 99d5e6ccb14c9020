/*
 * Exercises drawing a stroke through pointer input: starting it, moving forward and back, refusing
 * cells, completing the board and lifting the finger. Press, Drag and DragWorld each run a frame,
 * and the head moves at most one block per frame, so the number of calls and extra frames decides
 * where it ends up. The default board is a row from the start at 3,6 to 3,9; missions 25 and 11
 * supply corners and a disabled block. Results are read as cell states, links by block name, the
 * shown sprite and the sounds played since ClearSounds.
 */
using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.Tests.Game;

public sealed class StrokeTests
{
    [Fact]
    public void TouchingTheStartBlockMakesItTheHeadWithADot()
    {
        using var game = new GameHarness();
        game.ClearSounds();

        game.Press(3, 6);

        Assert.Equal(Block_State.bsDown, game.State(3, 6));
        // The start has no cell behind it, so its back link names the block itself. An empty link
        // would mean that the cell is not on the stroke.
        Assert.Equal("Block_3_6", game.StartLink(3, 6));
        Assert.Equal("", game.EndLink(3, 6));
        Assert.Equal("btBlock_Spot", game.Shown(3, 6));
        Assert.Equal(["BlockForward"], game.Sounds);
        Assert.Equal(Logic_Map_Type.lmtHaveDownOrDrag, game.Logic.GetLogicMapState());
    }

    [Fact]
    public void WhereTheTouchLandsOnTheStartBlockDoesNotMatter()
    {
        using var game = new GameHarness();
        Vector2 centre = game.ScreenOf(3, 6);

        // Near the block's corner: the stroke still begins at the block's centre.
        game.Host.PointerDown(centre.X - 35f, centre.Y + 35f);
        // The pointer event is only acted on when a frame runs.
        game.Frames(1);

        Assert.Equal(Block_State.bsDown, game.State(3, 6));
        // The stored position is the block's own and not the touch point, so the off-centre touch
        // leaves no offset in the stroke.
        Assert.Equal(game.Block(3, 6)!.Position, game.Logic.lastBlockPosition);
    }

    [Fact]
    public void HoldingTheFingerOnTheHeadChangesNothingAndIsSilent()
    {
        using var game = new GameHarness();
        game.Press(3, 6).Drag(3, 7);
        game.ClearSounds();

        game.Frames(10);
        // The finger moves off the centre but stays nearest to the head, which must count as no
        // movement.
        game.DragWorld(game.WorldOf(3, 7) + new Vector3(0.2f, 0.3f, 0f));

        Assert.Empty(game.Sounds);
        Assert.Equal(Block_State.bsDown, game.State(3, 7));
        Assert.Equal(Block_State.bsNormal, game.State(3, 8));
    }

    [Fact]
    public void AStraightRunDrawsJoinedPiecesAndStepsBack()
    {
        using var game = new GameHarness();
        game.Press(3, 6).Drag(3, 7).Drag(3, 8);

        // The sprite name lists the sides on which a piece joins its neighbours: the start joins
        // to the right, the middle on both sides and the head to the left.
        Assert.Equal("btBlock_Right", game.Shown(3, 6));
        Assert.Equal("btBlock_Left_Right", game.Shown(3, 7));
        Assert.Equal("btBlock_Left", game.Shown(3, 8));
        Assert.Equal(Block_State.bsDrag, game.State(3, 6));
        Assert.Equal(Block_State.bsDrag, game.State(3, 7));
        Assert.Equal(Block_State.bsDown, game.State(3, 8));
        Assert.Equal("Block_3_7", game.EndLink(3, 6));
        Assert.Equal("Block_3_8", game.EndLink(3, 7));
        Assert.Equal("Block_3_6", game.StartLink(3, 7));
        Assert.Equal("Block_3_7", game.StartLink(3, 8));
        game.ClearSounds();

        // Dragging to the cell behind the head takes the last step back: 3,8 is freed and loses
        // its link, and 3,7 becomes the head again with no onward link.
        game.Drag(3, 7);

        Assert.Equal(Block_State.bsNormal, game.State(3, 8));
        Assert.Equal("btBlock_Normal", game.Shown(3, 8));
        Assert.Equal("", game.StartLink(3, 8));
        Assert.Equal(Block_State.bsDown, game.State(3, 7));
        Assert.Equal("btBlock_Left", game.Shown(3, 7));
        Assert.Equal("", game.EndLink(3, 7));
        Assert.Equal(["BlockBack"], game.Sounds);
    }

    [Fact]
    public void EachStepForwardSoundsOnce()
    {
        using var game = new GameHarness();
        game.Press(3, 6);
        // The press plays BlockForward too, so it is cleared to leave only the two steps.
        game.ClearSounds();

        game.Drag(3, 7).Drag(3, 8);

        Assert.Equal(["BlockForward", "BlockForward"], game.Sounds);
    }

    [Fact]
    public void ACornerEnteredFromBelowAndLeftToTheLeft()
    {
        // Mission 25: the start at row 2, column 7; row 3 above it is plain from column 5 to 9.
        using var game = new GameHarness(25, 25);
        game.Press(2, 7).Drag(3, 7).Drag(3, 6);

        Assert.Equal("btBlock_Up", game.Shown(2, 7));
        // Row numbers grow upwards, so the stroke comes in from row 2 below and leaves to the
        // left, and the corner joins on those two sides.
        Assert.Equal("btBlock_Down_Left", game.Shown(3, 7));
        Assert.Equal("btBlock_Right", game.Shown(3, 6));
    }

    [Fact]
    public void AFingerDiagonalToTheHeadTakesTheNearestReachableBlock()
    {
        using var game = new GameHarness(25, 25);
        game.Press(2, 7);

        // Over Block_3_8 but a little nearer Block_3_7 than Block_2_8.
        Vector3 finger = game.WorldOf(3, 8) + new Vector3(-0.1f, 0f, 0f);
        // The shift to the left brings the finger closer to Block_3_7 and slightly further from
        // Block_2_8, which settles the choice between the two cells the head can reach.
        game.DragWorld(finger);

        Assert.Equal(Block_State.bsNormal, game.State(3, 8));
        Assert.Equal(Block_State.bsDown, game.State(3, 7));
        Assert.Equal(Block_State.bsNormal, game.State(2, 8));
    }

    [Fact]
    public void AFarJumpAdvancesOneBlockPerFrame()
    {
        using var game = new GameHarness();
        game.Press(3, 6);

        // The finger is three blocks away, yet this single frame takes the head only to 3,7; the
        // rest follows while the finger stays still.
        game.Drag(3, 9);
        Assert.Equal(Block_State.bsDown, game.State(3, 7));
        Assert.Equal(Block_State.bsNormal, game.State(3, 8));

        game.Frames(1);
        Assert.Equal(Block_State.bsDown, game.State(3, 8));
        Assert.Equal(Block_State.bsNormal, game.State(3, 9));

        game.Frames(1);
        Assert.Equal(Block_State.bsDown, game.State(3, 9));
    }

    [Fact]
    public void JumpingBackAlongTheStrokeTakesOneStepPerFrame()
    {
        using var game = new GameHarness(25, 25);
        game.Press(2, 7).Drag(3, 7).Drag(3, 8).Drag(3, 9).Drag(4, 9);

        // The finger leaps to a cell three steps back. The head retraces the stroke through 3,9
        // and 3,8 instead of cutting across.
        game.Drag(3, 7);
        Assert.Equal(Block_State.bsNormal, game.State(4, 9));
        Assert.Equal(Block_State.bsDown, game.State(3, 9));

        game.Frames(1);
        Assert.Equal(Block_State.bsNormal, game.State(3, 9));
        Assert.Equal(Block_State.bsDown, game.State(3, 8));

        game.Frames(1);
        Assert.Equal(Block_State.bsDown, game.State(3, 7));
        Assert.Equal(Block_State.bsNormal, game.State(3, 8));

        // Further frames show that the head stops under the finger and does not go on back to the
        // start.
        game.Frames(3);
        Assert.Equal(Block_State.bsDown, game.State(3, 7));
        Assert.Equal(Block_State.bsDrag, game.State(2, 7));
    }

    [Fact]
    public void ACoveredCellBesideTheHeadThatIsNotBehindItIsNotEntered()
    {
        // A hook: 2_7 -> 3_7 -> 3_8 -> 2_8. The head 2_8 touches the start 2_7, covered two steps back.
        using var game = new GameHarness(25, 25);
        game.Press(2, 7).Drag(3, 7).Drag(3, 8).Drag(2, 8);
        Assert.Equal(Block_State.bsDown, game.State(2, 8));

        // The only way back from 2,8 is 3,8, so the start is refused although it is adjacent. The
        // extra frames show that the refusal lasts.
        game.Drag(2, 7).Frames(3);

        Assert.Equal(Block_State.bsDown, game.State(2, 8));
        Assert.Equal(Block_State.bsDrag, game.State(2, 7));
        Assert.Equal(Block_State.bsDrag, game.State(3, 8));
    }

    [Fact]
    public void CompletionIsRecognisedOnTheFrameAfterTheLastBlockIsCovered()
    {
        using var game = new GameHarness();
        game.Press(3, 6).Drag(3, 7).Drag(3, 8).Drag(3, 9);

        // The logic already reports nothing left to cover, while the game state is still waiting
        // for input. The gap between the two lasts until the next frame.
        Assert.Equal(Logic_Map_Type.lmtHaveNotNormalAndSpecial, game.Logic.GetLogicMapState());
        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
        Assert.Equal(1, game.Game.currentMission);
        game.ClearSounds();

        game.Frames(1);

        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        // The mission number moves on at the moment of passing, not when the next board is opened.
        Assert.Equal(2, game.Game.currentMission);
        Assert.Equal(["Success"], game.Sounds);
    }

    [Fact]
    public void LiftingBetweenCoveringAndCompletionThrowsTheStrokeAway()
    {
        using var game = new GameHarness();
        game.Frames(240);
        game.Press(3, 6).Drag(3, 7).Drag(3, 8).Drag(3, 9);
        game.ClearSounds();

        // The board is fully covered but not yet judged, so a lift at this point wins over
        // completion and clears the stroke.
        game.Release();
        game.Frames(5);

        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
        Assert.Equal(1, game.Game.currentMission);
        Assert.Equal(["MouseUp"], game.Sounds);
        Assert.Equal(Logic_Map_Type.lmtAllNormal, game.Logic.GetLogicMapState());
        Assert.Equal("btBlock_Start", game.Shown(3, 6));
        for (int c = 6; c <= 9; c++)
        {
            Assert.Equal(Block_State.bsNormal, game.State(3, c));
            Assert.Equal("", game.StartLink(3, c));
            Assert.Equal("", game.EndLink(3, c));
        }

        // The start is left out here because it goes back to its own sprite, checked above.
        for (int c = 7; c <= 9; c++)
        {
            Assert.Equal("btBlock_Normal", game.Shown(3, c));
        }
    }

    [Fact]
    public void APassedBoardIsPaintedWhiteAlongTheStrokeOnTheBlackBackground()
    {
        // Mission 11 has a disabled block that is never covered.
        using var game = new GameHarness(11, 11);
        game.Frames(240);
        // The stroke circles the disabled block at 3,7 and covers the other nine cells, which is
        // enough to pass.
        game.Press(5, 7).Drag(4, 7).Drag(4, 6).Drag(3, 6).Drag(2, 6).Drag(2, 7).Drag(2, 8).Drag(3, 8).Drag(4, 8);
        game.Frames(1);

        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        var white = new Color32(255, 255, 255, 255);
        Assert.Equal(white, game.TintOfShown(5, 7));
        Assert.Equal(white, game.TintOfShown(3, 8));
        // The disabled block is not part of the stroke and has to keep its own colour, so the
        // white applies to covered cells only.
        GameObject disabled = game.Block(3, 7)!.FindChild("btBlock_Disable")!;
        Assert.Equal(new Color32(60, 125, 158, 255), disabled.Sprite!.Tint);

        Assert.Equal(new Color32(0, 0, 0, 255), game.Host.Scene.Find("Sprite_BG")!.Sprite!.Tint);
    }

    [Fact]
    public void APassedBoardStaysAsItIsBehindThePanel()
    {
        using var game = new GameHarness();
        game.Press(3, 6).Drag(3, 7).Drag(3, 8).Drag(3, 9).Frames(1);
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        game.ClearSounds();

        // Tries the finger still held from the winning stroke first and then a fresh press on the
        // start. Neither may move the stroke, make a sound or count a second pass.
        game.Drag(3, 6).Frames(3).Release();
        game.Press(3, 6).Frames(3).Release();

        Assert.Empty(game.Sounds);
        Assert.Equal(2, game.Game.currentMission);
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        Assert.Equal(Block_State.bsDown, game.State(3, 9));
        Assert.Equal(Block_State.bsDrag, game.State(3, 6));
    }

    [Fact]
    public void APressOnAnotherBlockDrawsNothingButItsLiftStillEndsTheStroke()
    {
        using var game = new GameHarness();
        game.ClearSounds();

        // A stroke begins only on the start block, so neither this press nor the drag that follows
        // covers anything.
        game.Press(3, 8).Drag(3, 7).Frames(2);
        Assert.Equal(Logic_Map_Type.lmtAllNormal, game.Logic.GetLogicMapState());
        Assert.Empty(game.Sounds);

        // The lift is handled even though no stroke was begun, and it plays its sound.
        game.Release();
        Assert.Equal(["MouseUp"], game.Sounds);
    }

    [Fact]
    public void TheStrokeKeepsFollowingAFingerOutsideTheBoard()
    {
        using var game = new GameHarness();
        game.Press(3, 6);

        // Far to the right of the board and above it: the nearest block is the last one.
        game.DragWorld(new Vector3(7f, 3f, 0f)).Frames(2);

        // The drag and two more frames make three steps, exactly the distance from 3,6 to 3,9.
        Assert.Equal(Block_State.bsDown, game.State(3, 9));
    }
}
