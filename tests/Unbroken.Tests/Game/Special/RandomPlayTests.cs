using Xunit.Abstractions;

namespace Unbroken.Tests.Game.Special;

[Slow]
public sealed class RandomPlayTests(ITestOutputHelper output)
{
    // Frames per mission; UNBROKEN_RANDOM_FRAMES (total frames over all 80 missions) runs a
    // longer session by hand, for instance a million frames.
    private const int DefaultFramesPerMission = 500;

    [Theory]
    [InlineData(20261223)]
    [InlineData(424242)]
    public void SeededRandomPlayOverEveryMissionKeepsTheBoardSound(int seed)
    {
        int perMission = DefaultFramesPerMission;
        if (int.TryParse(Environment.GetEnvironmentVariable("UNBROKEN_RANDOM_FRAMES"), out int total) && total > 0)
        {
            perMission = Math.Max(1, total / 80);
        }

        var player = new RandomPlayer(seed);
        string? fault = player.Play(1, 80, perMission);

        output.WriteLine($"seed {seed}: {player.Frames} frames, {player.Strokes} strokes, {player.Passes} missions passed");
        Assert.True(fault is null, $"seed {seed}: {fault}");
    }
}
