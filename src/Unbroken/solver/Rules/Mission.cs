using Unbroken.Data;

namespace Unbroken.Solver.Rules;

/// <summary>
/// One mission as the catalogue holds it: the three 7 x 15 grids indexed [row, column] (rows
/// 1-6 and columns 1-13 used; Up is row + 1) and the header. Kept as plain grids so the tool
/// can check boards that are not (yet) in the game.
/// </summary>
public sealed class Mission
{
    public const int GridRows = MissionCatalogueReader.GridRows;
    public const int GridCols = MissionCatalogueReader.GridColumns;

    public Mission(int number, int[,] kinds, int[,] colours, int[,] modes, int rowCount, int colCount, int mapColor)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        ArgumentNullException.ThrowIfNull(colours);
        ArgumentNullException.ThrowIfNull(modes);
        if (kinds.GetLength(0) != GridRows || kinds.GetLength(1) != GridCols
            || colours.GetLength(0) != GridRows || colours.GetLength(1) != GridCols
            || modes.GetLength(0) != GridRows || modes.GetLength(1) != GridCols)
        {
            throw new ArgumentException($"mission grids are {GridRows} x {GridCols}");
        }

        Number = number;
        Kinds = kinds;
        Colours = colours;
        Modes = modes;
        RowCount = rowCount;
        ColCount = colCount;
        MapColor = mapColor;
    }

    public int Number { get; }

    /// <summary>Block kind of every cell (Block_Type values).</summary>
    public int[,] Kinds { get; }

    /// <summary>Colour of every cell (Color_Type values).</summary>
    public int[,] Colours { get; }

    /// <summary>Mode group of every cell (1-3, 0 where there is no block).</summary>
    public int[,] Modes { get; }

    public int RowCount { get; }

    public int ColCount { get; }

    public int MapColor { get; }

    public string Key => "Mission_" + Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Mission <paramref name="number"/> (1-80) of the game's own catalogue.</summary>
    public static Mission FromCatalogue(int number)
    {
        string key = "Mission_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!Unbroken.Data.SSettings.mapConfig.TryGetValue(key, out GameModeSetting? mode) || !Unbroken.Data.SSettings.missionConfig.TryGetValue(key, out MapSetting? map))
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, "the catalogue holds missions 1 to 80");
        }

        return new Mission(number, map.mapArray, mode.blockColorArray, mode.blockModeArray, mode.rowCount, mode.colCount, mode.mapColor);
    }

    /// <summary>A copy with one cell's kind replaced (same colour and group).</summary>
    public Mission WithKind(int row, int col, int kind)
    {
        int[,] kinds = (int[,])Kinds.Clone();
        kinds[row, col] = kind;
        return new Mission(Number, kinds, Colours, Modes, RowCount, ColCount, MapColor);
    }
}
