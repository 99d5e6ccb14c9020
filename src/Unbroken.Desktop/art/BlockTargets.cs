using Unbroken.Data;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The neighbours an active or cancel block acts on, as (row, column) steps on the board
/// (a row step of +1 is the row above), so each symbol can point at exactly those cells.
/// </summary>
internal static class BlockTargets
{
    internal static (int Row, int Col)[] Active(Block_Type type) => type switch
    {
        Block_Type.btBlock_Active_Up => [(1, 0)],
        Block_Type.btBlock_Active_Down => [(-1, 0)],
        Block_Type.btBlock_Active_Left => [(0, -1)],
        Block_Type.btBlock_Active_Right => [(0, 1)],
        Block_Type.btBlock_Active_Up_Right => [(1, 0), (1, 1)],
        Block_Type.btBlock_Active_UpAndRight => [(1, 0), (0, 1)],
        Block_Type.btBlock_Active_Down_Left => [(-1, 0), (-1, -1)],
        Block_Type.btBlock_Active_Down_Right => [(-1, 0), (-1, 1)],
        Block_Type.btBlock_Active_DownAndLeft => [(-1, 0), (0, -1)],
        Block_Type.btBlock_Active_Left_Down => [(0, -1), (-1, -1)],
        Block_Type.btBlock_Active_More_Type_1 => [(1, 0), (1, 1), (1, -1), (-1, 0), (-1, 1), (-1, -1), (0, -1)],
        Block_Type.btBlock_Active_More_Type_2 => [(1, 0), (1, 1), (0, 1)],
        Block_Type.btBlock_Active_More_Type_3 => [(1, 0), (1, 1), (1, -1)],
        _ => [],
    };

    internal static (int Row, int Col)[] Cancel(Block_Type type) => type switch
    {
        Block_Type.btBlock_Cancel_Left_Right => [(0, -1), (0, 1)],
        Block_Type.btBlock_Cancel_Up_Down => [(-1, 0), (1, 0)],
        Block_Type.btBlock_Cancel_Up_Left => [(1, 0), (0, -1)],
        Block_Type.btBlock_Cancel_Up_Right => [(1, 0), (0, 1)],
        Block_Type.btBlock_Cancel_Down_Left => [(-1, 0), (0, -1)],
        Block_Type.btBlock_Cancel_Down_Right => [(-1, 0), (0, 1)],
        _ => [],
    };
}
