using Unbroken.Data;
using Unbroken.Solver.Rules;

namespace Unbroken.Tests.Levels;

/// <summary>Small boards written as the mission text writes cells: rows top first, words split by spaces.</summary>
internal static class TestBoards
{
    /// <summary>A board from rows of cell words ("S o X aR W2/2 ..."); its bottom-left cell is (1, 1).</summary>
    public static Mission Parse(params string[] rows)
    {
        int[,] kinds = new int[Mission.GridRows, Mission.GridCols];
        int[,] colours = new int[Mission.GridRows, Mission.GridCols];
        int[,] modes = new int[Mission.GridRows, Mission.GridCols];
        int width = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            int row = rows.Length - i;
            string[] words = rows[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            width = Math.Max(width, words.Length);
            for (int j = 0; j < words.Length; j++)
            {
                string word = words[j];
                int group = 1;
                int slash = word.IndexOf('/', StringComparison.Ordinal);
                if (slash > 0)
                {
                    group = word[slash + 1] - '0';
                    word = word[..slash];
                }

                if (word == MissionTokens.Empty)
                {
                    continue;
                }

                if (!MissionTokens.TryGetKind(word, out Block_Type kind))
                {
                    throw new ArgumentException($"unknown cell '{word}'");
                }

                kinds[row, j + 1] = (int)kind;
                modes[row, j + 1] = group;
                colours[row, j + 1] = group == 1 ? 2 : 13;
            }
        }

        return new Mission(0, kinds, colours, modes, rows.Length, width, 7);
    }

    /// <summary>A board as <see cref="Parse"/> reads it, moved to where the game draws a board of its size.</summary>
    public static Mission Centred(params string[] rows)
    {
        Mission m = Parse(rows);
        int dr = MissionLayout.LowestRow(m.RowCount) - 1;
        int dc = MissionLayout.LeftmostColumn(m.ColCount) - 1;
        int[,] kinds = new int[Mission.GridRows, Mission.GridCols];
        int[,] colours = new int[Mission.GridRows, Mission.GridCols];
        int[,] modes = new int[Mission.GridRows, Mission.GridCols];
        for (int r = 1; r <= m.RowCount; r++)
        {
            for (int c = 1; c <= m.ColCount; c++)
            {
                kinds[r + dr, c + dc] = m.Kinds[r, c];
                colours[r + dr, c + dc] = m.Colours[r, c];
                modes[r + dr, c + dc] = m.Modes[r, c];
            }
        }

        return new Mission(0, kinds, colours, modes, m.RowCount, m.ColCount, m.MapColor);
    }

    /// <summary>A full rectangle of plain blocks with the start in its bottom-left corner.</summary>
    public static Mission Rectangle(int rows, int cols)
    {
        string[] lines = new string[rows];
        for (int i = 0; i < rows; i++)
        {
            string[] cells = new string[cols];
            Array.Fill(cells, "o");
            if (i == rows - 1)
            {
                cells[0] = "S";
            }

            lines[i] = string.Join(' ', cells);
        }

        return Parse(lines);
    }

    /// <summary>
    /// Counts the one-stroke paths of a board of start and plain blocks by plain exhaustive search,
    /// with nothing shared with the solver: every orthogonal path from the start that visits
    /// each block once.
    /// </summary>
    public static long BruteForceCount(Mission m)
    {
        bool[,] open = new bool[Mission.GridRows + 1, Mission.GridCols + 1];
        int total = 0, sr = 0, sc = 0;
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                if (m.Kinds[r, c] == 0)
                {
                    continue;
                }

                open[r, c] = true;
                total++;
                if (m.Kinds[r, c] == 1)
                {
                    (sr, sc) = (r, c);
                }
            }
        }

        open[sr, sc] = false;
        return Walk(open, sr, sc, total - 1);
    }

    private static long Walk(bool[,] open, int r, int c, int left)
    {
        if (left == 0)
        {
            return 1;
        }

        long count = 0;
        foreach ((int dr, int dc) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            (int nr, int nc) = (r + dr, c + dc);
            if (nr < 1 || nr > 6 || nc < 1 || nc > 13 || !open[nr, nc])
            {
                continue;
            }

            open[nr, nc] = false;
            count += Walk(open, nr, nc, left - 1);
            open[nr, nc] = true;
        }

        return count;
    }
}
