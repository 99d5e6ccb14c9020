namespace Unbroken.Platform;

/// <summary>
/// Where a script puts the finger: a board cell (resolved to screen pixels when the line runs,
/// because the board may move) or a fixed screen point in pixels, y down.
/// </summary>
public readonly record struct ScriptPoint
{
    private ScriptPoint(bool isCell, int row, int column, float x, float y)
    {
        IsCell = isCell;
        Row = row;
        Column = column;
        X = x;
        Y = y;
    }

    /// <summary>True for <c>cell ROW COL</c>, false for <c>px X Y</c>.</summary>
    public bool IsCell { get; }

    /// <summary>Board row (cells only).</summary>
    public int Row { get; }

    /// <summary>Board column (cells only).</summary>
    public int Column { get; }

    /// <summary>Screen x in pixels (screen points only).</summary>
    public float X { get; }

    /// <summary>Screen y in pixels, down (screen points only).</summary>
    public float Y { get; }

    /// <summary>The cell at <paramref name="row"/>, <paramref name="column"/>.</summary>
    public static ScriptPoint Cell(int row, int column) => new(true, row, column, 0, 0);

    /// <summary>The screen point (<paramref name="x"/>, <paramref name="y"/>) in pixels.</summary>
    public static ScriptPoint Pixels(float x, float y) => new(false, 0, 0, x, y);

    /// <summary>The point as written in a script.</summary>
    public override string ToString() =>
        IsCell
            ? "cell " + Row + " " + Column
            : "px " + X.ToString(System.Globalization.CultureInfo.InvariantCulture) + " "
                + Y.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
