namespace Unbroken.Tests.Flow;

/// <summary>
/// Global log sinks see the lines of every thread, so the tests that attach them run one at a
/// time, after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process-wide state";
}
