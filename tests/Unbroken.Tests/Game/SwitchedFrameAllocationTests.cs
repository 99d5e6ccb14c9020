using Unbroken.Flow;
using Unbroken.Platform;
using Unbroken.Solver.Codes;
using Unbroken.Solver.Rules;
using Unbroken.Tests.UI;
using Unbroken.UI;
using Unbroken.View;

namespace Unbroken.Tests.Game;

/// <summary>
/// Steady frames with the player's switches on, on a coded mission and under the end card: none
/// of them allocates, as the frames of the plain board do not.
/// </summary>
public sealed class SwitchedFrameAllocationTests
{
    // Mission 1 is one row of four, the start at 3 6.
    [Theory]
    [InlineData("press cell 3 6\ndrag cell 3 7\nhold 1\nrelease\nwait 30\n")]
    [InlineData("press cell 3 6\ndrag cell 3 7\nhold 30\n")]
    [InlineData("press cell 3 6\ndrag cell 3 7\nhold 1\nrelease\nwait 2\npress cell 3 7\nhold 30\n")]
    public void AStrokeKeptOrHeldWithEverySwitchOnAllocatesNothingPerFrame(string steps)
    {
        using GameHarness game = WithEverySwitchOn();
        ScriptAndSnapshotTests.Play(game, "wait 300\n" + steps);

        Assert.Equal(0, AllocatedOver(game, 120));
    }

    [Fact]
    public void ALiftThatKeepsTheLineAndAPressGoingOnFromItAllocateNothing()
    {
        using GameHarness game = WithEverySwitchOn();
        ScriptAndSnapshotTests.Play(game, "wait 300\npress cell 3 6\ndrag cell 3 7\nhold 1\nrelease\nwait 2\npress cell 3 7\nhold 1\nrelease\nwait 30\n");

        using var window = AllocationWindow.Open();
        game.Press(3, 7).Frames(10).Release().Frames(30);
        Assert.Equal(0, window.Close());
    }

    [Fact]
    public void ACodedMissionsBoardAllocatesNothingPerFrame()
    {
        using var game = new GameHarness(5, 7);
        var coded = Mission.FromCatalogue(31);
        SGuestMission.PlayCode(coded, MissionCode.Encode(coded, out _)!);
        game.Frames(300);
        Assert.True(SGuestMission.IsPlaying);

        Assert.Equal(0, AllocatedOver(game, 120));
    }

    [Fact]
    public void TheEndCardAllocatesNothingPerFrame()
    {
        using var game = new GameHarness(80, 80);
        game.Frames(60).PassByForce().Frames(2);
        // The pass's notes have played (the test's silent device keeps a list of what it played).
        ScriptAndSnapshotTests.Play(game, "key Enter\nwait 300\n");
        Assert.True(game.Shown("Panel_End"));

        Assert.Equal(0, AllocatedOver(game, 600));
    }

    // Mission 1, its first tip already seen, with keep the line, feedback and reduced motion on.
    private static GameHarness WithEverySwitchOn()
    {
        var game = new GameHarness(1, 1, boot: false);
        var store = new MemoryDesktopStore();
        store.SetStrings(SUITipPanel.SeenKey, [SUITipPanel.FirstTip]);
        store.SetBool(SKeepLine.StoreKey, true);
        store.SetBool(SFeedback.StoreKey, true);
        store.SetBool(SReducedMotion.StoreKey, true);
        game.Engine.DesktopStore = store;
        return game;
    }

    private static long AllocatedOver(GameHarness game, int frames)
    {
        using var window = AllocationWindow.Open();
        game.Host.RunFrames(frames);
        return window.Close();
    }
}
