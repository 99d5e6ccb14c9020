/*
 * Checks the timer that waits for the player to touch the start block and asks for a hint once
 * more than three seconds have passed. The tests listen on the event bus and count requests while
 * running frames, and they read the timer's own field to see whether it ran, froze or was cleared.
 * Handlers are registered before the frames that matter, as an earlier request would go uncounted.
 */
using Unbroken.Flow;

namespace Unbroken.Tests.Game;

public sealed class StartHintTimerTests
{
    [Fact]
    public void TheHintIsAskedForOnTheFirstFixedStepPastThreeSeconds()
    {
        using var game = new GameHarness(boot: false);
        var hints = new List<int>();
        // Despite its name, this event is the request to show the hint; DISABLE_REMIND_END is the
        // request to hide it.
        SEventManager.RegisterEvent(SEventManager.EVENT.DISABLE_REMIND_START, (_, _) => hints.Add(game.Engine.FrameCount));

        // The timer runs from the first frame, one fixed step per frame, in single precision.
        float waited = 0f;
        int expectedFrame = 0;
        while (!(waited > 3.0f))
        {
            // Adding step by step in float repeats the timer's rounding. Dividing three seconds by
            // the step could give a frame that is one off.
            waited += game.Engine.FixedDeltaTime;
            expectedFrame++;
        }

        game.Frames(expectedFrame - 1);
        Assert.Empty(hints);
        game.Frames(1);
        Assert.Equal([expectedFrame], hints);

        // Once shown it is not asked for again in this attempt.
        game.Frames(600);
        Assert.Single(hints);
        Assert.True(game.Game.playStartBlockRemindFlag);
        Assert.Equal(0f, game.Game.remindStartBlockWaitTime);
    }

    [Theory]
    [InlineData(0.5, 6)]
    [InlineData(0.25, 12)]
    public void ExactlyThreeSecondsIsNotEnough(double step, int stepsToThreeSeconds)
    {
        using var game = new GameHarness(boot: false);
        game.Engine.FixedStep = step;
        // The cap is raised so that a frame of half a second is not cut short. With the frame step
        // equal to the fixed step, each frame runs one fixed step.
        game.Engine.MaxDeltaTime = 1.0;
        game.Host.FrameStep = step;
        int hints = 0;
        SEventManager.RegisterEvent(SEventManager.EVENT.DISABLE_REMIND_START, (_, _) => hints++);

        game.Frames(stepsToThreeSeconds);
        // Steps of 0.5 and 0.25 add up without rounding, so six or twelve of them give exactly 3
        // and show that the limit itself does not trigger the hint.
        Assert.Equal(3.0f, game.Game.remindStartBlockWaitTime);
        Assert.Equal(0, hints);

        game.Frames(1);
        Assert.Equal(1, hints);
    }

    [Fact]
    public void APressBeforeThreeSecondsFreezesTheTimerForTheAttempt()
    {
        using var game = new GameHarness();
        int hints = 0;
        int hideRequests = 0;
        SEventManager.RegisterEvent(SEventManager.EVENT.DISABLE_REMIND_START, (_, _) => hints++);
        SEventManager.RegisterEvent(SEventManager.EVENT.DISABLE_REMIND_END, (_, _) => hideRequests++);
        game.Frames(60);

        game.Press(3, 6);
        float frozen = game.Game.remindStartBlockWaitTime;
        // Sixty frames are about one second, and the range leaves room for a few frames more.
        Assert.True(frozen > 0.9f && frozen < 1.2f, "waited " + frozen);
        Assert.Equal(1, hideRequests);

        // Lifting the finger must not start the count again, so the wait runs well past three
        // seconds.
        game.Release().Frames(600);
        Assert.Equal(0, hints);
        Assert.Equal(frozen, game.Game.remindStartBlockWaitTime);
    }

    [Fact]
    public void EveryDragFrameAsksToHideTheHint()
    {
        using var game = new GameHarness();
        int hideRequests = 0;
        SEventManager.RegisterEvent(SEventManager.EVENT.DISABLE_REMIND_END, (_, _) => hideRequests++);

        game.Press(3, 6).Frames(4);

        // The press takes one frame and four more follow with the finger held, which makes five
        // requests.
        Assert.Equal(5, hideRequests);
    }

    [Fact]
    public void TheTimerHoldsWhileTheSettingsAreOpenAndRestartsWhenTheyClose()
    {
        using var game = new GameHarness();
        int hints = 0;
        SEventManager.RegisterEvent(SEventManager.EVENT.DISABLE_REMIND_START, (_, _) => hints++);
        game.Frames(60);

        SEventManager.FireEvent(SEventManager.EVENT.UI_ACTIVE_SETTING);
        // The value is read after the settings open, so any later change means the timer ran
        // behind the panel.
        float held = game.Game.remindStartBlockWaitTime;
        game.Frames(600);
        Assert.Equal(held, game.Game.remindStartBlockWaitTime);
        Assert.Equal(0, hints);

        // Closing the panel resumes the count where it stood.
        SEventManager.FireEvent(SEventManager.EVENT.UI_ACTIVE_GAME);
        game.Frames(240);
        Assert.Equal(1, hints);
    }

    [Fact]
    public void PassingClearsTheTimerAndTheHintWaitsForTheNextBoard()
    {
        using var game = new GameHarness();
        int hints = 0;
        SEventManager.RegisterEvent(SEventManager.EVENT.DISABLE_REMIND_START, (_, _) => hints++);
        game.PassByForce();

        Assert.False(game.Game.playStartBlockRemindFlag);
        Assert.Equal(0f, game.Game.remindStartBlockWaitTime);
        // About ten seconds, far beyond the limit, so silence means that the timer does not run on
        // a passed board.
        game.Frames(600);
        Assert.Equal(0, hints);
    }
}
