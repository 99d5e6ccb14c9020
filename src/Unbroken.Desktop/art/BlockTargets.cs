using Unbroken.Data;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The neighbours a block acts on, as (row, column) steps on the board (a row step of +1 is the
/// row above), taken from the family descriptors the rules read, so each symbol points at
/// exactly the cells the block acts on.
/// </summary>
internal static class BlockTargets
{
    internal static (int Row, int Col)[] Of(Block_Type type) => Pairs(BlockFamilies.TargetOffsets(type));

    private static (int Row, int Col)[] Pairs(ReadOnlySpan<sbyte> offsets)
    {
        var pairs = new (int Row, int Col)[offsets.Length / 2];
        for (int i = 0; i < pairs.Length; i++)
        {
            pairs[i] = (offsets[2 * i], offsets[(2 * i) + 1]);
        }

        return pairs;
    }
}
