/*
 * Walks the mission text once, top to bottom, with one line index that the reading methods pass
 * along by reference. Parse finds where each mission begins; ReadMission takes its background,
 * colours, size and rows in that fixed order, fills three grids and hands them to
 * MissionGridRules.Check. The index is 0-based and stays on the line being read until that line
 * has been used, so errors report it plus one. Whatever is wrong ends the read with a
 * CatalogueFormatException, so a caller gets the full list or nothing.
 */
using System.Globalization;
using Unbroken.Data.Checking;
using Unbroken.Platform;

namespace Unbroken.Data;

/// <summary>
/// Reads the mission text (format described at the top of missions.txt) into catalogue records,
/// and holds every board to the promises of <see cref="MissionGridRules"/>, the same rules the
/// level tool checks. A damaged text is reported with the line where the problem lies, never
/// half-read: the game must not start on a broken catalogue.
/// </summary>
public static class MissionCatalogueReader
{
    /// <summary>Rows of every catalogue grid (row 0 stays empty).</summary>
    public const int GridRows = 7;

    /// <summary>Columns of every catalogue grid (columns 0 and 14 stay empty).</summary>
    public const int GridColumns = 15;

    /// <summary>
    /// The limits come from the grid rules, so reader and checker cannot drift apart. The messages
    /// that say "1-3" and "1, 2 or 3" are written out by hand and need changing along with the
    /// group limit.
    /// </summary>
    private const int MaxGroup = MissionGridRules.Groups;
    private const int MaxRow = MissionGridRules.FieldRows;
    private const int MaxCol = MissionGridRules.FieldColumns;

    /// <summary>
    /// Reads every mission of <paramref name="text"/>. Missions must be numbered 1, 2, 3 ... in
    /// order; when <paramref name="expectedCount"/> is given the text must hold exactly that many.
    /// </summary>
    public static List<MissionEntry> Parse(string text, int? expectedCount = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Split gives at least one line even for an empty text, so lines.Length is a valid 1-based
        // number for errors at the end of the text.
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var missions = new List<MissionEntry>();
        int i = 0;
        while (i < lines.Length)
        {
            string[] words = Words(lines[i]);
            if (words.Length == 0)
            {
                i++;
                continue;
            }

            if (words[0] != "mission")
            {
                throw new CatalogueFormatException(i + 1, $"expected 'mission <number>', found '{PrintableText.Word(words[0])}'");
            }

            // ReadMission leaves the index just past the mission's "end" line. The expected number
            // is the count read so far plus one, which rules out gaps, repeats and reordering.
            missions.Add(ReadMission(lines, ref i, missions.Count + 1));
        }

        // Without an expected count, a text of nothing but blanks and comments gives an empty
        // list.
        if (expectedCount is int count && missions.Count != count)
        {
            throw new CatalogueFormatException(lines.Length, $"the text holds {missions.Count} missions, {count} expected");
        }

        return missions;
    }

