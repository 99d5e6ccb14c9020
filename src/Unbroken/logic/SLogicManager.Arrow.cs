using Unbroken.Data;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.Logic;

// Arrow blocks prescribe how the stroke passes them: entered only moving in the entry direction,
// and, while the arrow is the head, its exit is marked as the only way on (OK) and every other
// plain neighbour as blocked (Error). The markings last only while the arrow is the head.
public sealed partial class SLogicManager
{
    /// <summary>Whether the stroke may enter the arrow block from the cell it comes from.</summary>
    private bool IsCanMoveToDirectionBlock(Block_Type getCurrentDirectionBlockType, int[] lastBlockPosition, int[] currentBlockPosition)
    {
        int fr = lastBlockPosition[0];
        int fc = lastBlockPosition[1];
        int tr = currentBlockPosition[0];
        int tc = currentBlockPosition[1];
        switch (getCurrentDirectionBlockType)
        {
            case Block_Type.btBlock_Arrow_Up:
            case Block_Type.btBlock_Arrow_Up_Left:
            case Block_Type.btBlock_Arrow_Up_Right:
                return tr - fr == 1 && tc == fc;
            case Block_Type.btBlock_Arrow_Down:
            case Block_Type.btBlock_Arrow_Down_Left:
            case Block_Type.btBlock_Arrow_Down_Right:
                return fr - tr == 1 && tc == fc;
            case Block_Type.btBlock_Arrow_Left:
            case Block_Type.btBlock_Arrow_Left_Up:
            case Block_Type.btBlock_Arrow_Left_Down:
                return tr == fr && fc - tc == 1;
            case Block_Type.btBlock_Arrow_Right:
            case Block_Type.btBlock_Arrow_Right_Up:
            case Block_Type.btBlock_Arrow_Right_Down:
                return tr == fr && tc - fc == 1;
            default:
                return false;
        }
    }

    /// <summary>The name of the arrow's exit cell while it is still a plain uncovered block, else "".</summary>
    private string GetDirectionBlockMoveRightBlockName(Block_Type currentDirectionBlockType, int[] currentBlockPosition)
    {
        if (!TryGetArrowExit(currentDirectionBlockType, currentBlockPosition, out int r, out int c)
            || !IsInStateGrid(r, c)
            || _logicMapBlockState[r, c] != Block_State.bsNormal)
        {
            return string.Empty;
        }

        return BoardNames.BlockName(r, c);
    }

    /// <summary>
    /// Every plain uncovered neighbour of the arrow becomes blocked; the exit is already marked OK
    /// by then, so the exit's name, which the caller hands on, is not read.
    /// </summary>
    private void ProcessDirectionAroundBlock(int[] currentBlockPosition, string moveRightBlockName)
    {
        int r = currentBlockPosition[0];
        int c = currentBlockPosition[1];
        if (r + 1 <= SSettings.blockMaxRow)
        {
            MarkBlockedIfPlain(r + 1, c);
        }

        if (r - 1 >= 0)
        {
            MarkBlockedIfPlain(r - 1, c);
        }

        if (c + 1 <= SSettings.blockMaxCol)
        {
            MarkBlockedIfPlain(r, c + 1);
        }

        if (c - 1 >= 0)
        {
            MarkBlockedIfPlain(r, c - 1);
        }
    }

    private void ProcessCurrentBlockIsDirection(int[] lastBlockPosition, int[] currentBlockPosition, string lastBlockName, SBlockController currentBlockController, GameObject currentBlock)
    {
        var kind = (Block_Type)SUtils.CurrentMapArray()[currentBlockPosition[0], currentBlockPosition[1]];

        // A move from any side but the entry is ignored outright; the step forward made the same
        // test before touching the head, so head and arrow both stay as they were.
        if (!IsCanMoveToDirectionBlock(kind, lastBlockPosition, currentBlockPosition))
        {
            return;
        }

        EnterCellAsPlain(currentBlockPosition, currentBlockController, lastBlockName);
        string exitName = GetDirectionBlockMoveRightBlockName(kind, currentBlockPosition);
        if (exitName.Length > 0 && BoardNames.TryParseBlockName(exitName, out int er, out int ec))
        {
            _logicMapBlockState[er, ec] = Block_State.bsOK;
            SetCellEffect(er, ec, Block_Type.btBlock_Arrow_OK);
        }

        ProcessDirectionAroundBlock(currentBlockPosition, exitName);
    }

