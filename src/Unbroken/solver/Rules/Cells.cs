namespace Unbroken.Solver.Rules;

/// <summary>
/// Cell numbering for bit boards: row r (1-6) and column c (1-13) is bit (r - 1) * 14 + (c - 1).
/// The fourteenth bit of every row stays empty, so shifting a board one column never carries
/// a cell into the next row.
/// </summary>
internal static class Cells
{
    public const int Rows = 6;
    public const int Cols = 13;
    public const int Stride = 14;
    public const int Count = Rows * Stride;

    /// <summary>Every real cell of the 6 x 13 field.</summary>
    public static readonly UInt128 Field = BuildField();

    /// <summary>Cells whose row + column is even; a stroke changes colour at every step.</summary>
    public static readonly UInt128 Even = BuildEven();

    public static int Index(int row, int col) => (row - 1) * Stride + (col - 1);

    public static int Row(int index) => index / Stride + 1;

    public static int Col(int index) => index % Stride + 1;

    public static bool OnField(int row, int col) => row >= 1 && row <= Rows && col >= 1 && col <= Cols;

    public static UInt128 Bit(int index) => UInt128.One << index;

    public static bool Has(UInt128 set, int index) => ((set >> index) & UInt128.One) != UInt128.Zero;

    public static int PopCount(UInt128 set) => (int)UInt128.PopCount(set);

    public static int First(UInt128 set) => (int)UInt128.TrailingZeroCount(set);

    public static UInt128 Up(UInt128 set) => (set << Stride) & Field;

    public static UInt128 Down(UInt128 set) => set >> Stride;

    public static UInt128 Right(UInt128 set) => (set << 1) & Field;

    public static UInt128 Left(UInt128 set) => (set >> 1) & Field;

    public static UInt128 Around(UInt128 set) => Up(set) | Down(set) | Right(set) | Left(set);

    /// <summary>Cells of <paramref name="within"/> joined to <paramref name="seed"/> through <paramref name="within"/>.</summary>
    public static UInt128 Flood(UInt128 seed, UInt128 within)
    {
        UInt128 reached = seed & within;
        while (true)
        {
            UInt128 next = (reached | Around(reached)) & within;
            if (next == reached)
            {
                return reached;
            }

            reached = next;
        }
    }

    public static string Name(int index) => $"({Row(index)},{Col(index)})";

    private static UInt128 BuildField()
    {
        UInt128 field = UInt128.Zero;
        for (int r = 1; r <= Rows; r++)
        {
            for (int c = 1; c <= Cols; c++)
            {
                field |= Bit(Index(r, c));
            }
        }

        return field;
    }

    private static UInt128 BuildEven()
    {
        UInt128 even = UInt128.Zero;
        for (int r = 1; r <= Rows; r++)
        {
            for (int c = 1; c <= Cols; c++)
            {
                if ((r + c) % 2 == 0)
                {
                    even |= Bit(Index(r, c));
                }
            }
        }

        return even;
    }
}
