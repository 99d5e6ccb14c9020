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
