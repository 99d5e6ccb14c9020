/*
 * Moves a stroke over the board by keeping three grids in step: the state of each cell, and the
 * names of the blocks before and after it on the stroke. The head is the cell in bsDown and the
 * cells behind it are bsDrag, so a step hands bsDown from one cell to its neighbour.
 * ProcessBlockChoose finds head and target, lets a ProcessLastBlockState method change the old
 * head, and only then lets EnterTarget change the target. Pictures are worked out from the two
 * links by GetLogicMapBlockStartEndState, so links must be written before a cell is drawn.
 * ClearStroke empties the links and restores the states for the next stroke.
 */
using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Media;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.Logic;

/// <summary>
/// The stroke: the finger's world point moves the head one block per call, forward into a
/// reachable neighbour or back onto the cell behind it; lifting the finger throws the stroke away.
/// </summary>
public sealed partial class SLogicManager
{
    /// <summary>
    /// The forward and back clips go through PlayStepSound, which may change their pitch; the
    /// success and lift clips go straight to PlaySound.
    /// </summary>
    private const string SoundBlockForward = "BlockForward";
    private const string SoundBlockBack = "BlockBack";
    private const string SoundSuccess = "Success";
    private const string SoundMouseUp = "MouseUp";

    /// <summary>One press or drag frame of a stroke begun on the start block.</summary>
    public void ProcessBlockChoose(Vector3 worldBlockPosition)
    {
        // Completion is judged before anything else, so the call after the one that covered the
        // last waiting cell is the one that passes the mission.
        if (TryPassCoveredBoard())
        {
            return;
        }

        Logic_Map_Type mapState = GetLogicMapState();

        int[,] map = SUtils.CurrentMapArray();
        string startName = SUtils.GetStartBlockName();
        GameObject? startBlock = SUtils.GetBlockByName(startName);
        if (startBlock is null)
        {
            return;
        }

        // The first call of a stroke only puts the start block down and returns, wherever the
        // finger is; the finger's point counts from the next call on.
        int[] startPosition = SUtils.ReadLogicPosByName(startName, _startCell);
        if (mapState != Logic_Map_Type.lmtHaveDownOrDrag
            && map[startPosition[0], startPosition[1]] == (int)Block_Type.btBlock_Start)
        {
            // A lift does not reset this position, so a new stroke has to set it here before the
            // same-block test further down reads it.
            _lastBlockPosition = startBlock.Position;
            _logicMapBlockState[startPosition[0], startPosition[1]] = Block_State.bsDown;
            // The start block is linked to itself. That marks it as the beginning of the line, and
            // the drawing code turns a self link without an end link into btBlock_Spot.
            _logicMapBlockStartState[startPosition[0], startPosition[1]] = startName;
            startBlock.GetComponent<SBlockController>()?.SetBlockEffect(GetLogicMapBlockStartEndState(startPosition));
            PlayStepSound(SoundBlockForward);
            return;
        }

        // A drag sends many points over one block. While the nearest block is still the one
        // handled last, there is nothing to do, and going on would repeat the step and its sound.
        GameObject? nearestBlock = SUtils.GetBlockByName(SUtils.GetNearestDistanceBlockName(worldBlockPosition));
        if (nearestBlock is null || SUtils.IsSamePosition(nearestBlock.Position, _lastBlockPosition))
        {
            return;
        }

        // The nearest block only shows that the finger has moved on. The block actually stepped to
        // is chosen separately from the states, the end links and the switch mode, so it need not
        // be the nearest one.
        string targetName = SUtils.GetWorldBlockPositionNearestCanToBlockName(
            worldBlockPosition, _logicMapBlockState, _logicMapBlockEndState, _modeChooseFlag, _oldMode, _newMode);
        GameObject? targetBlock = SUtils.GetBlockByName(targetName);
        if (targetBlock is null)
        {
            return;
        }

        // Target and head are read with different arrays, _targetCell and _headCell, because both
        // positions are in use together below; with a shared one the second read could overwrite
        // the first.
        int[] targetPosition = SUtils.ReadLogicPosByName(targetName, _targetCell);
        var targetType = (Block_Type)map[targetPosition[0], targetPosition[1]];

        // The head is looked up from the state grid before any handler runs, because the handlers
        // move bsDown from it to the target.
        Vector3 headWorldPosition = SUtils.getCurrentDownBlockPosition(_logicMapBlockState);
        string headName = SUtils.GetBlockNameByWorldBlockPositionInBlockHolders(headWorldPosition);
        int[] headPosition = SUtils.ReadLogicPosByName(headName, _headCell);
        GameObject? headBlock = SUtils.GetBlockByLogicPositionInBlockHolders(headPosition[0], headPosition[1]);
        if (headBlock is null)
        {
            return;
        }

        SBlockController? headController = headBlock.GetComponent<SBlockController>();
        SBlockController? targetController = targetBlock.GetComponent<SBlockController>();
        if (headController is null || targetController is null)
        {
            return;
        }

        // The old head goes first, because its handlers choose by the target's state and
        // EnterTarget overwrites that. Forward from A to a plain B: A becomes bsDrag with end link
        // B, then B becomes bsDown with start link A. Back from B to A: B is uncovered, then A
        // turns from bsDrag to bsDown and loses its end link.
        if (_logicMapBlockState[headPosition[0], headPosition[1]] == Block_State.bsDown)
        {
            if (_logicMapBlockState[targetPosition[0], targetPosition[1]] == Block_State.bsDrag)
            {
                ProcessLastBlockStateIsDrag(headPosition, targetPosition, headController, headBlock, targetBlock, targetController);
            }
            else
            {
                ProcessLastBlockStateIsNotDrag(headPosition, targetPosition, headController, headBlock, targetBlock, targetName);
            }
        }

        EnterTarget(headPosition, headName, targetPosition, targetController, targetBlock, targetType);

        // Read after both handlers, the old head's state tells what happened: bsDrag means it was
        // covered by a step forward, another state means it was not. An arrow that refused the
        // stroke leaves the head in bsDown and is not in bsDown itself, so the extra test keeps
        // that case silent.
        Block_State oldHeadState = _logicMapBlockState[headPosition[0], headPosition[1]];
        if (oldHeadState != Block_State.bsDrag
            && !string.Equals(headName, targetName, StringComparison.Ordinal)
            && (!SUtils.GetBlockTypeIsDirection(targetType)
                || _logicMapBlockState[targetPosition[0], targetPosition[1]] == Block_State.bsDown))
        {
            PlayStepSound(SoundBlockBack);
        }

        if (oldHeadState == Block_State.bsDrag)
        {
            PlayStepSound(SoundBlockForward);
        }

        // Disabled blocks show or hide by the uncovered plain blocks around them, so they are
        // refreshed only once both cells have their new states.
        ProcessSpecialBlock();
        // Recorded even when an arrow refused the stroke, so further points over that same block
        // return early instead of trying again.
        _lastBlockPosition = targetBlock.Position;
    }

