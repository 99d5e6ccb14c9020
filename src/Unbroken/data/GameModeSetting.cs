namespace Unbroken.Data;

/// <summary>
/// Header, colour grid and mode grid of one mission. The record keeps the grids it is given
/// rather than copying them: the catalogue builds a fresh grid for every record.
/// </summary>
public sealed class GameModeSetting
{
    public int rowCount;
    public int colCount;
    public int mapColor;
    public int[,] blockColorArray;
    public int[,] blockModeArray;

    public GameModeSetting(int _rowMaxCount, int _colMaxCount, int _mapColor, int[,] _blockColorArray, int[,] _blockModeArray)
    {
        rowCount = _rowMaxCount;
        colCount = _colMaxCount;
        mapColor = _mapColor;
        blockColorArray = _blockColorArray;
        blockModeArray = _blockModeArray;
    }
}