    /// <summary>
    /// Expects the index on the "mission" line. Syntax errors throw at once, while broken board
    /// rules are collected after the whole board is read and only one is reported.
    /// </summary>
    private static MissionEntry ReadMission(string[] lines, ref int i, int expectedNumber)
    {
        int missionLine = i + 1;
        string[] words = Words(lines[i]);
        if (words.Length != 2 || !TryNumber(words[1], out int number))
        {
            throw new CatalogueFormatException(missionLine, "expected 'mission <number>'");
        }

        if (number != expectedNumber)
        {
            throw new CatalogueFormatException(missionLine, $"mission {number} found where mission {expectedNumber} was expected");
        }

        i++;
        words = NextWords(lines, ref i, missionLine);
        if (words.Length != 2 || words[0] != "background")
        {
            throw new CatalogueFormatException(i + 1, "expected 'background <colour>'");
        }

        int background = ReadColour(words[1], i + 1);
        i++;

        // Indexed by group number, so slot 0 stays unused; 0 in a slot means the group has no
        // colour yet.
        int[] groupColours = new int[MaxGroup + 1];
        words = NextWords(lines, ref i, missionLine);
        while (words.Length > 0 && words[0] == "colour")
        {
            if (words.Length != 3 || !TryNumber(words[1], out int group) || group < 1 || group > MaxGroup)
            {
                throw new CatalogueFormatException(i + 1, "expected 'colour <group 1-3> <colour>'");
            }

            if (groupColours[group] != 0)
            {
                throw new CatalogueFormatException(i + 1, $"group {group} is given a colour twice");
            }

            groupColours[group] = ReadColour(words[2], i + 1);
            // "None" is a colour name ReadColour accepts, so a background may use it, but a block
            // may not.
            if (groupColours[group] == (int)Color_Type.ctNone)
            {
                throw new CatalogueFormatException(i + 1, "a block colour cannot be None");
            }

            i++;
            words = NextWords(lines, ref i, missionLine);
        }

        // Group 1 must have a colour because a cell written without a group falls into it; groups
        // 2 and 3 need one only when a cell uses them.
        if (groupColours[1] == 0)
        {
            throw new CatalogueFormatException(i + 1, "expected 'colour 1 <colour>' before the size");
        }

        int sizeLine = i + 1;
        if (words.Length != 2 || words[0] != "size" || !TrySize(words[1], out int rowCount, out int colCount))
        {
            throw new CatalogueFormatException(sizeLine, "expected 'size <rows>x<columns>'");
        }

        // Must come before the layout is worked out: 8 rows would give a lowest row of 0 and a top
        // row of 7, outside the 7-row grid.
        if (rowCount < 1 || rowCount > MaxRow || colCount < 1 || colCount > MaxCol)
        {
            throw new CatalogueFormatException(sizeLine, $"a board is 1 to {MaxRow} rows by 1 to {MaxCol} columns");
        }

        i++;
        int[,] kinds = new int[GridRows, GridColumns];
        int[,] colours = new int[GridRows, GridColumns];
        int[,] modes = new int[GridRows, GridColumns];
        int lowRow = MissionLayout.LowestRow(rowCount);
        int leftCol = MissionLayout.LeftmostColumn(colCount);
        // Text line of each grid row, kept so a problem found later can be traced back to its
        // line; 0 marks rows the board does not cover.
        int[] rowLines = new int[GridRows];
        for (int k = 0; k < rowCount; k++)
        {
            words = NextWords(lines, ref i, missionLine);
            // Tested before the cell count, so a board that stops early is reported as missing
            // rows and not as a row of the wrong width.
            if (words.Length == 0 || words[0] == "end")
            {
                throw new CatalogueFormatException(i + 1, $"the board has {k} rows, its size says {rowCount}");
            }

            if (words.Length != colCount)
            {
                throw new CatalogueFormatException(i + 1, $"the row has {words.Length} cells, the size says {colCount}");
            }

            // The text gives the top row first, while grid rows count upwards. With 4 rows the
            // lowest is 2, so k = 0 fills row 5 and k = 3 fills row 2.
            int row = lowRow + rowCount - 1 - k;
            rowLines[row] = i + 1;
            for (int c = 0; c < colCount; c++)
            {
                int col = leftCol + c;
                (Block_Type kind, int group) = ReadCell(words[c], i + 1);
                // An empty cell leaves 0 in all three grids, which the rules require to be set
                // together or not at all.
                if (kind == Block_Type.btBlock_None)
                {
                    continue;
                }

                if (groupColours[group] == 0)
                {
                    throw new CatalogueFormatException(i + 1, $"cell '{PrintableText.Word(words[c])}' is in group {group}, which has no colour");
                }

                kinds[row, col] = (int)kind;
                colours[row, col] = groupColours[group];
                modes[row, col] = group;
            }

            i++;
        }

        words = NextWords(lines, ref i, missionLine);
        if (words.Length != 1 || words[0] != "end")
        {
            throw new CatalogueFormatException(i + 1, $"expected 'end' after the {rowCount} rows of the board");
        }

        i++;

        var mode = new GameModeSetting(rowCount, colCount, background, colours, modes);
        var map = new MapSetting(kinds);
        var problems = new List<MissionProblem>();
        // Placement is checked too, so an empty edge row or column is refused: the blocks must
        // span exactly the stated size.
        MissionGridRules.Check(mode, map, placement: true, problems);
        if (problems.Count > 0)
        {
            throw FirstByLine(problems, missionLine, sizeLine, rowLines);
        }

        return new MissionEntry(number, mode, map, missionLine);
    }

