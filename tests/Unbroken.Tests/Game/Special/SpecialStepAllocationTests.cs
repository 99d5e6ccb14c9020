/*
 * Measures the memory allocated while a stroke is drawn back and forth over chosen boards. Quiet
 * builds a silent game and runs it in, then AssertStepsAllocateNothing presses and draws the
 * stroke, makes one warm-up round trip and opens the window for five more. The press comes only
 * once, so the finger stays down throughout.
 */
using Unbroken.Platform;

namespace Unbroken.Tests.Game.Special;

/// <summary>
/// Stroke steps that run the special-block rules allocate nothing once warm: forward through
/// keys, locks, arrows, more, active, cancel and switch blocks and back out again. Sound is off,
/// because each played effect is an object of its own.
/// </summary>
public sealed class SpecialStepAllocationTests
{
    public static TheoryData<int, (int, int)[]> Strokes => new()
    {
        { 25, new[] { (2, 7), (2, 6), (3, 6), (4, 6), (4, 7), (4, 8), (4, 9) } },
        { 48, new[] { (3, 11), (3, 10), (3, 9), (4, 9), (4, 10) } },
        { 53, new[] { (3, 6), (2, 6), (2, 7), (2, 8), (3, 8) } },
        { 62, new[] { (3, 7), (3, 6), (4, 6), (4, 7) } },
        { 76, new[] { (2, 6), (2, 7), (2, 8), (2, 9), (2, 10), (3, 10), (4, 10), (5, 10), (6, 10), (6, 9) } },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void StepsThroughSpecialBlocksAllocateNothing(int mission, (int, int)[] stroke)
    {
        using GameHarness game = Quiet(mission);
        AssertStepsAllocateNothing(game, stroke);
    }

    [Fact]
    public void StepsThroughAnArrowAllocateNothing()
    {
        // Installed before the game is built so that mission 32 is read from this map. Being
        // declared first, the fixture is also disposed after the game.
        using var fixture = MissionFixture.Install(32,
            "o o   o",
            "o aUL o",
            "S o   o");
        using GameHarness game = Quiet(32);
        AssertStepsAllocateNothing(game, [(2, 6), (2, 7), (3, 7), (3, 6), (4, 6)]);
    }

    private static GameHarness Quiet(int mission)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CURRENT_MISSION", mission);
        prefs.SetInt("MAX_MISSION", mission);
        prefs.SetString("SOUND_ON", "False");
        prefs.SetString("MUSIC_ON", "False");
        var game = new GameHarness(prefs: prefs);
        game.Frames(300);
        return game;
    }

    private static void AssertStepsAllocateNothing(GameHarness game, (int, int)[] stroke)
    {
        // Back and Forward only drag, so this call has to supply the press and leave the head on
        // the last cell.
        game.Stroke(stroke);
        Back(game, stroke);
        Forward(game, stroke);

        using var window = AllocationWindow.Open();
        for (int i = 0; i < 5; i++)
        {
            Back(game, stroke);
            Forward(game, stroke);
        }

        // The window is closed before the assertions, whose own allocations would otherwise be
        // counted.
        long allocated = window.Close();
        game.AssertSound();
        Assert.Equal(stroke[^1], game.Head());
        Assert.Equal(0, allocated);
    }

    private static void Back(GameHarness game, (int, int)[] stroke)
    {
        // The head is already on the last cell, so the way back starts one before it; a stroke of
        // five cells visits indexes 3 down to 0.
        for (int i = stroke.Length - 2; i >= 0; i--)
        {
            game.Drag(stroke[i].Item1, stroke[i].Item2);
        }
    }

    private static void Forward(GameHarness game, (int, int)[] stroke)
    {
        // Index 0 is skipped because the head stands there after Back.
        for (int i = 1; i < stroke.Length; i++)
        {
            game.Drag(stroke[i].Item1, stroke[i].Item2);
        }
    }
}
