namespace Unbroken.Solver.Rules;

/// <summary>Families of block kinds and the fixed tables of each special kind.</summary>
internal static class Kinds
{
    public const int None = 0;
    public const int Start = 1;
    public const int Normal = 2;
    public const int Disable = 14;
    public const int Key = 15;
    public const int Lock = 16;

    public static bool IsArrow(int kind) => kind >= 18 && kind <= 29;

    public static bool IsMore(int kind) => kind >= 32 && kind <= 41;

    public static bool IsActive(int kind) => kind >= 42 && kind <= 54;

    public static bool IsCancel(int kind) => kind >= 55 && kind <= 60;

    public static bool IsSwitch(int kind) => kind >= 61 && kind <= 63;

    /// <summary>Kinds a mission grid may hold.</summary>
    public static bool IsStorable(int kind) =>
        kind is 0 or 1 or 2 or 14 or 15 or 16 || IsArrow(kind) || (IsMore(kind) && kind != 36) || IsActive(kind) || IsCancel(kind) || IsSwitch(kind);

    public static bool IsSpecial(int kind) => kind >= 14 && IsStorable(kind);

    /// <summary>State a cell of this kind starts in; null for display-only kinds, which leave the cell as it is.</summary>
    public static CellState? InitialState(int kind)
    {
        if (kind is 0 or 1 or 2)
        {
            return CellState.Normal;
        }

        return kind switch
        {
            14 => CellState.Disabled,
            15 => CellState.Key,
            16 => CellState.Lock,
            _ when IsArrow(kind) => CellState.Arrow,
            _ when IsMore(kind) => CellState.More,
            _ when IsActive(kind) => CellState.Active,
            _ when IsCancel(kind) => CellState.Cancel,
            _ when IsSwitch(kind) => CellState.Switch,
            _ => null,
        };
    }

    /// <summary>The (row, column) step the stroke must make to enter an arrow of this kind.</summary>
    public static (int Dr, int Dc) ArrowEntryMove(int kind) => kind switch
    {
        18 or 22 or 23 => (1, 0),
        19 or 24 or 25 => (-1, 0),
        20 or 26 or 27 => (0, -1),
        21 or 28 or 29 => (0, 1),
        _ => (0, 0),
    };

    /// <summary>The offset of an arrow's exit cell.</summary>
    public static (int Dr, int Dc) ArrowExit(int kind) => kind switch
    {
        18 or 26 or 28 => (1, 0),
        19 or 27 or 29 => (-1, 0),
        20 or 22 or 24 => (0, -1),
        21 or 23 or 25 => (0, 1),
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
    public static (int Dr, int Dc)[] ActiveTargets(int kind) => IsActive(kind) ? ActiveTable[kind - 42] : [];

    /// <summary>Offsets of the two cells a cancel block takes out of play.</summary>
    public static (int Dr, int Dc)[] CancelTargets(int kind) => IsCancel(kind) ? CancelTable[kind - 55] : [];

    /// <summary>Mode fields (old, new) a switch sets when the stroke enters it.</summary>
    public static (byte Old, byte New) SwitchModes(int kind) => kind switch
    {
        61 => (2, 1),
        62 => (1, 2),
        63 => (2, 3),
        _ => (0, 0),
    };

    /// <summary>Group both mode fields return to when the stroke steps back out of a switch.</summary>
    public static byte SwitchBackMode(int kind) => kind == 62 ? (byte)1 : (byte)2;
}
