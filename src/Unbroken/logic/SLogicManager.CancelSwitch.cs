using Unbroken.Data;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.Logic;

// Cancel blocks take two neighbours out of play while they are on the stroke. Switch blocks are
// the doors between mode groups: entering one moves the stroke into the switch's group, and the
// flag set on entry lets the stroke still back out into the group it came from.
public sealed partial class SLogicManager
{
    /// <summary>The two target cells of a cancel kind as (row, column) offset pairs, in the order they are handled; empty for any other kind.</summary>
    public static ReadOnlySpan<sbyte> GetCancelTargetOffsets(Block_Type blockType) =>
        SUtils.GetBlockTypeIsCancel(blockType) ? BlockFamilies.TargetOffsets(blockType) : [];

    private void ProcessCurrentBlockIsCancel(int[] currentBlockPosition, string lastBlockName, SBlockController currentBlockController, GameObject currentBlock, Block_Type currentBlockType)
    {
        EnterCellAsPlain(currentBlockPosition, currentBlockController, lastBlockName);
        ProcessCancelBlockHide(currentBlockPosition, currentBlockType);
    }

    private void ProcessCancelBlockHide(int[] currentBlockPosition, Block_Type currentBlockType)
    {
        if (!SUtils.GetBlockTypeIsCancel(currentBlockType))
        {
            return;
        }

        ReadOnlySpan<sbyte> offsets = BlockFamilies.TargetOffsets(currentBlockType);
        for (int i = 0; i < offsets.Length; i += 2)
        {
            int r = currentBlockPosition[0] + offsets[i];
            int c = currentBlockPosition[1] + offsets[i + 1];
            if (IsOnField(r, c))
            {
                SetCancelTypeBlockOtherBlockHide(r, c);
            }
        }
    }

    /// <summary>A target already on the stroke (the block the stroke came from, say) stays on it.</summary>
    private void SetCancelTypeBlockOtherBlockHide(int horizontalIndex, int verticalIndex)
    {
        if (_logicMapBlockState[horizontalIndex, verticalIndex] == Block_State.bsDrag)
        {
            return;
        }

        _logicMapBlockState[horizontalIndex, verticalIndex] = Block_State.bsNone;
        SUtils.GetBlockByName(BoardNames.BlockName(horizontalIndex, verticalIndex))?
            .GetComponent<SBlockController>()?.SetBlockEffect(Block_Type.btBlock_None);
    }

    /// <summary>Backing out of a cancel block shows it again and puts the targets it took back into play.</summary>
    private void ProcessLastBlockIsCancel(int[] lastBlockPosition, SBlockController lastBlockController, GameObject lastBlock, Block_Type lastBlockType)
    {
        UncoverCell(lastBlockPosition, lastBlockController, Block_State.bsCancel, lastBlockType);
        ProcessCancelBlockShow(lastBlockPosition, lastBlockType);
    }

    private void ProcessCancelBlockShow(int[] lastBlockPosition, Block_Type lastBlockType)
    {
        if (!SUtils.GetBlockTypeIsCancel(lastBlockType))
        {
            return;
        }

        ReadOnlySpan<sbyte> offsets = BlockFamilies.TargetOffsets(lastBlockType);
        for (int i = 0; i < offsets.Length; i += 2)
        {
            int r = lastBlockPosition[0] + offsets[i];
            int c = lastBlockPosition[1] + offsets[i + 1];
            if (IsOnField(r, c))
            {
                SetCancelTypeBlockOtherBlockShow(r, c);
            }
        }
    }

    /// <summary>
    /// The cell behind the cancel block is still covered at this moment (the stroke makes it the
    /// head afterwards), so a covered target is left alone; any other gets its starting state back.
    /// </summary>
    private void SetCancelTypeBlockOtherBlockShow(int horizontalIndex, int verticalIndex)
    {
        if (_logicMapBlockState[horizontalIndex, verticalIndex] == Block_State.bsDrag)
        {
            return;
        }

        var kind = (Block_Type)SUtils.CurrentMapArray()[horizontalIndex, verticalIndex];
        ProcessLogicMapBlockStateByMapConfigBlockType(horizontalIndex, verticalIndex, kind);
        SUtils.GetBlockByName(BoardNames.BlockName(horizontalIndex, verticalIndex))?
            .GetComponent<SBlockController>()?.SetBlockEffect(kind);
    }

