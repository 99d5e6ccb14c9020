/*
 * Walks the cells of each mission once and turns the tallies into three lines of text that set the
 * actual numbers beside fixed planned ones. Families are counted per mission, through flags that
 * start afresh for each one, while arrows are also counted block by block.
 */
using Unbroken.Data;
using Unbroken.Solver.Rules;

namespace Unbroken.Levels.Checking;

/// <summary>
/// How the catalogue uses each family of special blocks, beside the plan the catalogue was
/// drawn up to: a designer's overview, not a rule (any mix within the runs' families plays).
/// </summary>
internal static class CatalogueSummary
{
    public static List<string> Lines(IReadOnlyList<Mission> missions)
    {
        int disabled = 0, keyLock = 0, arrowMissions = 0, arrows = 0, more = 0;
        var arrowKinds = new HashSet<int>();
        var switches = new List<string>();
        foreach (Mission m in missions)
        {
            bool hasDisabled = false, hasKey = false, hasArrow = false, hasMore = false;
            var doors = new List<string>();
            for (int r = 1; r <= Cells.Rows; r++)
            {
                for (int c = 1; c <= Cells.Cols; c++)
                {
                    int k = m.Kinds[r, c];
                    hasDisabled |= k == Kinds.Disable;
                    hasKey |= k is Kinds.Key or Kinds.Lock;
                    hasMore |= Kinds.IsMore(k);
                    if (Kinds.IsArrow(k))
                    {
                        hasArrow = true;
                        arrows++;
                        // A set, so a kind used twice still counts once towards the 12.
                        arrowKinds.Add(k);
                    }

                    if (Kinds.IsSwitch(k))
                    {
                        // The offset from the first switch kind gives the label: Switch_1 itself
                        // is W1, the next value W2. Each switch block adds its own entry, row by
                        // row, so mission 76 with W1 met before W2 reads 76:W1+W2.
                        doors.Add("W" + (k - (int)Block_Type.btBlock_Switch_1 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    }
                }
            }

            // However many blocks of a family a mission holds, it adds 1 here.
            disabled += hasDisabled ? 1 : 0;
            keyLock += hasKey ? 1 : 0;
            arrowMissions += hasArrow ? 1 : 0;
            more += hasMore ? 1 : 0;
            if (doors.Count > 0)
            {
                switches.Add($"{m.Number}:{string.Join('+', doors)}");
            }
        }

        return
        [
            $"disabled blocks in {disabled} missions (plan 35), keys and locks in {keyLock} (plan 18), more blocks in {more} (plan 17)",
            $"arrows: {arrows} in {arrowMissions} missions (plan 23 in 22), {arrowKinds.Count} of the 12 kinds used (plan all 12)",
            $"switches: {(switches.Count == 0 ? "none" : string.Join(' ', switches))} (plan 71-75, 78, 79: W2; 76, 77: W1+W2; 80: W2+W3)",
        ];
    }
}
