/*
 * Checks the lookups that the stroke, the hint and the end of a mission rest on: which piece a
 * cell shows, where a block lies, and whether the board is complete. Most tests use mission 25 and
 * write straight into the grids of SLogicManager, so a case is set up without drawing a stroke and
 * the rules are asked about exactly that content. The rest check names, colour conversion and the
 * state each kind starts with.
 */
using System.Numerics;
using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.Tests.Game;

public sealed class BoardLookupTests
{
    // Neighbours of Block_3_7 on mission 25, by the side they lie on.
    private const string Above = "Block_4_7";
    /// <summary>
    /// Rows count upwards, so the block below has the smaller row number.
    /// </summary>
    private const string Below = "Block_2_7";
    private const string LeftOf = "Block_3_6";
    private const string RightOf = "Block_3_8";
    private const string Self = "Block_3_7";

    /// <summary>
    /// A start link naming the cell itself stands for no side, so the end link alone picks the
    /// piece, and with no usable end it is a spot. Two different sides give the same piece in
    /// either order. The same side twice, or a second link to a diagonal cell, falls back to
    /// btBlock_Normal, while a diagonal start link with no end gives btBlock_None.
    /// </summary>
    [Theory]
    [InlineData("", "", Block_Type.btBlock_Normal)]
    [InlineData("", RightOf, Block_Type.btBlock_Normal)]
    [InlineData(Self, "", Block_Type.btBlock_Spot)]
    [InlineData(Self, Above, Block_Type.btBlock_Up)]
    [InlineData(Self, Below, Block_Type.btBlock_Down)]
    [InlineData(Self, LeftOf, Block_Type.btBlock_Left)]
    [InlineData(Self, RightOf, Block_Type.btBlock_Right)]
    [InlineData(Self, "Block_5_8", Block_Type.btBlock_Spot)]
    [InlineData(Above, "", Block_Type.btBlock_Up)]
    [InlineData(Below, "", Block_Type.btBlock_Down)]
    [InlineData(LeftOf, "", Block_Type.btBlock_Left)]
    [InlineData(RightOf, "", Block_Type.btBlock_Right)]
    [InlineData("Block_4_8", "", Block_Type.btBlock_None)]
    [InlineData(Above, Below, Block_Type.btBlock_Up_Down)]
    [InlineData(Below, Above, Block_Type.btBlock_Up_Down)]
    [InlineData(Above, LeftOf, Block_Type.btBlock_Up_Left)]
    [InlineData(RightOf, Above, Block_Type.btBlock_Up_Right)]
    [InlineData(Below, LeftOf, Block_Type.btBlock_Down_Left)]
    [InlineData(RightOf, Below, Block_Type.btBlock_Down_Right)]
    [InlineData(LeftOf, RightOf, Block_Type.btBlock_Left_Right)]
    [InlineData(Above, Above, Block_Type.btBlock_Normal)]
    [InlineData(Above, "Block_4_8", Block_Type.btBlock_Normal)]
    public void StrokePieceFollowsTheSidesOfBothLinks(string start, string end, Block_Type expected)
    {
        using var game = new GameHarness(25, 25);
        // The links are planted by hand, which allows pairs that no real stroke would leave, such
        // as both pointing to the same side.
        game.Logic.logicMapBlockStartState[3, 7] = start;
        game.Logic.logicMapBlockEndState[3, 7] = end;

        Assert.Equal(expected, game.Logic.GetLogicMapBlockStartEndState([3, 7]));
    }

    [Fact]
    public void AHiddenNextBlockLiesOnNoSide()
    {
        using var game = new GameHarness(25, 25);
        game.Block(3, 8)!.SetActive(false);
        game.Logic.logicMapBlockStartState[3, 7] = LeftOf;
        game.Logic.logicMapBlockEndState[3, 7] = RightOf;

        // The two lookups treat a hidden neighbour differently: as an end it has no side, as a
        // start it still has one. With the end side gone, the left and right links no longer make
        // btBlock_Left_Right.
        Assert.Equal(Drag_Type.dtNone, game.Logic.GetBlockEndState(Self, RightOf));
        Assert.Equal(Drag_Type.dtRight, game.Logic.GetBlockStartState(Self, RightOf));
        Assert.Equal(Block_Type.btBlock_Normal, game.Logic.GetLogicMapBlockStartEndState([3, 7]));
    }

