using Unbroken.Data;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.Logic;

// More blocks are one large block drawn in pieces: passing through any one piece covers the
// whole group, so the other pieces drop out of play while it is on the stroke. Active blocks keep
// a fixed set of neighbours hidden and out of play until the stroke enters them.
public sealed partial class SLogicManager
{
    /// <summary>The target cells of an active kind as (row, column) offset pairs, in the order they are handled; empty for any other kind.</summary>
    public static ReadOnlySpan<sbyte> GetActiveTargetOffsets(Block_Type blockType) =>
        SUtils.GetBlockTypeIsActive(blockType) ? BlockFamilies.TargetOffsets(blockType) : [];

    private void ProcessCurrentBlockIsMore(int[] currentBlockPosition, SBlockController currentBlockController, string lastBlockName, GameObject currentBlock)
    {
        EnterCellAsPlain(currentBlockPosition, currentBlockController, lastBlockName);
        ProcessOtherBlockIsMore(currentBlockPosition);
    }

    /// <summary>Every other more piece on the board goes blank and out of play: the group is covered.</summary>
    private void ProcessOtherBlockIsMore(int[] currentBlockPosition)
    {
        int[,] map = SUtils.CurrentMapArray();
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                if ((r == currentBlockPosition[0] && c == currentBlockPosition[1])
                    || !SUtils.GetBlockTypeIsMore((Block_Type)map[r, c]))
                {
                    continue;
                }

                _logicMapBlockState[r, c] = Block_State.bsNone;
                SetCellEffect(r, c, Block_Type.btBlock_None);
            }
        }
    }

    /// <summary>Backing out of a more piece brings every piece back into play with its own drawing.</summary>
    private void ProcessLastBlockIsMore(int[] lastBlockPosition, SBlockController lastBlockController, GameObject lastBlock, Block_Type lastBlockType)
    {
        UncoverCell(lastBlockPosition, lastBlockController, Block_State.bsMore, lastBlockType);
        int[,] map = SUtils.CurrentMapArray();
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                var kind = (Block_Type)map[r, c];
                if (SUtils.GetBlockTypeIsMore(kind))
                {
                    _logicMapBlockState[r, c] = Block_State.bsMore;
                    SetCellEffect(r, c, kind);
                }
            }
        }
    }

    private void ProcessCurrentBlockIsActive(int[] currentBlockPosition, string lastBlockName, SBlockController currentBlockController, GameObject currentBlock, Block_Type currentBlockType)
    {
        EnterCellAsPlain(currentBlockPosition, currentBlockController, lastBlockName);
        SetActiveTypeBlockActiveIsTrue(currentBlockType, currentBlockPosition);
    }

    /// <summary>Backing out of an active block hides its targets again and takes them out of the count.</summary>
    private void ProcessLastBlockIsActive(int[] lastBlockPosition, SBlockController lastBlockController, GameObject lastBlock, Block_Type lastBlockType)
    {
        UncoverCell(lastBlockPosition, lastBlockController, Block_State.bsActive, lastBlockType);
        SetActiveTypeBlockActiveIsFalse(lastBlockType, lastBlockPosition[0], lastBlockPosition[1]);
    }

    /// <summary>
    /// Hides the targets of every active block on the board, whether the active block itself is
    /// hidden or on the stroke; runs after a board is built and whenever the finger lifts.
    /// </summary>
    private void SetActiveTypeBlockActive()
    {
        int[,] map = SUtils.CurrentMapArray();
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                var kind = (Block_Type)map[r, c];
                if (SUtils.GetBlockTypeIsActive(kind))
                {
                    SetActiveTypeBlockActiveIsFalse(kind, r, c);
                }
            }
        }
    }

    /// <summary>The targets of one active block: hidden and out of play.</summary>
    private void SetActiveTypeBlockActiveIsFalse(Block_Type blockType, int horizontalIndex, int verticalIndex)
    {
        if (!SUtils.GetBlockTypeIsActive(blockType))
        {
            return;
        }

        ReadOnlySpan<sbyte> offsets = BlockFamilies.TargetOffsets(blockType);
        for (int i = 0; i < offsets.Length; i += 2)
        {
            int r = horizontalIndex + offsets[i];
            int c = verticalIndex + offsets[i + 1];
            if (!IsOnField(r, c))
            {
                continue;
            }

            SUtils.SetBlockActiveIsFalse(BoardNames.BlockName(r, c));
            _logicMapBlockState[r, c] = Block_State.bsNone;
        }
    }

    /// <summary>The targets of one active block come into play with the starting state of their own kind.</summary>
    private void SetActiveTypeBlockActiveIsTrue(Block_Type blockType, int[] currentPosition)
    {
        if (!SUtils.GetBlockTypeIsActive(blockType))
        {
            return;
        }

        int[,] map = SUtils.CurrentMapArray();
        ReadOnlySpan<sbyte> offsets = BlockFamilies.TargetOffsets(blockType);
        for (int i = 0; i < offsets.Length; i += 2)
        {
            int r = currentPosition[0] + offsets[i];
            int c = currentPosition[1] + offsets[i + 1];
            if (!IsOnField(r, c))
            {
                continue;
            }

            var kind = (Block_Type)map[r, c];
            ProcessLogicMapBlockStateByMapConfigBlockType(r, c, kind);
            string name = BoardNames.BlockName(r, c);
            SUtils.SetBlockActiveIsTrue(name);
            ShowMissionKindOnFirstReveal(SUtils.GetBlockByName(name), kind);
        }
    }

    /// <summary>
    /// A block hidden in the frame it was built never ran its appear effect (hiding ends it), so
    /// it would come into play blank. Its appear effect is ended at once instead: the block shows
    /// its mission kind at full size, in its colour. A block that already shows a visual (any
    /// reveal after a lift, or a board built behind the settings panel) is left as it is.
    /// </summary>
    private static void ShowMissionKindOnFirstReveal(GameObject? block, Block_Type kind)
    {
        if (block is null || !block.ActiveSelf)
        {
            return;
        }

        ObjectList children = block.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                return;
            }
        }

        block.GetComponent<SBlockController>()?.SetBlockEffect(kind);
    }
}