    /// <summary>
    /// Passes the mission when the stroke covers every waiting cell; false, changing nothing,
    /// while a cell still waits. A covered board is passed by the next stroke point, or by a key
    /// pressed before that point comes (the keys may open a panel that would end the stroke).
    /// </summary>
    public bool TryPassCoveredBoard()
    {
        if (GetLogicMapState() != Logic_Map_Type.lmtHaveNotNormalAndSpecial)
        {
            return false;
        }

        SGameManager.Instance.OnCurrentMissionOver();
        PlaySound(SoundSuccess);
        SetPassCurrentMissionBlockColor();
        return true;
    }

    /// <summary>The finger lifted on an unfinished board: every block goes back to how it started.</summary>
    public void ProcessBlockMouseUp()
    {
        PlaySound(SoundMouseUp);
        ClearStroke();
    }

    /// <summary>Whether a stroke is on the board (at least its first block).</summary>
    public bool HasStroke => GetLogicMapState() == Logic_Map_Type.lmtHaveDownOrDrag;

    /// <summary>The cell the stroke ends on, or false when there is no stroke.</summary>
    public bool TryGetHead(out int row, out int col)
    {
        for (row = 1; row <= SSettings.blockMaxRow; row++)
        {
            for (col = 1; col <= SSettings.blockMaxCol; col++)
            {
                if (_logicMapBlockState[row, col] == Block_State.bsDown)
                {
                    return true;
                }
            }
        }

        // After a full scan the loops leave row 7 and column 14, one past the field. Both are set
        // to 0, which is no playable cell either, so a caller gets a fixed answer along with
        // false.
        row = 0;
        col = 0;
        return false;
    }

