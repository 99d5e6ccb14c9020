using Unbroken.Data;

namespace Unbroken.Solver.Rules;

/// <summary>
/// The fixed tables of each special kind: the rules model's own reading of the rules, kept apart
/// from the game's logic so the two can be checked against each other. Which family a kind is of
/// and which kinds a mission may hold come from the family descriptors
/// (<see cref="BlockFamilies"/>); kinds are named from the game's <see cref="Block_Type"/>, and
/// the numbers are the grids'.
/// </summary>
internal static class Kinds
{
    public const int None = (int)Block_Type.btBlock_None;
    public const int Start = (int)Block_Type.btBlock_Start;
    public const int Normal = (int)Block_Type.btBlock_Normal;
    public const int Disable = (int)Block_Type.btBlock_Disable;
    public const int Key = (int)Block_Type.btBlock_Key;
    public const int Lock = (int)Block_Type.btBlock_Lock;

    private const int ActiveFirst = (int)Block_Type.btBlock_Active_Up;
    private const int CancelFirst = (int)Block_Type.btBlock_Cancel_Left_Right;

    public static bool IsArrow(int kind) => Is(kind, BlockFamily.Arrow);

    public static bool IsMore(int kind) => Is(kind, BlockFamily.More);

    public static bool IsActive(int kind) => Is(kind, BlockFamily.Active);

    public static bool IsCancel(int kind) => Is(kind, BlockFamily.Cancel);

    public static bool IsSwitch(int kind) => Is(kind, BlockFamily.Switch);

    /// <summary>Kinds a mission grid may hold: the empty cell and every kind with a word in the mission text.</summary>
    public static bool IsStorable(int kind) => kind == None || BlockFamilies.TokenOf((Block_Type)kind) is not null;

    public static bool IsSpecial(int kind) => kind >= Disable && IsStorable(kind);

    /// <summary>State a cell of this kind starts in; null for display-only kinds, which leave the cell as it is.</summary>
    public static CellState? InitialState(int kind)
    {
        if (kind is None or Start or Normal)
        {
            return CellState.Normal;
        }

        return kind switch
        {
            Disable => CellState.Disabled,
            Key => CellState.Key,
            Lock => CellState.Lock,
            _ when IsArrow(kind) => CellState.Arrow,
            _ when IsMore(kind) => CellState.More,
            _ when IsActive(kind) => CellState.Active,
            _ when IsCancel(kind) => CellState.Cancel,
            _ when IsSwitch(kind) => CellState.Switch,
            _ => null,
        };
    }

    private static bool Is(int kind, BlockFamily family) => BlockFamilies.FamilyOf((Block_Type)kind) == family;

    /// <summary>The (row, column) step the stroke must make to enter an arrow of this kind.</summary>
    public static (int Dr, int Dc) ArrowEntryMove(int kind) => kind switch
    {
        (int)Block_Type.btBlock_Arrow_Up or (int)Block_Type.btBlock_Arrow_Up_Left or (int)Block_Type.btBlock_Arrow_Up_Right => (1, 0),
        (int)Block_Type.btBlock_Arrow_Down or (int)Block_Type.btBlock_Arrow_Down_Left or (int)Block_Type.btBlock_Arrow_Down_Right => (-1, 0),
        (int)Block_Type.btBlock_Arrow_Left or (int)Block_Type.btBlock_Arrow_Left_Up or (int)Block_Type.btBlock_Arrow_Left_Down => (0, -1),
        (int)Block_Type.btBlock_Arrow_Right or (int)Block_Type.btBlock_Arrow_Right_Up or (int)Block_Type.btBlock_Arrow_Right_Down => (0, 1),
        _ => (0, 0),
    };

    /// <summary>The offset of an arrow's exit cell.</summary>
    public static (int Dr, int Dc) ArrowExit(int kind) => kind switch
    {
        (int)Block_Type.btBlock_Arrow_Up or (int)Block_Type.btBlock_Arrow_Left_Up or (int)Block_Type.btBlock_Arrow_Right_Up => (1, 0),
        (int)Block_Type.btBlock_Arrow_Down or (int)Block_Type.btBlock_Arrow_Left_Down or (int)Block_Type.btBlock_Arrow_Right_Down => (-1, 0),
        (int)Block_Type.btBlock_Arrow_Left or (int)Block_Type.btBlock_Arrow_Up_Left or (int)Block_Type.btBlock_Arrow_Down_Left => (0, -1),
        (int)Block_Type.btBlock_Arrow_Right or (int)Block_Type.btBlock_Arrow_Up_Right or (int)Block_Type.btBlock_Arrow_Down_Right => (0, 1),
        _ => (0, 0),
    };

    private static readonly (int, int)[][] ActiveTable =
    [
        [(1, 0)],
        [(-1, 0)],
        [(0, -1)],
        [(0, 1)],
        [(1, 0), (1, 1)],
        [(1, 0), (0, 1)],
        [(-1, 0), (-1, -1)],
        [(-1, 0), (-1, 1)],
        [(-1, 0), (0, -1)],
        [(0, -1), (-1, -1)],
        [(1, 0), (1, 1), (1, -1), (-1, 0), (-1, 1), (-1, -1), (0, -1)],
        [(1, 0), (1, 1), (0, 1)],
        [(1, 0), (1, 1), (1, -1)],
    ];

    private static readonly (int, int)[][] CancelTable =
    [
        [(0, -1), (0, 1)],
        [(-1, 0), (1, 0)],
        [(1, 0), (0, -1)],
        [(1, 0), (0, 1)],
        [(-1, 0), (0, -1)],
        [(-1, 0), (0, 1)],
    ];

    /// <summary>Offsets of the cells an active block keeps hidden, in the order they are handled.</summary>
    public static (int Dr, int Dc)[] ActiveTargets(int kind) => IsActive(kind) ? ActiveTable[kind - ActiveFirst] : [];

    /// <summary>Offsets of the two cells a cancel block takes out of play.</summary>
    public static (int Dr, int Dc)[] CancelTargets(int kind) => IsCancel(kind) ? CancelTable[kind - CancelFirst] : [];

    /// <summary>Mode fields (old, new) a switch sets when the stroke enters it.</summary>
    public static (byte Old, byte New) SwitchModes(int kind) => kind switch
    {
        (int)Block_Type.btBlock_Switch_1 => (2, 1),
        (int)Block_Type.btBlock_Switch_2 => (1, 2),
        (int)Block_Type.btBlock_Switch_3 => (2, 3),
        _ => (0, 0),
    };

    /// <summary>Group both mode fields return to when the stroke steps back out of a switch.</summary>
    public static byte SwitchBackMode(int kind) => kind == (int)Block_Type.btBlock_Switch_2 ? (byte)1 : (byte)2;
}
