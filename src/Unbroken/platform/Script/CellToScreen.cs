using System.Numerics;

namespace Unbroken.Platform;

/// <summary>
/// Supplied by the game: the screen point (pixels, y down) of the board cell at
/// <paramref name="row"/>, <paramref name="column"/>, or false when the cell has nothing to press.
/// </summary>
public delegate bool CellToScreen(int row, int column, out Vector2 screenPx);
