/*
 * Turns generated candidates into one string of mission text, with comment lines starting with #
 * for the run settings and each candidate's scores. The list overload numbers the missions from 1
 * and passes each to the single-mission overload, which appends to the same StringBuilder. Numbers
 * are formatted with the invariant culture, so the output does not vary with the machine's locale.
 */
using System.Globalization;
using System.Text;
using Unbroken.Data;
using Unbroken.Solver.Generating;
using Unbroken.Solver.Rules;

namespace Unbroken.Levels.Generating;

/// <summary>Writes missions in the game's mission text format, so candidates can be checked and pasted in.</summary>
internal static class MissionText
{
    /// <summary>
    /// Indexed by group number, so slot 0 is only a filler; group 1 takes its colour from the
    /// caller instead.
    /// </summary>
    private static readonly string[] GroupColourNames = ["", "Green", "Orange", "Red"];

    public static string Write(IReadOnlyList<Candidate> candidates, GenerateRequest request)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"# {candidates.Count} candidates, {request.Rows}x{request.Cols}, family {request.Family}, seed {request.Seed}");
        int number = 1;
        foreach (Candidate c in candidates)
        {
            text.AppendLine();
            text.AppendLine(CultureInfo.InvariantCulture, $"# solutions {c.Solutions}, weak solver effort {c.Effort}, decision points {c.Decisions}, score {c.Score:0.0}");
            Write(text, c.Mission, number++, request.Background, request.Colour);
        }

        return text.ToString();
    }

    public static void Write(StringBuilder text, Mission m, int number, string background, string colour)
    {
        text.AppendLine(CultureInfo.InvariantCulture, $"mission {number}");
        text.AppendLine(CultureInfo.InvariantCulture, $"background {background}");
        // Marks which groups occur anywhere on the full board, so colour lines for 2 and 3 appear
        // only when used. Clamping keeps the index within 0 to 3.
        bool[] groups = new bool[4];
        for (int r = 1; r <= Cells.Rows; r++)
        {
            for (int c = 1; c <= Cells.Cols; c++)
            {
                groups[Math.Clamp(m.Modes[r, c], 0, 3)] = true;
            }
        }

        text.AppendLine(CultureInfo.InvariantCulture, $"colour 1 {colour}");
        for (int g = 2; g <= 3; g++)
        {
            if (groups[g])
            {
                text.AppendLine(CultureInfo.InvariantCulture, $"colour {g} {GroupColourNames[g]}");
            }
        }

        text.AppendLine(CultureInfo.InvariantCulture, $"size {m.RowCount}x{m.ColCount}");
        int low = MissionLayout.LowestRow(m.RowCount);
        int left = MissionLayout.LeftmostColumn(m.ColCount);
        // Rows run from the highest index down: with low 3 and 4 rows, the order is 6, 5, 4, 3.
        for (int r = low + m.RowCount - 1; r >= low; r--)
        {
            text.Append(' ');
            for (int c = left; c < left + m.ColCount; c++)
            {
                string token = MissionTokens.GetToken((Block_Type)m.Kinds[r, c]) ?? "?";
                // Groups 0 and 1 stay bare; a filled cell in group 2 gets "/2" after its token.
                if (m.Kinds[r, c] != 0 && m.Modes[r, c] > 1)
                {
                    token += "/" + m.Modes[r, c].ToString(CultureInfo.InvariantCulture);
                }

                text.Append(' ').Append(token.PadRight(4));
            }

            // Drops the last cell's padding; the token before it stops the trim from reaching
            // earlier lines.
            text.Length = text.ToString().TrimEnd().Length;
            text.AppendLine();
        }

        text.AppendLine("end");
    }
}
