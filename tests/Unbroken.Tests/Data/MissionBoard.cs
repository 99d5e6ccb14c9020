/*
 * Wraps one mission's grid, looked up by number in SSettings.missionConfig, so that data tests can
 * walk its filled cells and pick them by block kind or family.
 */
using Unbroken.Data;
using Unbroken.Logic;

namespace Unbroken.Tests.Data;

/// <summary>Read-only view of one catalogue mission for the data tests.</summary>
public sealed class MissionBoard
{
    private MissionBoard(int number)
    {
        Map = SSettings.missionConfig["Mission_" + number];
    }

    public MapSetting Map { get; }

    public static MissionBoard Of(int number) => new(number);

    public static bool IsArrow(Block_Type k) => BlockFamilies.FamilyOf(k) == BlockFamily.Arrow;

    public static bool IsMore(Block_Type k) => BlockFamilies.FamilyOf(k) == BlockFamily.More;

    public Block_Type KindOf(int r, int c) => (Block_Type)Map.mapArray[r, c];

    /// <summary>
    /// Yields lazily, row 0 first and columns in rising order, skipping cells that hold 0. The
    /// bounds 7 and 15 must match the grid, since a smaller array would throw.
    /// </summary>
    public IEnumerable<(int Row, int Col)> Blocks()
    {
        for (int r = 0; r < 7; r++)
        {
            for (int c = 0; c < 15; c++)
            {
                if (Map.mapArray[r, c] != 0)
                {
                    yield return (r, c);
                }
            }
        }
    }

    public IEnumerable<(int Row, int Col)> CellsOf(Func<Block_Type, bool> test) => Blocks().Where(p => test(KindOf(p.Row, p.Col)));
}