    [Theory]
    [InlineData("Block_6_13", 6, 13)]
    [InlineData("Block_3_10", 3, 10)]
    [InlineData("Block_1_1", 1, 1)]
    public void LogicPositionIsReadBackFromTheName(string name, int row, int col)
    {
        // Both numbers may have one or two digits, so the name has to be split at its underscores
        // and not read at fixed places.
        Assert.Equal([row, col], SUtils.GetLogicPosByName(name));
    }

    [Fact]
    public void BlockNamesAndMissionKeysComeFromTables()
    {
        // Same asks for one and the same string object, so a name built anew on each call would
        // fail even with equal text.
        Assert.Same(BoardNames.BlockName(3, 10), BoardNames.BlockName(3, 10));
        Assert.Equal("Block_3_10", BoardNames.BlockName(3, 10));
        Assert.Equal("Mission_80", BoardNames.MissionKey(80));
        Assert.Same(BoardNames.MissionKey(7), BoardNames.MissionKey(7));
        Assert.Equal("btBlock_Active_UpAndRight", BoardNames.TypeName(Block_Type.btBlock_Active_UpAndRight));
    }

    [Fact]
    public void StartAndFirstKindAreFoundInRowMajorOrder()
    {
        using var game = new GameHarness(25, 25);

        // The lookup takes no game as an argument and answers for the board the harness has just
        // built.
        Assert.Equal("Block_2_7", SUtils.GetStartBlockName());
        // Mission 25 has keys at 2_6 and 4_6: the lower row comes first.
        Assert.Equal("Block_2_6", SUtils.GetBlockNameByBlockType(Block_Type.btBlock_Key));
        Assert.Equal("Block_4_8", SUtils.GetBlockNameByBlockType(Block_Type.btBlock_Lock));
        Assert.Equal("", SUtils.GetBlockNameByBlockType(Block_Type.btBlock_Switch_1));
    }

