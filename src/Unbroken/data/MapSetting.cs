namespace Unbroken.Data;

/// <summary>Block-kind grid of one mission, indexed [row, column], 0 where there is no block.</summary>
public sealed class MapSetting
{
    public int[,] mapArray;

    public MapSetting(int[,] _mapArray)
    {
        mapArray = _mapArray;
    }
}
