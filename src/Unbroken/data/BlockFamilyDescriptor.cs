namespace Unbroken.Data;

/// <summary>
/// Everything that is true of one family of blocks: its kinds with their mission words and built
/// states, the cell states it owns and what they mean to the stroke, the tip that introduces it,
/// the run of ten that brings it, what the level tool's generator may place of it, and the cells
/// its blocks act on. <see cref="BlockFamilies"/> holds one per family; the logic, the tip card,
/// the mission text, the checker, the generator and the art read it from there.
/// </summary>
public sealed record BlockFamilyDescriptor
{
    /// <summary>Which family this is.</summary>
    public required BlockFamily Family { get; init; }

    /// <summary>
    /// The family's word ("arrow", "keylock"): the key of its tip in the desktop settings and what
    /// the snapshot reports for the tip on screen. Stored by players' settings, so never renamed.
    /// </summary>
    public required string Name { get; init; }

    /// <summary>What a player reads as the family's name ("Arrow blocks"), on the mission map's rows; null for families no run brings.</summary>
    public string? Title { get; init; }

    /// <summary>The words the level tool's --family takes for it; the first is the one its help lists.</summary>
    public IReadOnlyList<string> ToolNames { get; init; } = [];

    /// <summary>Its kinds, in <see cref="Block_Type"/> order.</summary>
    public required IReadOnlyList<FamilyKind> Kinds { get; init; }

    /// <summary>The cell states it owns, in <see cref="Block_State"/> order.</summary>
    public IReadOnlyList<FamilyState> States { get; init; } = [];

    /// <summary>The sentence of its first-meeting tip; null for a family that has none.</summary>
    public string? Tip { get; init; }

    /// <summary>The kind that stands for the family in a picture (a tip, a map), as the player first sees it.</summary>
    public Block_Type Picture { get; init; }

    /// <summary>The run of ten missions that brings the family (0 is missions 1-10); -1 for none.</summary>
    public int Run { get; init; } = -1;

    /// <summary>
    /// Where the family stands in the turn of the day's missions (0 first); -1 for one no day
    /// brings. Past days are made from it, so it never changes.
    /// </summary>
    public int DailyTurn { get; init; } = -1;

    /// <summary>Kinds the generator places one at a time, picked at random among them.</summary>
    public IReadOnlyList<Block_Type> GeneratorSingles { get; init; } = [];

    /// <summary>Families whose single blocks the generator adds to a board of this family.</summary>
    public IReadOnlyList<BlockFamily> GeneratorAlso { get; init; } = [];

    /// <summary>What the cells its blocks act on must hold; null for a family whose blocks act on no neighbours.</summary>
    public TargetLayout? Targets { get; init; }
}

/// <summary>
/// One kind of a family.
/// </summary>
/// <param name="Kind">The kind.</param>
/// <param name="Token">Its word in the mission text; null for kinds a mission cannot hold.</param>
/// <param name="Built">
/// The state a cell of this kind holds when a board is built (and again when a lifted stroke puts
/// the board back); null for kinds that are only drawings, which leave the cell as it is.
/// </param>
/// <param name="Targets">The neighbours a block of this kind acts on, as (row, column) offset pairs in the order they are handled.</param>
public readonly record struct FamilyKind(Block_Type Kind, string? Token, Block_State? Built, sbyte[]? Targets = null);

/// <summary>
/// One cell state and what it means to the stroke.
/// </summary>
/// <param name="State">The state.</param>
/// <param name="Waits">The mission is not passed while a cell is in it.</param>
/// <param name="OnStroke">The stroke covers the cell (the head or a piece behind it).</param>
/// <param name="Reach">The head may step toward it (the head itself included).</param>
/// <param name="Enter">The stroke may come into it (a covered cell only as the step back along the stroke).</param>
public readonly record struct FamilyState(Block_State State, bool Waits, bool OnStroke, bool Reach, bool Enter);

/// <summary>
/// What a mission must hold where a family's blocks act, so its rule works: every target holds a
/// block of one of <paramref name="TargetFamilies"/>, no cell is the target of two blocks of the
/// family, nor of blocks of two families.
/// </summary>
/// <param name="TargetFamilies">The families a target may be of.</param>
/// <param name="TargetsMustBe">The same in a designer's words ("plain blocks").</param>
/// <param name="StartMayBeTarget">Whether the start block may be a target (it may not when the rule hides its targets).</param>
public sealed record TargetLayout(IReadOnlyList<BlockFamily> TargetFamilies, string TargetsMustBe, bool StartMayBeTarget);
