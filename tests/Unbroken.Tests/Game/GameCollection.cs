namespace Unbroken.Tests.Game;

/// <summary>
/// The game keeps process-wide singletons (game manager, player data, event bus, audio
/// manager), so games on the headless host run one at a time, after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game on the headless host";
}
