namespace Unbroken.Tests.Flow;

/// <summary>
/// The event bus and the player data are process-wide, so the tests that touch them run one at a
/// time, after the parallel tests, each starting from a reset.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FlowStateCollection
{
    public const string Name = "Event bus and player data";
}
