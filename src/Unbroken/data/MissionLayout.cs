namespace Unbroken.Data;

/// <summary>
/// Where a board of a given size stands on the 6 x 13 field. The block positions are shifted
/// by half a cell for even sizes, so boards must sit exactly here to come out centred:
/// an even number of rows is centred on row 3.5 and an odd one on row 3; an even number of
/// columns on column 7.5 and an odd one on column 7.
/// </summary>
public static class MissionLayout
{
    /// <summary>Row of the lowest line of a board that is <paramref name="rowCount"/> rows high.</summary>
    public static int LowestRow(int rowCount) => rowCount % 2 == 0 ? 4 - rowCount / 2 : 3 - (rowCount - 1) / 2;

    /// <summary>Column of the leftmost line of a board that is <paramref name="colCount"/> columns wide.</summary>
    public static int LeftmostColumn(int colCount) => colCount % 2 == 0 ? 8 - colCount / 2 : 7 - (colCount - 1) / 2;
}
