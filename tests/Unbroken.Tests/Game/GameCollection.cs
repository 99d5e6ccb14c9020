namespace Unbroken.Tests.Game;

/// <summary>
/// Tests that must run alone, after the parallel tests, because they measure the whole process
/// or the machine (each says why). The game's own tests do not: each game runs in a context of
/// its own (see GameHarness), so games run side by side, and the tests that count allocations
/// hold collections off while they count (AllocationWindow).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Tests that run alone";
}