    // The problem a designer meets first reading down the text.
    private static CatalogueFormatException FirstByLine(List<MissionProblem> problems, int missionLine, int sizeLine, int[] rowLines)
    {
        MissionProblem first = problems[0];
        int firstLine = int.MaxValue;
        foreach (MissionProblem p in problems)
        {
            // A row that has no text line falls back to the size line, as size problems do.
            int line = p.Site switch
            {
                ProblemSite.Mission => missionLine,
                ProblemSite.Row or ProblemSite.Cell when p.Row >= 0 && p.Row < rowLines.Length && rowLines[p.Row] > 0 => rowLines[p.Row],
                _ => sizeLine,
            };
            // Strictly less, so of several problems on one line the one the checker added first is
            // reported.
            if (line < firstLine)
            {
                (first, firstLine) = (p, line);
            }
        }

        return new CatalogueFormatException(firstLine, first.Text);
    }

    /// <summary>
    /// Splits a cell at its last slash: a token followed by "/2" is that kind in group 2, and a
    /// bare token is in group 1.
    /// </summary>
    private static (Block_Type Kind, int Group) ReadCell(string word, int line)
    {
        if (word == MissionTokens.Empty)
        {
            return (Block_Type.btBlock_None, 0);
        }

        int group = 1;
        string token = word;
        int slash = word.LastIndexOf('/');
        if (slash >= 0)
        {
            token = word[..slash];
            if (!TryNumber(word[(slash + 1)..], out group) || group < 1 || group > MaxGroup)
            {
                throw new CatalogueFormatException(line, $"cell '{PrintableText.Word(word)}': the group after '/' must be 1, 2 or 3");
            }
        }

        if (!MissionTokens.TryGetKind(token, out Block_Type kind))
        {
            throw new CatalogueFormatException(line, $"unknown cell '{PrintableText.Word(word)}'");
        }

        return (kind, group);
    }

    /// <summary>
    /// Matches the name, case included, against the Color_Type members without their "ct" prefix,
    /// so "None" finds ctNone; a number is not accepted.
    /// </summary>
    private static int ReadColour(string name, int line)
    {
        foreach (Color_Type colour in Enum.GetValues<Color_Type>())
        {
            if (string.Equals(colour.ToString(), "ct" + name, StringComparison.Ordinal))
            {
                return (int)colour;
            }
        }

        throw new CatalogueFormatException(line, $"unknown colour '{PrintableText.Word(name)}'");
    }

    /// <summary>
    /// Skips blank and comment-only lines and leaves the index on the line it returns, so the
    /// caller must step past it. It never returns an empty array: running out of text inside a
    /// mission throws.
    /// </summary>
    private static string[] NextWords(string[] lines, ref int i, int missionLine)
    {
        while (i < lines.Length)
        {
            string[] words = Words(lines[i]);
            if (words.Length > 0)
            {
                return words;
            }

            i++;
        }

        throw new CatalogueFormatException(lines.Length, $"the text ends inside the mission that begins on line {missionLine}");
    }

    private static string[] Words(string line)
    {
        // Everything from the first '#' is a comment, even in the middle of a word, so no token
        // can contain that character.
        int hash = line.IndexOf('#', StringComparison.Ordinal);
        if (hash >= 0)
        {
            line = line[..hash];
        }

        return line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Takes plain digits only: signs, spaces, leading zeros and values too large for an int fail,
    /// so "7" and "0" pass but "07" does not.
    /// </summary>
    private static bool TryNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && text.Length > 0 && (text[0] != '0' || text.Length == 1);

    /// <summary>
    /// Splits at the first 'x': "4x5" gives 4 and 5, while "x5" and "4x5x6" fail. The range is left
    /// to the caller.
    /// </summary>
    private static bool TrySize(string text, out int rows, out int cols)
    {
        rows = cols = 0;
        int x = text.IndexOf('x', StringComparison.Ordinal);
        return x > 0 && TryNumber(text[..x], out rows) && TryNumber(text[(x + 1)..], out cols);
    }
}
