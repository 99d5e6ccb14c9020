using Unbroken.Data;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.Logic;

// Small cell helpers shared by the rules of the special blocks.
public sealed partial class SLogicManager
{
    /// <summary>
    /// The stroke enters a cell the way it enters a plain block: the cell becomes the head, linked
    /// back to the block the stroke came from, and draws its stroke piece. Every entry rule of a
    /// special block starts with this and then adds its own effect.
    /// </summary>
    private void EnterCellAsPlain(int[] cellPosition, SBlockController cellController, string lastBlockName)
    {
        int r = cellPosition[0];
        int c = cellPosition[1];
        _logicMapBlockState[r, c] = Block_State.bsDown;
        _logicMapBlockStartState[r, c] = lastBlockName;
        cellController.SetBlockEffect(GetLogicMapBlockStartEndState(cellPosition));
    }

    /// <summary>Puts an abandoned head back into an uncovered state of its own, showing the given visual.</summary>
    private void UncoverCell(int[] cellPosition, SBlockController cellController, Block_State state, Block_Type shown)
    {
        int r = cellPosition[0];
        int c = cellPosition[1];
        _logicMapBlockState[r, c] = state;
        _logicMapBlockStartState[r, c] = string.Empty;
        cellController.SetBlockEffect(shown);
    }

    /// <summary>The view of the block standing in a cell, shown or hidden; none for an empty cell.</summary>
    private static SBlockController? BlockViewAt(int horizontalIndex, int verticalIndex) =>
        SUtils.GetBlockByLogicPositionInBlockHolders(horizontalIndex, verticalIndex)?.GetComponent<SBlockController>();

    /// <summary>Shows a visual on the block of a cell, if the cell has a block.</summary>
    private static void SetCellEffect(int horizontalIndex, int verticalIndex, Block_Type shown) =>
        BlockViewAt(horizontalIndex, verticalIndex)?.SetBlockEffect(shown);

    /// <summary>A cell of the playable field: rows 1 to 6, columns 1 to 13.</summary>
    private static bool IsOnField(int horizontalIndex, int verticalIndex) =>
        horizontalIndex >= 1 && horizontalIndex <= SSettings.blockMaxRow
        && verticalIndex >= 1 && verticalIndex <= SSettings.blockMaxCol;

    /// <summary>A cell of the state grid, its empty row 0 and column 0 included.</summary>
    private static bool IsInStateGrid(int horizontalIndex, int verticalIndex) =>
        horizontalIndex >= 0 && horizontalIndex <= SSettings.blockMaxRow
        && verticalIndex >= 0 && verticalIndex <= SSettings.blockMaxCol;
}
