using System.Globalization;
using Unbroken.Data;

namespace Unbroken.Logic;

/// <summary>
/// Every name the board forms while a stroke is drawn, made once: block names "Block_{r}_{c}",
/// the logic position of each cell, the names of the block kinds (which are also the names of a
/// block's child visuals) and the mission keys "Mission_{n}". Looking them up instead of
/// formatting them keeps the drawing frames free of garbage.
/// </summary>
public static class BoardNames
{
    /// <summary>Rows 0 to 6 and columns 0 to 14: the whole catalogue grid, edges included.</summary>
    public const int GridRows = 7;

    /// <summary>Columns of the catalogue grid.</summary>
    public const int GridCols = 15;

    /// <summary>Missions 1 to 80 have a key; index 0 is unused.</summary>
    public const int MissionKeyCount = 81;

    private static readonly string[] BlockNameTable = BuildBlockNames();
    private static readonly string[] TypeNameTable = BuildTypeNames();
    private static readonly string[] MissionKeyTable = BuildMissionKeys();

    /// <summary>The name of the block (and marker) of cell (row, col): "Block_{row}_{col}".</summary>
    public static string BlockName(int row, int col)
    {
        if ((uint)row < GridRows && (uint)col < GridCols)
        {
            return BlockNameTable[(row * GridCols) + col];
        }

        return string.Format(CultureInfo.InvariantCulture, "Block_{0}_{1}", row, col);
    }

    /// <summary>The logic position (row, column) of a cell as a new two-element array, the caller's own.</summary>
    public static int[] CellPosition(int row, int col) => [row, col];

    /// <summary>The exact enumerator name of a block kind, or "" for a value outside the enumeration.</summary>
    public static string TypeName(Block_Type blockType)
    {
        int index = (int)blockType;
        return (uint)index < (uint)TypeNameTable.Length ? TypeNameTable[index] : string.Empty;
    }

    /// <summary>The catalogue key of a mission: "Mission_" and the number in decimal.</summary>
    public static string MissionKey(int mission)
    {
        if ((uint)mission < MissionKeyCount)
        {
            return MissionKeyTable[mission];
        }

        return string.Concat("Mission_", mission.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads row and column back from a name of the form "Block_{row}_{col}" without allocating:
    /// the second and third parts, split at the underscore, as decimal integers.
    /// </summary>
    public static bool TryParseBlockName(string? name, out int row, out int col)
    {
        row = 0;
        col = 0;
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        ReadOnlySpan<char> rest = name.AsSpan();
        int first = rest.IndexOf('_');
        if (first < 0)
        {
            return false;
        }

        rest = rest[(first + 1)..];
        int second = rest.IndexOf('_');
        if (second < 0)
        {
            return false;
        }

        ReadOnlySpan<char> rowText = rest[..second];
        ReadOnlySpan<char> colText = rest[(second + 1)..];
        int third = colText.IndexOf('_');
        if (third >= 0)
        {
            colText = colText[..third];
        }

        return int.TryParse(rowText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out row)
            && int.TryParse(colText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out col);
    }

    private static string[] BuildBlockNames()
    {
        string[] names = new string[GridRows * GridCols];
        for (int r = 0; r < GridRows; r++)
        {
            for (int c = 0; c < GridCols; c++)
            {
                names[(r * GridCols) + c] = string.Format(CultureInfo.InvariantCulture, "Block_{0}_{1}", r, c);
            }
        }

        return names;
    }

    private static string[] BuildTypeNames()
    {
        Block_Type[] values = Enum.GetValues<Block_Type>();
        int max = 0;
        foreach (Block_Type value in values)
        {
            max = Math.Max(max, (int)value);
        }

        string[] names = new string[max + 1];
        Array.Fill(names, string.Empty);
        foreach (Block_Type value in values)
        {
            names[(int)value] = value.ToString();
        }

        return names;
    }

    private static string[] BuildMissionKeys()
    {
        string[] keys = new string[MissionKeyCount];
        for (int n = 0; n < MissionKeyCount; n++)
        {
            keys[n] = "Mission_" + n.ToString(CultureInfo.InvariantCulture);
        }

        return keys;
    }
}
