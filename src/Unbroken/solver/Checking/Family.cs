using Unbroken.Data;

namespace Unbroken.Solver.Checking;

/// <summary>
/// A set of the special families (<see cref="BlockFamily"/>), one bit each: what a mission holds,
/// what its run brings or mixes in, what the generator is asked to place. Written out as the
/// families' names, "Disabled, KeyLock".
/// </summary>
internal readonly record struct Family(uint Bits)
{
    public static Family None => default;

    public bool IsNone => Bits == 0;

    /// <summary>The set of one family; empty for the families that are no special blocks (plain, the stroke's pieces).</summary>
    public static Family Of(BlockFamily family) =>
        family is BlockFamily.None or BlockFamily.Plain or BlockFamily.Piece ? None : new(1u << (int)family);

    public bool Has(BlockFamily family) => !Of(family).IsNone && (Bits & Of(family).Bits) != 0;

    public static Family operator |(Family a, Family b) => new(a.Bits | b.Bits);

    public static Family operator &(Family a, Family b) => new(a.Bits & b.Bits);

    public static Family operator ~(Family a) => new(~a.Bits);

    public override string ToString()
    {
        if (IsNone)
        {
            return nameof(None);
        }

        var names = new List<string>();
        foreach (BlockFamilyDescriptor d in BlockFamilies.All)
        {
            if (Has(d.Family))
            {
                names.Add(d.Family.ToString());
            }
        }

        return string.Join(", ", names);
    }
}
