using Unbroken.Flow;
using Unbroken.Tests.Game;
using Xunit.Abstractions;

namespace Unbroken.Tests.Robustness;

/// <summary>
/// An hour of play at 60 frames a second (216,000 frames) in one game: no error, managed memory
/// flat, and no scene or sound objects piling up.
/// </summary>
// Alone: it reads the managed memory of the whole process, which games beside it would grow.
[Collection(GameCollection.Name)]
[Slow]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const long HourOfFrames = 216_000;
    private const int Checkpoints = 6;

    // A pool or a list reaching the largest size play asks of it is not a leak; a leak keeps
    // growing after that. The settled game is measured on the same board every time.
    private const long AllowedGrowthBytes = 128 * 1024;

    [Fact]
    public void AnHourOfRandomPlayLeavesNothingBehind()
    {
        using var soak = new SoakSession(seed: 3601);
        soak.Play(20_000);
        int mission = SGameManager.Instance.currentMission;
        soak.SettleOn(mission);
        long memoryAtStart = GC.GetTotalMemory(forceFullCollection: true);
        (int othersAtStart, int blocksAtStart, int soundsAtStart) = soak.CountObjects();
        int handlersAtStart = SoakSession.CountHandlers();
        long warmFrames = soak.Frames;
        long highest = memoryAtStart;

        for (int i = 0; i < Checkpoints && soak.Fault is null; i++)
        {
            soak.Play(HourOfFrames / Checkpoints);
            soak.SettleOn(mission);
            long memory = GC.GetTotalMemory(forceFullCollection: true);
            highest = Math.Max(highest, memory);
            output.WriteLine($"{soak.Frames - warmFrames} frames: {memory / 1024} KB managed, {soak.Passes} passes");
        }

        Assert.True(soak.Fault is null, "after " + soak.Frames + " frames: " + soak.Fault);
        long memoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        (int othersAtEnd, int blocksAtEnd, int soundsAtEnd) = soak.CountObjects();
        output.WriteLine($"{soak.Frames - warmFrames} frames after {warmFrames} to warm up: {soak.Strokes} strokes, {soak.Passes} passes, {soak.SettingsVisits} visits to the settings");
        output.WriteLine($"managed memory {memoryAtStart / 1024} KB at the start, {memoryAtEnd / 1024} KB at the end, {highest / 1024} KB at most");
        output.WriteLine($"objects outside the board {othersAtStart} -> {othersAtEnd}, blocks {blocksAtStart} -> {blocksAtEnd}, sound objects {soundsAtStart} -> {soundsAtEnd}, event handlers {handlersAtStart} -> {SoakSession.CountHandlers()}");

        Assert.Equal(mission, SGameManager.Instance.currentMission);
        Assert.True(soak.Frames - warmFrames >= HourOfFrames);
        Assert.True(soak.Passes >= 80, "only " + soak.Passes + " missions passed");
        Assert.True(soak.SettingsVisits >= 50, "only " + soak.SettingsVisits + " visits to the settings");
        Assert.Equal(othersAtStart, othersAtEnd);
        Assert.Equal(blocksAtStart, blocksAtEnd);
        Assert.Equal(GameHarness.BlockCountOf(mission), blocksAtEnd);
        Assert.Equal(0, soundsAtEnd);
        Assert.Equal(handlersAtStart, SoakSession.CountHandlers());
        Assert.True(highest - memoryAtStart < AllowedGrowthBytes, $"managed memory grew from {memoryAtStart} to {highest} bytes");
    }
}