    /// <summary>Leaving the arrow through its exit: the exit becomes the head and the blocked marks go.</summary>
    private void ProcessCurrentBlockIsOK(int[] currentBlockPosition, string lastBlockName, SBlockController currentBlockController, GameObject currentBlock)
    {
        EnterCellAsPlain(currentBlockPosition, currentBlockController, lastBlockName);
        ClearArrowMarks(Block_State.bsError, Block_State.bsError);
    }

    /// <summary>Backing out of an arrow shows the arrow again and takes every mark off the board.</summary>
    private void ProcessLastBlockIsDirection(int[] lastBlockPosition, SBlockController lastBlockController, GameObject lastBlock, Block_Type lastBlockType)
    {
        UncoverCell(lastBlockPosition, lastBlockController, Block_State.bsDirection, lastBlockType);
        ClearArrowMarks(Block_State.bsOK, Block_State.bsError);
    }

    /// <summary>
    /// Backing out of the exit onto the arrow: the arrow is the head again with its marks, and
    /// the cell given back is the OK way on once more.
    /// </summary>
    private void ProcessLastBlockIsOK(int[] lastBlockPosition, int[] currentBlockPosition, string lastBlockName, SBlockController currentBlockController, GameObject currentBlock)
    {
        int ar = currentBlockPosition[0];
        int ac = currentBlockPosition[1];
        _logicMapBlockState[ar, ac] = Block_State.bsDown;
        _logicMapBlockEndState[ar, ac] = string.Empty;
        currentBlockController.SetBlockEffect(GetLogicMapBlockStartEndState(currentBlockPosition));

        int lr = lastBlockPosition[0];
        int lc = lastBlockPosition[1];
        _logicMapBlockState[lr, lc] = Block_State.bsOK;
        _logicMapBlockStartState[lr, lc] = string.Empty;
        SUtils.GetBlockByName(lastBlockName)?.GetComponent<SBlockController>()?.SetBlockEffect(Block_Type.btBlock_Arrow_OK);

        ProcessDirectionAroundBlock(currentBlockPosition, lastBlockName);
    }

    private void MarkBlockedIfPlain(int horizontalIndex, int verticalIndex)
    {
        if (_logicMapBlockState[horizontalIndex, verticalIndex] != Block_State.bsNormal)
        {
            return;
        }

        _logicMapBlockState[horizontalIndex, verticalIndex] = Block_State.bsError;
        SetCellEffect(horizontalIndex, verticalIndex, Block_Type.btBlock_Arrow_Error);
    }

    /// <summary>Every cell in either of the two mark states goes back to a plain uncovered block.</summary>
    private void ClearArrowMarks(Block_State first, Block_State second)
    {
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                Block_State state = _logicMapBlockState[r, c];
                if (state == first || state == second)
                {
                    _logicMapBlockState[r, c] = Block_State.bsNormal;
                    SetCellEffect(r, c, Block_Type.btBlock_Normal);
                }
            }
        }
    }

    /// <summary>The exit cell of an arrow kind at (r, c): the cell one step on in its leaving direction.</summary>
    private static bool TryGetArrowExit(Block_Type kind, int[] arrowPosition, out int row, out int col)
    {
        row = arrowPosition[0];
        col = arrowPosition[1];
        switch (kind)
        {
            case Block_Type.btBlock_Arrow_Up:
            case Block_Type.btBlock_Arrow_Left_Up:
            case Block_Type.btBlock_Arrow_Right_Up:
                row++;
                return true;
            case Block_Type.btBlock_Arrow_Down:
            case Block_Type.btBlock_Arrow_Left_Down:
            case Block_Type.btBlock_Arrow_Right_Down:
                row--;
                return true;
            case Block_Type.btBlock_Arrow_Left:
            case Block_Type.btBlock_Arrow_Up_Left:
            case Block_Type.btBlock_Arrow_Down_Left:
                col--;
                return true;
            case Block_Type.btBlock_Arrow_Right:
            case Block_Type.btBlock_Arrow_Up_Right:
            case Block_Type.btBlock_Arrow_Down_Right:
                col++;
                return true;
            default:
                return false;
        }
    }
}