    /// <summary>Entering a switch: the line starts afresh at it, and the stroke moves into the switch's group.</summary>
    private void ProcessCurrentBlockIsSwitch(int[] currentBlockPosition, string lastBlockName, SBlockController currentBlockController, GameObject currentBlock, Block_Type currentBlockType)
    {
        EnterCellAsPlain(currentBlockPosition, currentBlockController, lastBlockName);
        _modeChooseFlag = true;
        SetOldAndNewModeByBlockType(currentBlockType);
    }

    /// <summary>The group a switch leads from and the group it leads into.</summary>
    private void SetOldAndNewModeByBlockType(Block_Type blockType)
    {
        switch (blockType)
        {
            case Block_Type.btBlock_Switch_1:
                _oldMode = SSettings.twoMode;
                _newMode = SSettings.oneMode;
                break;
            case Block_Type.btBlock_Switch_2:
                _oldMode = SSettings.oneMode;
                _newMode = SSettings.twoMode;
                break;
            case Block_Type.btBlock_Switch_3:
                _oldMode = SSettings.twoMode;
                _newMode = SSettings.threeMode;
                break;
        }
    }

    /// <summary>Backing out of a switch returns the stroke wholly to the group the switch is entered from.</summary>
    private void ProcessLastBlockIsSwitchByLastBlockType(
        int[] lastBlockPosition,
        SBlockController lastBlockController,
        GameObject lastBlock,
        Block_Type lastBlockType,
        int[] currentBlockPosition,
        GameObject currentBlock,
        SBlockController currentBlockController)
    {
        int r = lastBlockPosition[0];
        int c = lastBlockPosition[1];
        _logicMapBlockState[r, c] = Block_State.bsSwitch;
        _logicMapBlockStartState[r, c] = string.Empty;
        _modeChooseFlag = false;
        switch (lastBlockType)
        {
            case Block_Type.btBlock_Switch_1:
            case Block_Type.btBlock_Switch_3:
                _oldMode = SSettings.twoMode;
                _newMode = SSettings.twoMode;
                break;
            case Block_Type.btBlock_Switch_2:
                _oldMode = SSettings.oneMode;
                _newMode = SSettings.oneMode;
                break;
        }

        lastBlockController.SetBlockEffect(lastBlockType);
    }

    /// <summary>
    /// Backing out of the first cell after a switch: the switch is the head again, still open
    /// both ways, and the cell given back is a plain uncovered block.
    /// </summary>
    private void ProcessLastBlockIsSwitchByCurrentBlockType(
        int[] lastBlockPosition,
        SBlockController lastBlockController,
        GameObject lastBlock,
        Block_Type lastBlockType,
        Block_Type currentBlockType,
        int[] currentBlockPosition,
        GameObject currentBlock,
        SBlockController currentBlockController)
    {
        int sr = currentBlockPosition[0];
        int sc = currentBlockPosition[1];
        _logicMapBlockState[sr, sc] = Block_State.bsDown;
        _logicMapBlockEndState[sr, sc] = string.Empty;
        _modeChooseFlag = true;
        SetOldAndNewModeByBlockType(currentBlockType);
        currentBlockController.SetBlockEffect(Block_Type.btBlock_Spot);

        int lr = lastBlockPosition[0];
        int lc = lastBlockPosition[1];
        _logicMapBlockState[lr, lc] = Block_State.bsNormal;
        _logicMapBlockStartState[lr, lc] = string.Empty;
        lastBlockController.SetBlockEffect(GetLogicMapBlockStartEndState(lastBlockPosition));
    }
}
