namespace Unbroken.Solver.Rules;

/// <summary>
/// What a cell is doing at one moment of play. The values are the game's own cell states, so a
/// replay through the game can compare boards cell for cell.
/// </summary>
internal enum CellState : byte
{
    None = 0,
    Normal = 1,
    Head = 2,
    Covered = 3,
    Disabled = 4,
    Key = 5,
    Lock = 6,
    Unlock = 7,
    Arrow = 8,
    Ok = 9,
    Error = 10,
    More = 11,
    Active = 12,
    Cancel = 13,
    Switch = 14,
}

/// <summary>What the states mean to the rules model.</summary>
internal static class CellStates
{
    /// <summary>Cells that still have to be covered (or, for the lock, opened and covered), from the planes of a board.</summary>
    public static UInt128 Waiting(in StatePlanes planes) =>
        planes[(int)CellState.Normal] | planes[(int)CellState.Key] | planes[(int)CellState.Lock]
        | planes[(int)CellState.Unlock] | planes[(int)CellState.Arrow] | planes[(int)CellState.More]
        | planes[(int)CellState.Active] | planes[(int)CellState.Cancel] | planes[(int)CellState.Switch];
}
