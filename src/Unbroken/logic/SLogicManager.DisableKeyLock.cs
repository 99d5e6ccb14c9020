using Unbroken.Data;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.Logic;

// Disabled blocks, keys and the lock. A disabled block is never entered and only shows while a
// plain block it touches (diagonals too) is still uncovered; the lock opens once every key is on
// the stroke and closes again as soon as one key is given back.
public sealed partial class SLogicManager
{
    /// <summary>Refreshes the disabled blocks after every processed stroke step.</summary>
    public void ProcessSpecialBlock()
    {
        int[,] map = SUtils.CurrentMapArray();
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                if (map[r, c] == (int)Block_Type.btBlock_Disable)
                {
                    ProcessDisableBlock(r, c);
                }
            }
        }
    }

    /// <summary>A disabled block shows while any cell of the 3 x 3 square around it (itself included) is a plain uncovered block.</summary>
    private void ProcessDisableBlock(int horizontalIndex, int verticalIndex)
    {
        SBlockController? view = BlockViewAt(horizontalIndex, verticalIndex);
        if (view is null)
        {
            return;
        }

        bool plainNearby = false;
        for (int r = horizontalIndex - 1; r <= horizontalIndex + 1 && !plainNearby; r++)
        {
            for (int c = verticalIndex - 1; c <= verticalIndex + 1; c++)
            {
                // A disabled block on the last row or column would reach past the grid; the cells
                // beyond it hold no block, so they simply do not count.
                if (IsInStateGrid(r, c) && _logicMapBlockState[r, c] == Block_State.bsNormal)
                {
                    plainNearby = true;
                    break;
                }
            }
        }

        view.SetBlockEffect(plainNearby ? Block_Type.btBlock_Disable : Block_Type.btBlock_None);
    }

    /// <summary>True when no key is left uncovered: every key is on the stroke (a mission without keys counts as collected).</summary>
    private bool GetLockBlockState()
    {
        int[,] map = SUtils.CurrentMapArray();
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                if (map[r, c] == (int)Block_Type.btBlock_Key && _logicMapBlockState[r, c] == Block_State.bsKey)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void ProcessCurrentBlockIsKey(int[] currentBlockPosition, SBlockController currentBlockController, GameObject currentBlock, string lastBlockName)
    {
        EnterCellAsPlain(currentBlockPosition, currentBlockController, lastBlockName);
        if (!TryGetLockCell(out int lockRow, out int lockCol))
        {
            return;
        }

        if (GetLockBlockState())
        {
            _logicMapBlockState[lockRow, lockCol] = Block_State.bsUnlock;
            SetCellEffect(lockRow, lockCol, Block_Type.btBlock_Unlock);
        }
    }

    /// <summary>An opened lock is passed like a plain block.</summary>
    private void ProcessCurrentBlockIsUnlock(int[] currentBlockPosition, SBlockController currentBlockController, GameObject currentBlock, string lastBlockName)
    {
        EnterCellAsPlain(currentBlockPosition, currentBlockController, lastBlockName);
    }

    /// <summary>Giving a key back uncollects it and closes the lock again.</summary>
    private void ProcessLastBlockIsKey(int[] lastBlockPosition, SBlockController lastBlockController, GameObject lastBlock)
    {

        // The start link goes too: an uncovered key is not on the stroke, and the next stroke to
        // reach it writes its own.
        UncoverCell(lastBlockPosition, lastBlockController, Block_State.bsKey, Block_Type.btBlock_Key);
        if (TryGetLockCell(out int lockRow, out int lockCol))
        {
            _logicMapBlockState[lockRow, lockCol] = Block_State.bsLock;
            SetCellEffect(lockRow, lockCol, Block_Type.btBlock_Lock);
        }
    }

    /// <summary>Backing out of the lock leaves it open: the keys before it are still on the stroke.</summary>
    private void ProcessLastBlockIsLock(int[] lastBlockPosition, SBlockController lastBlockController, GameObject lastBlock)
    {
        UncoverCell(lastBlockPosition, lastBlockController, Block_State.bsUnlock, Block_Type.btBlock_Unlock);
    }

    /// <summary>The cell of the mission's lock: the first lock in row-major order.</summary>
    private static bool TryGetLockCell(out int row, out int col)
    {
        string lockName = SUtils.GetBlockNameByBlockType(Block_Type.btBlock_Lock);
        if (!BoardNames.TryParseBlockName(lockName, out row, out col))
        {
            return false;
        }

        return IsOnField(row, col);
    }
}