    /// <summary>Every block back to its starting state, silently: what a lift does, without its sound.</summary>
    public void ClearStroke()
    {
        // Works through the whole field, not just the stroke, because special blocks also change
        // cells the stroke never entered: a lock opens, more pieces go blank, targets come into
        // play. A cell for which no block is found keeps its links and state.
        int[,] map = SUtils.CurrentMapArray();
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                GameObject? block = SUtils.GetBlockByName(BoardNames.BlockName(r, c));
                if (block is null)
                {
                    continue;
                }

                var kind = (Block_Type)map[r, c];
                _logicMapBlockStartState[r, c] = string.Empty;
                _logicMapBlockEndState[r, c] = string.Empty;
                RestoreCellState(r, c, kind);
                // Has to follow RestoreCellState, which may give the target of an active block its
                // built state and so bring it into play; this call sets it back to bsNone and
                // hides it. As it runs after each restored cell, the targets are out of play again
                // when the loop ends.
                SetActiveTypeBlockActive();
                block.GetComponent<SBlockController>()?.SetBlockBackEffect(block, kind);
            }
        }
    }

    /// <summary>The stroke piece a cell shows, from the sides its two links lie on.</summary>
    public Block_Type GetLogicMapBlockStartEndState(int[] blockLogicPosition)
    {
        int row = blockLogicPosition[0];
        int col = blockLogicPosition[1];
        string start = _logicMapBlockStartState[row, col];
        string end = _logicMapBlockEndState[row, col];
        string self = BoardNames.BlockName(row, col);
        var kind = (Block_Type)SUtils.CurrentMapArray()[row, col];
        bool isSwitch = SUtils.GetBlockTypeIsSwitch(kind);

        // Without a start link the cell is not on the stroke and is drawn plain. This is why a
        // handler that uncovers a cell empties the link before asking for the picture.
        if (string.IsNullOrEmpty(start))
        {
            return Block_Type.btBlock_Normal;
        }

        bool startIsSelf = string.Equals(start, self, StringComparison.Ordinal);
        if (string.IsNullOrEmpty(end))
        {
            if (startIsSelf)
            {
                return Block_Type.btBlock_Spot;
            }

            // No end link means the cell is the head, so only the half toward the previous cell is
            // drawn: a head at row 3, column 4 entered from column 3 gives btBlock_Left. A head on
            // a switch shows a spot instead, as the line is not drawn across the step into a
            // switch.
            Drag_Type from = GetBlockStartState(self, start);
            if (isSwitch && from != Drag_Type.dtNone)
            {
                return Block_Type.btBlock_Spot;
            }

            return HalfPiece(from, Block_Type.btBlock_None);
        }

        Drag_Type to = GetBlockEndState(self, end);
        if (startIsSelf)
        {
            return HalfPiece(to, Block_Type.btBlock_Spot);
        }

        // A switch the stroke has left shows only the half toward the next cell, matching the old
        // head before it, which keeps the picture it had.
        if (isSwitch)
        {
            return HalfPiece(to, Block_Type.btBlock_Normal);
        }

        // An ordinary covered cell joins its two sides. Row 3, column 4, entered from column 3 and
        // left toward row 4, has its links on the left and up sides and becomes btBlock_Up_Left.
        return JoinPiece(GetBlockStartState(self, start), to);
    }

    /// <summary>The side of block <paramref name="blockName"/> on which block <paramref name="blockStartName"/> lies.</summary>
    public Drag_Type GetBlockStartState(string blockName, string blockStartName) => SideOf(blockName, blockStartName);

    /// <summary>Like <see cref="GetBlockStartState"/>, but a hidden next block is on no side at all.</summary>
    public Drag_Type GetBlockEndState(string blockName, string blockEndName)
    {
        // The block is fetched by cell so that a hidden one is found too and can be told from a
        // shown one. With dtNone as the answer the picture falls back to a spot on the start block
        // and to btBlock_Normal on other cells.
        BoardNames.TryParseBlockName(blockEndName, out int endRow, out int endCol);
        GameObject? endBlock = SUtils.GetBlockByLogicPositionInBlockHolders(endRow, endCol);
        if (endBlock is not null && !endBlock.ActiveSelf)
        {
            return Drag_Type.dtNone;
        }

        return SideOf(blockName, blockEndName);
    }

    /// <summary>Step back: the head is abandoned and the right handler puts it back as it was.</summary>
    public void ProcessLastBlockStateIsDrag(
        int[] lastBlockPosition,
        int[] currentBlockPosition,
        SBlockController lastBlockController,
        GameObject lastBlock,
        GameObject currentBlock,
        SBlockController currentBlockController)
    {
        // Kinds come from the mission map, because entering a cell replaced its own state with
        // bsDown and the state no longer tells a key from a plain block.
        int[,] map = SUtils.CurrentMapArray();
        var lastType = (Block_Type)map[lastBlockPosition[0], lastBlockPosition[1]];
        var currentType = (Block_Type)map[currentBlockPosition[0], currentBlockPosition[1]];

        // The order of the tests decides when two of them fit. A head on a more piece that steps
        // back onto an arrow goes to ProcessLastBlockIsOK, since the test for an arrow underneath
        // comes before the tests for more, active, cancel and switch heads.
        if (lastType == Block_Type.btBlock_Lock)
        {
            ProcessLastBlockIsLock(lastBlockPosition, lastBlockController, lastBlock);
        }
        else if (lastType == Block_Type.btBlock_Key)
        {
            ProcessLastBlockIsKey(lastBlockPosition, lastBlockController, lastBlock);
        }
        else if (SUtils.GetBlockTypeIsDirection(lastType))
        {
            ProcessLastBlockIsDirection(lastBlockPosition, lastBlockController, lastBlock, lastType);
        }
        else if (SUtils.GetBlockTypeIsDirection(currentType))
        {
            ProcessLastBlockIsOK(lastBlockPosition, currentBlockPosition, lastBlock.Name, currentBlockController, currentBlock);
        }
        else if (SUtils.GetBlockTypeIsMore(lastType))
        {
            ProcessLastBlockIsMore(lastBlockPosition, lastBlockController, lastBlock, lastType);
        }
        else if (SUtils.GetBlockTypeIsActive(lastType))
        {
            ProcessLastBlockIsActive(lastBlockPosition, lastBlockController, lastBlock, lastType);
        }
        else if (SUtils.GetBlockTypeIsCancel(lastType))
        {
            ProcessLastBlockIsCancel(lastBlockPosition, lastBlockController, lastBlock, lastType);
        }
        else if (SUtils.GetBlockTypeIsSwitch(lastType))
        {
            ProcessLastBlockIsSwitchByLastBlockType(
                lastBlockPosition, lastBlockController, lastBlock, lastType, currentBlockPosition, currentBlock, currentBlockController);
        }
        else if (SUtils.GetBlockTypeIsSwitch(currentType))
        {
            ProcessLastBlockIsSwitchByCurrentBlockType(
                lastBlockPosition, lastBlockController, lastBlock, lastType, currentType, currentBlockPosition, currentBlock, currentBlockController);
        }
        else
        {
            // State and start link are reset before drawing, so the picture comes out as
            // btBlock_Normal. The end link needs no reset: a head has none, because EnterTarget
            // empties it when the stroke steps back onto a cell.
            _logicMapBlockState[lastBlockPosition[0], lastBlockPosition[1]] = Block_State.bsNormal;
            _logicMapBlockStartState[lastBlockPosition[0], lastBlockPosition[1]] = string.Empty;
            lastBlockController.SetBlockEffect(GetLogicMapBlockStartEndState(lastBlockPosition));
        }
    }

    /// <summary>Step forward: the old head becomes a covered cell linked to the target, if the target lets it.</summary>
    public void ProcessLastBlockStateIsNotDrag(
        int[] lastBlockPosition,
        int[] currentBlockPosition,
        SBlockController lastBlockController,
        GameObject lastBlock,
        GameObject currentBlock,
        string currentBlockName)
    {
        Block_State target = _logicMapBlockState[currentBlockPosition[0], currentBlockPosition[1]];

        // A covered target is the step back, which the caller takes another way.
        if (target == Block_State.bsDrag || !BlockFamilies.MayEnter(target))
        {
            return;
        }

        // The target still has the state it had before the step, as EnterTarget runs later. Keys,
        // opened locks and other enterable kinds take the ordinary step; their own effects are
        // added when EnterTarget reaches them.
        switch (target)
        {
            case Block_State.bsDirection:
                ProcessLastBlockStateIsDirection(lastBlockPosition, currentBlockPosition, lastBlockController, currentBlockName);
                break;
            case Block_State.bsSwitch:
                // The piece is left as it was: the line is not drawn across the step into a switch.
                _logicMapBlockState[lastBlockPosition[0], lastBlockPosition[1]] = Block_State.bsDrag;
                _logicMapBlockEndState[lastBlockPosition[0], lastBlockPosition[1]] = currentBlockName;
                break;
            default:
                ProcessLastBlockStateAndEffect(lastBlockPosition, lastBlockController, currentBlockName);
                break;
        }
    }

    /// <summary>An ordinary step forward seen from the old head.</summary>
    public void ProcessLastBlockStateAndEffect(int[] lastBlockPosition, SBlockController lastBlockController, string currentBlockName)
    {
        // The end link is written before drawing because the picture changes with it, from a half
        // piece to a joined one.
        _logicMapBlockState[lastBlockPosition[0], lastBlockPosition[1]] = Block_State.bsDrag;
        _logicMapBlockEndState[lastBlockPosition[0], lastBlockPosition[1]] = currentBlockName;
        lastBlockController.SetBlockEffect(GetLogicMapBlockStartEndState(lastBlockPosition));
        // Settles the switch mode: the flag is dropped and the old mode catches up with the new
        // one. These fields feed the choice of the next target. Steps toward an arrow or a switch
        // do not touch them here.
        _modeChooseFlag = false;
        _oldMode = _newMode;
    }

    /// <summary>A step toward an arrow block: the old head is covered only if the arrow may be entered from it.</summary>
    public void ProcessLastBlockStateIsDirection(
        int[] lastBlockPosition,
        int[] currentBlockPosition,
        SBlockController lastBlockController,
        string currentBlockName)
    {
        var arrowType = (Block_Type)SUtils.CurrentMapArray()[currentBlockPosition[0], currentBlockPosition[1]];
        // On a refusal the old head stays in bsDown with no end link. EnterTarget still calls
        // ProcessCurrentBlockIsDirection afterwards, since the arrow keeps bsDirection either way,
        // so that handler is reached for refused steps too.
        if (!IsCanMoveToDirectionBlock(arrowType, lastBlockPosition, currentBlockPosition))
        {
            return;
        }

        _logicMapBlockState[lastBlockPosition[0], lastBlockPosition[1]] = Block_State.bsDrag;
        _logicMapBlockEndState[lastBlockPosition[0], lastBlockPosition[1]] = currentBlockName;
        lastBlockController.SetBlockEffect(GetLogicMapBlockStartEndState(lastBlockPosition));
    }

    private void EnterTarget(
        int[] headPosition,
        string headName,
        int[] targetPosition,
        SBlockController targetController,
        GameObject targetBlock,
        Block_Type targetType)
    {
        int tr = targetPosition[0];
        int tc = targetPosition[1];
        // Chooses by state, not by kind, so a lock is entered only once it has become bsUnlock.
        // States without a case, such as bsNone and bsLock, leave the target as it is.
        switch (_logicMapBlockState[tr, tc])
        {
            case Block_State.bsNormal:
                _logicMapBlockState[tr, tc] = Block_State.bsDown;
                _logicMapBlockStartState[tr, tc] = headName;
                targetController.SetBlockEffect(GetLogicMapBlockStartEndState(targetPosition));
                break;
            case Block_State.bsDrag:
                // Stepping back keeps the start link and empties only the end link, so the cell is
                // drawn as a head again, still joined to the cell before it.
                _logicMapBlockState[tr, tc] = Block_State.bsDown;
                _logicMapBlockEndState[tr, tc] = string.Empty;
                targetController.SetBlockEffect(GetLogicMapBlockStartEndState(targetPosition));
                break;
            case Block_State.bsKey:
                ProcessCurrentBlockIsKey(targetPosition, targetController, targetBlock, headName);
                break;
            case Block_State.bsUnlock:
                ProcessCurrentBlockIsUnlock(targetPosition, targetController, targetBlock, headName);
                break;
            case Block_State.bsDirection:
                ProcessCurrentBlockIsDirection(headPosition, targetPosition, headName, targetController, targetBlock);
                break;
            case Block_State.bsOK:
                ProcessCurrentBlockIsOK(targetPosition, headName, targetController, targetBlock);
                break;
            case Block_State.bsMore:
                ProcessCurrentBlockIsMore(targetPosition, targetController, headName, targetBlock);
                break;
            case Block_State.bsActive:
                ProcessCurrentBlockIsActive(targetPosition, headName, targetController, targetBlock, targetType);
                break;
            case Block_State.bsCancel:
                ProcessCurrentBlockIsCancel(targetPosition, headName, targetController, targetBlock, targetType);
                break;
            case Block_State.bsSwitch:
                ProcessCurrentBlockIsSwitch(targetPosition, headName, targetController, targetBlock, targetType);
                break;
        }
    }

    private void RestoreCellState(int r, int c, Block_Type kind)
    {
        // Kinds with a built state get it back whatever the stroke did to them. A switch also
        // returns the mode fields to oneMode, so the next stroke does not begin in a mode chosen
        // during this one.
        if (BlockFamilies.BuiltState(kind) is { } built)
        {
            _logicMapBlockState[r, c] = built;
            if (BlockFamilies.FamilyOf(kind) == BlockFamily.Switch)
            {
                _oldMode = SSettings.oneMode;
                _newMode = SSettings.oneMode;
                _modeChooseFlag = false;
            }

            return;
        }

        // A kind that is only a drawing: whatever the stroke left there goes back to plain.
        Block_State state = _logicMapBlockState[r, c];
        // Only states a stroke leaves behind are reset. Others, such as bsNone on a cell that is
        // out of play, stay as they are.
        if (state is Block_State.bsDown or Block_State.bsDrag or Block_State.bsOK or Block_State.bsError)
        {
            _logicMapBlockState[r, c] = Block_State.bsNormal;
        }
    }

    private static Drag_Type SideOf(string blockName, string otherName)
    {
        // Rows grow upward: a neighbour in a higher row lies on the up side, so from row 3 a block
        // in row 4 gives dtUp and one in row 2 gives dtDown. Distance is not checked. A diagonal
        // cell, the cell itself or a name that cannot be parsed gives dtNone.
        if (!BoardNames.TryParseBlockName(blockName, out int r, out int c)
            || !BoardNames.TryParseBlockName(otherName, out int or, out int oc))
        {
            return Drag_Type.dtNone;
        }

        if (or == r && oc != c)
        {
            return oc < c ? Drag_Type.dtLeft : Drag_Type.dtRight;
        }

        if (oc == c && or != r)
        {
            return or < r ? Drag_Type.dtDown : Drag_Type.dtUp;
        }

        return Drag_Type.dtNone;
    }

    /// <summary>
    /// The caller passes what to show when there is no side, because that differs: nothing for a
    /// head, a spot for the start block, the plain block for a switch.
    /// </summary>
    private static Block_Type HalfPiece(Drag_Type side, Block_Type whenNone) => side switch
    {
        Drag_Type.dtUp => Block_Type.btBlock_Up,
        Drag_Type.dtDown => Block_Type.btBlock_Down,
        Drag_Type.dtLeft => Block_Type.btBlock_Left,
        Drag_Type.dtRight => Block_Type.btBlock_Right,
        _ => whenNone,
    };

    private static Block_Type JoinPiece(Drag_Type from, Drag_Type to)
    {
        // Two different known sides are needed for a joined piece; anything else is drawn plain.
        // The order of the sides does not matter, so left then up gives the same piece as up then
        // left.
        if (from == Drag_Type.dtNone || to == Drag_Type.dtNone || from == to)
        {
            return Block_Type.btBlock_Normal;
        }

        bool Has(Drag_Type side) => from == side || to == side;

        if (Has(Drag_Type.dtUp) && Has(Drag_Type.dtDown))
        {
            return Block_Type.btBlock_Up_Down;
        }

        if (Has(Drag_Type.dtLeft) && Has(Drag_Type.dtRight))
        {
            return Block_Type.btBlock_Left_Right;
        }

        // Opposite pairs are dealt with above, so exactly one side is vertical and the other
        // horizontal. If it is not left it must be right, and if it is not up it must be down.
        if (Has(Drag_Type.dtUp))
        {
            return Has(Drag_Type.dtLeft) ? Block_Type.btBlock_Up_Left : Block_Type.btBlock_Up_Right;
        }

        return Has(Drag_Type.dtLeft) ? Block_Type.btBlock_Down_Left : Block_Type.btBlock_Down_Right;
    }

    /// <summary>
    /// Without an audio manager the call does nothing, so the stroke rules also run with no sound.
    /// </summary>
    private static void PlaySound(string clipName) => SAudioManager.instance?.Play(clipName, Vector3.Zero);

    // With feedback on, the step sounds climb a scale with the stroke's length (the sound itself
    // is the same clip); off, a step sounds like every other sound, at pitch 1.
    private void PlayStepSound(string clipName)
    {
        SAudioManager? audio = SAudioManager.instance;
        if (audio is null)
        {
            return;
        }

        if (!SFeedback.IsOnNow)
        {
            PlaySound(clipName);
            return;
        }

        // Counted from the grid at each sound, after the states have changed, so the length is
        // that of the stroke as it now stands: 1 when the start block goes down, 3 after two steps
        // forward, 2 again after one step back.
        int[,] map = SUtils.CurrentMapArray();
        int length = 0;
        int toCover = 0;
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                Block_State state = _logicMapBlockState[r, c];
                length += state is Block_State.bsDown or Block_State.bsDrag ? 1 : 0;
                int kind = map[r, c];
                // Counted by mission kind and not by state, so the total stays the same during a
                // stroke, even while cells are hidden or covered. Empty cells and disabled blocks
                // are left out, as the stroke does not enter them.
                toCover += kind != (int)Block_Type.btBlock_None && kind != (int)Block_Type.btBlock_Disable ? 1 : 0;
            }
        }

        audio.Play(clipName, Vector3.Zero, 1f, SStepPitch.For(length, toCover));
    }
}
