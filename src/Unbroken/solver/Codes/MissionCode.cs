using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using System.Numerics;
using Unbroken.Data;
using Unbroken.Data.Checking;
using Unbroken.Solver.Checking;
using Unbroken.Solver.Rules;

namespace Unbroken.Solver.Codes;

/// <summary>
/// A mission written as one short line a player can paste: URL-safe base64 (no padding) of a
/// version byte, the board packed as one mixed-radix number, and a CRC-32 of both, so a mistyped
/// or cut code is caught before anything reads it.
/// </summary>
/// <remarks>
/// The board is where the game draws a board of its size, and every block of a group has the
/// group's colour, so a code holds only the size, the background, the colour of each group, a
/// palette of the (kind, group) pairs the board uses and, for each cell of the board's rectangle
/// top row first, its palette entry. Reading a code runs the same checks as the catalogue's
/// boards: a code the game could not build or play right is refused, never played.
/// Version 1 packs, least significant first: rows - 1, columns - 1, background, colours of
/// groups 1 to 3 (0 for a group not used), palette size - 1, the palette (kind * 4 + group) and
/// the cells. A change to that order is a new version; old codes must keep reading.
/// </remarks>
public static class MissionCode
{
    /// <summary>
    /// The longest code there is. Every catalogue board fits in well under half of it; a full
    /// 6 x 13 board fits as long as it uses no more than about fifty different (kind, group) pairs.
    /// </summary>
    public const int MaxLength = 160;

    public const byte Version = 1;

    private const int ColourCount = 20;
    private const int Groups = 3;
    private const int PairRadix = 64 * 4;
    private const int CheckBytes = 4;