    [Fact]
    public void BoardJudgementCountsWaitingAndStrokeCells()
    {
        using var game = new GameHarness(25, 25);
        // This is the manager's own array and not a copy, so the writes below change what
        // GetLogicMapState judges.
        Block_State[,] grid = game.Logic.logicMapBlockState;
        Assert.Equal(Logic_Map_Type.lmtAllNormal, game.Logic.GetLogicMapState());

        // Everything on the stroke but for one closed lock: still waiting.
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                if (grid[r, c] != Block_State.bsNone)
                {
                    grid[r, c] = Block_State.bsDrag;
                }
            }
        }

        grid[2, 7] = Block_State.bsDown;
        // One waiting cell among covered ones is enough to keep the board incomplete, and a closed
        // lock counts as waiting.
        grid[4, 8] = Block_State.bsLock;
        Assert.Equal(Logic_Map_Type.lmtHaveDownOrDrag, game.Logic.GetLogicMapState());

        // Disabled, marked and empty cells never keep a board from being complete.
        grid[4, 8] = Block_State.bsDisable;
        grid[3, 5] = Block_State.bsOK;
        grid[3, 6] = Block_State.bsError;
        grid[1, 5] = Block_State.bsNone;
        // With the lock disabled nothing waits any more. The cells marked OK, wrong or empty stand
        // in for covered ones and must not hold the board back.
        Assert.Equal(Logic_Map_Type.lmtHaveNotNormalAndSpecial, game.Logic.GetLogicMapState());

        // Row 0 and column 0 are not part of the board.
        grid[0, 3] = Block_State.bsNormal;
        grid[3, 0] = Block_State.bsNormal;
        Assert.Equal(Logic_Map_Type.lmtHaveNotNormalAndSpecial, game.Logic.GetLogicMapState());
    }

    [Fact]
    public void ClearingEmptiesTheEdgesOfTheGridsToo()
    {
        using var game = new GameHarness(25, 25);
        // The marks go into row 0 and column 0, which the judgement of the board passes over, so a
        // clear that started at 1 would leave them behind.
        game.Logic.logicMapBlockState[0, 0] = Block_State.bsDrag;
        game.Logic.logicMapBlockStartState[0, 4] = "x";
        game.Logic.logicMapBlockEndState[5, 0] = "y";

        game.Logic.ClearAllLogicMapData();

        Assert.Equal(Block_State.bsNone, game.Logic.logicMapBlockState[0, 0]);
        Assert.Equal("", game.Logic.logicMapBlockStartState[0, 4]);
        Assert.Equal("", game.Logic.logicMapBlockEndState[5, 0]);
        Assert.Equal(1, game.Logic.oldMode);
        Assert.Equal(1, game.Logic.newMode);
        Assert.False(game.Logic.modeChooseFlag);
    }

    /// <summary>
    /// A channel is held between 0 and 1, multiplied by 255 and rounded, with halves going to the
    /// even number: 0.5 gives 127.5 and so 128, while 2.5 / 255 gives 2.5 and so 2.
    /// </summary>
    [Theory]
    [InlineData(0.78431374f, 200)]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(1.5f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(2.5f / 255f, 2)]
    public void TableColoursBecomeWholeBytes(float channel, byte expected)
    {
        var c = SUtils.ToColor32(new Vector4(channel, channel, channel, 1f));
        Assert.Equal(expected, c.R);
        Assert.Equal(255, c.A);
    }

    [Fact]
    public void InitialStatesFollowTheBlockKind()
    {
        using var game = new GameHarness(25, 25);
        SLogicManager logic = game.Logic;
        (Block_Type Kind, Block_State State)[] table =
        [
            (Block_Type.btBlock_Start, Block_State.bsNormal),
            (Block_Type.btBlock_Normal, Block_State.bsNormal),
            (Block_Type.btBlock_None, Block_State.bsNone),
            (Block_Type.btBlock_Disable, Block_State.bsDisable),
            (Block_Type.btBlock_Key, Block_State.bsKey),
            (Block_Type.btBlock_Lock, Block_State.bsLock),
            (Block_Type.btBlock_Arrow_Right_Down, Block_State.bsDirection),
            (Block_Type.btBlock_More_Up, Block_State.bsMore),
            (Block_Type.btBlock_Active_More_Type_3, Block_State.bsActive),
            (Block_Type.btBlock_Cancel_Left_Right, Block_State.bsCancel),
            (Block_Type.btBlock_Switch_3, Block_State.bsSwitch),
        ];
        foreach ((Block_Type kind, Block_State state) in table)
        {
            // No kind in the table starts as bsError, so the old value cannot pass for a result:
            // the call has to write the cell each time, even for bsNone.
            logic.logicMapBlockState[1, 1] = Block_State.bsError;
            logic.ProcessLogicMapBlockStateByMapConfigBlockType(1, 1, kind);
            Assert.Equal(state, logic.logicMapBlockState[1, 1]);
        }

        // Kinds that are only drawings leave the cell alone.
        logic.logicMapBlockState[1, 1] = Block_State.bsError;
        logic.ProcessLogicMapBlockStateByMapConfigBlockType(1, 1, Block_Type.btBlock_Up_Left);
        logic.ProcessLogicMapBlockStateByMapConfigBlockType(1, 1, Block_Type.btBlock_Unlock);
        logic.ProcessLogicMapBlockStateByMapConfigBlockType(1, 1, Block_Type.btBlock_Arrow_OK);
        // Here the same mark has to survive all three calls.
        Assert.Equal(Block_State.bsError, logic.logicMapBlockState[1, 1]);
    }
}
