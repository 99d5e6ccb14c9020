namespace Unbroken.Tests.Flow;

/// <summary>
/// The event bus, the player data and the global log sinks are process-wide, so the tests that
/// touch them run one at a time, after the parallel tests, each starting from a reset.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process-wide state";
}
