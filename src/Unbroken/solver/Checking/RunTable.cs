using Unbroken.Data;

namespace Unbroken.Solver.Checking;

/// <summary>
/// What the catalogue promises for each run of ten missions: sizes, colours, the family a run
/// brings and the families it may mix in, and the mode groups it uses.
/// </summary>
internal static class RunTable
{
    public const int MissionCount = 80;

    /// <summary>
    /// One line per run, ten missions each: mission 75 is index 74, the fifth entry of the eighth
    /// line, 5 x 12.
    /// </summary>
    private static readonly (int Rows, int Cols)[] Sizes =
    [
        (1, 4), (3, 3), (3, 4), (4, 4), (4, 4), (4, 4), (4, 4), (4, 4), (4, 5), (4, 8),
        (4, 3), (4, 4), (3, 6), (4, 5), (4, 5), (4, 5), (5, 5), (5, 5), (5, 5), (6, 6),
        (3, 3), (3, 5), (4, 5), (5, 5), (5, 5), (5, 6), (5, 6), (5, 6), (5, 6), (5, 6),
        (2, 3), (5, 5), (5, 5), (5, 6), (5, 6), (5, 7), (5, 7), (5, 7), (5, 7), (5, 7),
        (3, 4), (4, 5), (5, 6), (5, 7), (5, 7), (5, 8), (5, 8), (5, 8), (5, 8), (5, 8),
        (3, 3), (3, 4), (4, 5), (5, 7), (5, 8), (5, 8), (6, 6), (6, 6), (6, 6), (6, 6),
        (5, 3), (5, 5), (5, 8), (6, 6), (6, 6), (6, 7), (6, 7), (6, 7), (6, 7), (6, 7),
        (3, 4), (4, 6), (4, 10), (5, 10), (5, 12), (6, 8), (6, 8), (6, 11), (6, 12), (6, 13),
    ];

    private static readonly int[] Backgrounds = [7, 10, 12, 7, 14, 16, 18, 18];

    /// <summary>
    /// The last entry is never read, because GroupColours returns for missions 71 and up before it
    /// reaches this table.
    /// </summary>
    private static readonly int[] BlockColours = [2, 11, 13, 2, 15, 17, 17, 0];

    // Families a run mixes in beside the one it brings (which its family's descriptor names).
    private static readonly Family[] MixedIn =
    [
        Family.None,
        Family.None,
        Of(BlockFamily.Disabled),
        Of(BlockFamily.Disabled),
        Of(BlockFamily.Disabled) | Of(BlockFamily.Arrow) | Of(BlockFamily.KeyLock),
        Of(BlockFamily.Arrow) | Of(BlockFamily.More) | Of(BlockFamily.KeyLock),
        Of(BlockFamily.KeyLock) | Of(BlockFamily.Disabled) | Of(BlockFamily.Arrow) | Of(BlockFamily.More),
        Of(BlockFamily.Disabled) | Of(BlockFamily.More) | Of(BlockFamily.Arrow),
    ];

    public static bool Known(int mission) => mission >= 1 && mission <= MissionCount;

    /// <summary>
    /// Integer division gives 0-7: mission 10 is run 0, 11 is run 1, 80 is run 7.
    /// </summary>
    public static int Run(int mission) => (mission - 1) / 10;

    public static (int Rows, int Cols) Size(int mission) => Sizes[mission - 1];

    public static int Background(int mission) => Backgrounds[Run(mission)];

    /// <summary>The colour of each mode group (index 1-3), 0 for groups the mission does not use.</summary>
    public static int[] GroupColours(int mission)
    {
        // Missions 80 and 75 must be tested before the wider range from 71, which would otherwise
        // take them.
        if (mission == 80)
        {
            return [0, 2, 1, 13];
        }

        if (mission == 75)
        {
            return [0, 13, 2, 0];
        }

        if (mission >= 71)
        {
            return [0, 2, 13, 0];
        }

        return [0, mission == 70 ? 19 : BlockColours[Run(mission)], 0, 0];
    }

    /// <summary>The mode groups the mission uses.</summary>
    public static int[] Groups(int mission) => mission == 80 ? [1, 2, 3] : mission >= 71 ? [1, 2] : [1];

    /// <summary>The family the mission's run brings.</summary>
    public static Family IntroducedBy(int mission) =>
        BlockFamilies.OfRun(Run(mission)) is { } brought ? Of(brought.Family) : Family.None;

    /// <summary>The families the mission may hold: the one its run brings and those it mixes in.</summary>
    public static Family AllowedIn(int mission) => IntroducedBy(mission) | MixedIn[Run(mission)];

    private static Family Of(BlockFamily family) => Family.Of(family);

    public static bool IsFirstOfRun(int mission) => mission % 10 == 1;
}