    /// <summary>The code of <paramref name="mission"/>, or null with the reason it has none.</summary>
    public static string? Encode(Mission mission, out string problem)
    {
        ArgumentNullException.ThrowIfNull(mission);
        if (FirstProblem(mission) is string broken)
        {
            problem = broken;
            return null;
        }

        string code = Pack(mission);
        if (code.Length > MaxLength)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"the board's code would be {code.Length} characters, more than {MaxLength}");
            return null;
        }

        problem = string.Empty;
        return code;
    }

    /// <summary>The code of a mission's grids, checked or not (tests make codes of broken boards with it).</summary>
    internal static string Pack(Mission mission)
    {
        int low = MissionLayout.LowestRow(mission.RowCount);
        int left = MissionLayout.LeftmostColumn(mission.ColCount);
        int[] groupColour = new int[Groups + 1];
        var palette = new List<int>();
        var cells = new List<int>(mission.RowCount * mission.ColCount);
        for (int r = low + mission.RowCount - 1; r >= low; r--)
        {
            for (int c = left; c < left + mission.ColCount; c++)
            {
                int kind = mission.Kinds[r, c];
                int group = mission.Modes[r, c];
                int pair = kind * 4 + group;
                int at = palette.IndexOf(pair);
                if (at < 0)
                {
                    at = palette.Count;
                    palette.Add(pair);
                }

                cells.Add(at);
                if (kind != 0)
                {
                    groupColour[group] = mission.Colours[r, c];
                }
            }
        }

        BigInteger value = BigInteger.Zero;
        BigInteger scale = BigInteger.One;
        void Put(int digit, int radix)
        {
            value += scale * digit;
            scale *= radix;
        }

        Put(mission.RowCount - 1, MissionGridRules.FieldRows);
        Put(mission.ColCount - 1, MissionGridRules.FieldColumns);
        Put(mission.MapColor, ColourCount);
        for (int g = 1; g <= Groups; g++)
        {
            Put(groupColour[g], ColourCount);
        }

        Put(palette.Count - 1, PairRadix);
        foreach (int pair in palette)
        {
            Put(pair, PairRadix);
        }

        foreach (int cell in cells)
        {
            Put(cell, palette.Count);
        }

        byte[] packed = value.ToByteArray(isUnsigned: true);
        byte[] bytes = new byte[1 + packed.Length + CheckBytes];
        bytes[0] = Version;
        packed.CopyTo(bytes, 1);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(1 + packed.Length), Crc32.HashToUInt32(bytes.AsSpan(0, 1 + packed.Length)));
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>
    /// Reads a code back into a mission numbered 0, or gives null and one line saying why the code
    /// is refused (damaged, not a mission code, or a board that breaks the catalogue's rules).
    /// </summary>
    public static Mission? Decode(string? text, out string problem)
    {
        string code = (text ?? string.Empty).Trim();
        if (code.Length == 0)
        {
            problem = "the mission code is empty";
            return null;
        }

        if (code.Length > MaxLength)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"not a mission code: {code.Length} characters, codes have at most {MaxLength}");
            return null;
        }

        foreach (char ch in code)
        {
            if (!(ch is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_'))
            {
                problem = "not a mission code: it holds characters other than letters, digits, '-' and '_'";
                return null;
            }
        }

        if (code.Length % 4 == 1)
        {
            problem = "the mission code is damaged (its length is wrong)";
            return null;
        }

        string padded = code.Replace('-', '+').Replace('_', '/') + new string('=', (4 - code.Length % 4) % 4);
        byte[] bytes = Convert.FromBase64String(padded);
        if (bytes.Length < 1 + 1 + CheckBytes)
        {
            problem = "the mission code is damaged (too short)";
            return null;
        }

        int body = bytes.Length - CheckBytes;
        if (Crc32.HashToUInt32(bytes.AsSpan(0, body)) != BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(body)))
        {
            problem = "the mission code is damaged (its check does not match; was it copied whole?)";
            return null;
        }

        if (bytes[0] != Version)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"the mission code is of version {bytes[0]}; this game reads version {Version}");
            return null;
        }

        Mission? mission = Unpack(new BigInteger(bytes.AsSpan(1, body - 1), isUnsigned: true), out problem);
        if (mission == null)
        {
            return null;
        }

        if (FirstProblem(mission) is string broken)
        {
            problem = "the coded mission breaks the board rules: " + broken;
            return null;
        }

        return mission;
    }

    // The rules every catalogue board keeps, less those tied to its place among the 80: where a
    // board of its size is drawn, what its grids hold, and the layouts the special blocks need.
    private static string? FirstProblem(Mission m)
    {
        if (m.MapColor is <= 0 or >= ColourCount)
        {
            return string.Create(CultureInfo.InvariantCulture, $"background colour {m.MapColor} is not in the colour table");
        }

        var found = new List<MissionProblem>();
        MissionGridRules.Check(new GameModeSetting(m.RowCount, m.ColCount, m.MapColor, m.Colours, m.Modes), new MapSetting(m.Kinds), placement: true, found);
        if (found.Count > 0)
        {
            return found[0].ToString();
        }

        List<string> problems = MissionChecks.Check(m, catalogueRules: false);
        return problems.Count > 0 ? problems[0] : null;
    }

    private static Mission? Unpack(BigInteger value, out string problem)
    {
        const string Garbled = "the mission code is damaged (its board does not read)";
        int Take(int radix)
        {
            value = BigInteger.DivRem(value, radix, out BigInteger digit);
            return (int)digit;
        }

        int rows = Take(MissionGridRules.FieldRows) + 1;
        int cols = Take(MissionGridRules.FieldColumns) + 1;
        int background = Take(ColourCount);
        int[] groupColour = new int[Groups + 1];
        for (int g = 1; g <= Groups; g++)
        {
            groupColour[g] = Take(ColourCount);
        }

        int paletteSize = Take(PairRadix) + 1;
        if (paletteSize > rows * cols)
        {
            problem = Garbled;
            return null;
        }

        int[] palette = new int[paletteSize];
        for (int i = 0; i < paletteSize; i++)
        {
            palette[i] = Take(PairRadix);
        }

        int[,] kinds = new int[Mission.GridRows, Mission.GridCols];
        int[,] colours = new int[Mission.GridRows, Mission.GridCols];
        int[,] modes = new int[Mission.GridRows, Mission.GridCols];
        int low = MissionLayout.LowestRow(rows);
        int left = MissionLayout.LeftmostColumn(cols);
        for (int r = low + rows - 1; r >= low; r--)
        {
            for (int c = left; c < left + cols; c++)
            {
                int pair = palette[paletteSize == 1 ? 0 : Take(paletteSize)];
                int group = pair % 4;
                kinds[r, c] = pair / 4;
                modes[r, c] = group;
                colours[r, c] = pair / 4 == 0 || group == 0 ? 0 : groupColour[group];
            }
        }

        // A code holds nothing beyond its board: anything left over means it was not made here.
        if (!value.IsZero)
        {
            problem = Garbled;
            return null;
        }

        problem = string.Empty;
        return new Mission(0, kinds, colours, modes, rows, cols, background);
    }
}
