/*
 * Holds the settings of one generator run and turns option text into values the generator can use.
 * ParseFamily and ParseColour look names up, Validate checks that the numbers describe a board
 * that can be laid out, and bad names or ranges end in an ArgumentException. Generator.Run parses
 * the colours again but does not call Validate, so the caller has to do that first.
 */
using Unbroken.Data;
using Unbroken.Platform;
using Unbroken.Solver.Checking;
using Unbroken.Solver.Rules;

namespace Unbroken.Solver.Generating;

/// <summary>What the designer asks the generator for.</summary>
internal sealed record GenerateRequest
{
    public int Rows { get; init; } = 4;
    public int Cols { get; init; } = 4;
    public Family Family { get; init; }
    public int Specials { get; init; } = 2;
    public int Holes { get; init; } = 2;
    public int Count { get; init; } = 5;
    public int MaxSolutions { get; init; } = 1;
    public int Tries { get; init; } = 2000;
    public int Seed { get; init; } = 1;
    public long NodeBudget { get; init; } = 2_000_000;
    public string Background { get; init; } = "Claret";
    public string Colour { get; init; } = "Green";

    /// <summary>The family words --family takes, as its help lists them ("plain, disabled, key, ...").</summary>
    public static string FamilyNames { get; } = ListFamilyNames();

    /// <summary>One family or several joined by commas ("more,arrow,disabled").</summary>
    public static Family ParseFamily(string names)
    {
        ArgumentNullException.ThrowIfNull(names);
        Family family = Family.None;
        foreach (string name in names.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Families are OR-ed together, so a repeated name changes nothing, and a text without
            // names gives Family.None.
            family |= FamilyNamed(name.ToLowerInvariant()) ?? throw new ArgumentException($"unknown family '{PrintableText.Word(name)}' ({FamilyNames})");
        }

        return family;
    }

    /// <summary>
    /// Returns null, not Family.None, for an unknown name so that ParseFamily can tell it apart and
    /// throw.
    /// </summary>
    private static Family? FamilyNamed(string name)
    {
        foreach (BlockFamilyDescriptor d in BlockFamilies.All)
        {
            if (d.ToolNames.Contains(name))
            {
                return Family.Of(d.Family);
            }
        }

        return null;
    }

    /// <summary>
    /// Takes only the first tool name of each family; FamilyNamed accepts the others too.
    /// </summary>
    private static string ListFamilyNames()
    {
        var names = new List<string>();
        foreach (BlockFamilyDescriptor d in BlockFamilies.All)
        {
            if (d.ToolNames.Count > 0)
            {
                names.Add(d.ToolNames[0]);
            }
        }

        return string.Join(", ", names);
    }

    /// <summary>
    /// "Green" is looked up as ctGreen, with case respected. The prefix also keeps digits such as
    /// "3" from being read as an enum number.
    /// </summary>
    public static int ParseColour(string name) =>
        Enum.TryParse<Color_Type>("ct" + name, false, out Color_Type colour) && Enum.IsDefined(colour) && colour != Color_Type.ctNone
            ? (int)colour
            : throw new ArgumentException($"unknown colour '{PrintableText.Word(name)}'");

    public void Validate()
    {
        if (Rows < 1 || Rows > Cells.Rows || Cols < 1 || Cols > Cells.Cols)
        {
            throw new ArgumentException($"a board is 1 to {Cells.Rows} rows by 1 to {Cells.Cols} columns");
        }

        if (Rows * Cols < 2)
        {
            throw new ArgumentException("a board needs at least two cells");
        }

        // A 4 x 4 board may ask for at most 14 holes, which leaves two blocks.
        if (Specials < 0 || Holes < 0 || Holes >= Rows * Cols - 1)
        {
            throw new ArgumentException("--specials and --holes must be at least 0, and --holes must leave blocks to play");
        }

        if (Count < 1 || MaxSolutions < 1 || Tries < 1)
        {
            throw new ArgumentException("--count, --max-solutions and --tries must be at least 1");
        }

        // With three columns Sketch always splits after the first, giving group 1 one column and
        // group 2 two.
        if (Family.Has(BlockFamily.Switch) && Cols < 3)
        {
            throw new ArgumentException("a switch board needs at least 3 columns");
        }

        _ = ParseColour(Background);
        _ = ParseColour(Colour);
    }
}
