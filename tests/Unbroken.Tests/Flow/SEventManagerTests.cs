/*
 * Checks the static event bus through its public calls: registering, firing, unregistering,
 * clearing scene handlers and logging failures. Handlers write names into a shared list, so
 * comparing that list with the expected order proves who ran and when. Each event starts with one
 * built-in no-op handler, which is why the expected handler counts are one higher than the number
 * of handlers a test added. An idle FireEvent has delivered everything, including events fired by
 * handlers, when it returns, so assertions can follow directly. Each test enters its own game
 * context, resets the bus there and then starts capturing the log.
 */
using Unbroken.Flow;
using Unbroken.Platform;
using static Unbroken.Flow.SEventManager;

namespace Unbroken.Tests.Flow;

public sealed class SEventManagerTests : IDisposable
{
    // The bus of a context of its own, so these run beside the games of other tests.
    private readonly GameContext _context = GameContext.Enter();
    /// <summary>
    /// Holds what the bus logs during one test; several tests assert that it stays empty.
    /// </summary>
    private readonly MemoryLogSink _log;
    /// <summary>
    /// Shared by all the listeners of a test, so the order of its entries is the order of the calls
    /// across handlers.
    /// </summary>
    private readonly List<string> _calls = [];

    public SEventManagerTests()
    {
        // The context field is initialised before this body runs, so the reset acts on the bus of
        // the new context. Capturing starts only afterwards, which leaves the log empty when the
        // test body begins.
        ResetForTests();
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        // The reset must come before the context is disposed, while this test's bus is still the
        // current one.
        ResetForTests();
        _context.Dispose();
    }

    [Fact]
    public void FiringAnEventNobodyListensToCallsOnlyTheNoOpAndLogsNothing()
    {
        FireEvent(EVENT.PASS_CURRENT_MISSION, EmptyArgs);
        // Fired without an argument list, where the call above passes EmptyArgs: both forms must
        // be accepted.
        FireEvent(EVENT.SOUND_ON_OFF_UPDATE);

        Assert.Empty(_log.Entries);
        // The one handler is the no-op; nothing was registered here.
        Assert.Equal(1, CountHandlers(EVENT.PASS_CURRENT_MISSION));
        Assert.Equal(0, PendingCount);
    }

    [Fact]
    public void HandlersRunInRegistrationOrderWithTheEventAndItsArguments()
    {
        var first = new Listener("first", _calls);
        var second = new Listener("second", _calls);
        List<object>? seenArgs = null;
        EVENT? seenEvent = null;
        RegisterEvent(EVENT.LOGIC_DATA_READY, first.OnEvent);
        RegisterEvent(EVENT.LOGIC_DATA_READY, second.OnEvent);
        // The third handler stores what it was given, so the test can check the event value and
        // the identity of the argument list.
        RegisterEvent(EVENT.LOGIC_DATA_READY, (ev, args) => (seenEvent, seenArgs) = (ev, args));
        List<object> sent = [42, "text"];

        FireEvent(EVENT.LOGIC_DATA_READY, sent);

        // Everything has run by the time the idle call returns.
        Assert.Equal(["first", "second"], _calls);
        Assert.Equal(EVENT.LOGIC_DATA_READY, seenEvent);
        // Handlers get the very list that was fired, not a copy, so a handler that changed it
        // would change it for the handlers after it.
        Assert.Same(sent, seenArgs);
        // Three registered handlers plus the no-op.
        Assert.Equal(4, CountHandlers(EVENT.LOGIC_DATA_READY));
    }

    [Fact]
    public void EventFiredFromAHandlerIsDeliveredAfterTheCurrentOneInFiringOrder()
    {
        // While A1 runs, both new events only join the queue. A2 belongs to the event under way
        // and so runs before B, and B runs before C because it was fired first.
        RegisterEvent(EVENT.PASS_CURRENT_MISSION, (ev, args) =>
        {
            _calls.Add("A1 start");
            FireEvent(EVENT.DISABLE_REMIND_START);
            FireEvent(EVENT.DISABLE_REMIND_END);
            _calls.Add("A1 end");
        });
        RegisterEvent(EVENT.PASS_CURRENT_MISSION, (ev, args) => _calls.Add("A2"));
        RegisterEvent(EVENT.DISABLE_REMIND_START, (ev, args) => _calls.Add("B"));
        RegisterEvent(EVENT.DISABLE_REMIND_END, (ev, args) => _calls.Add("C"));

        FireEvent(EVENT.PASS_CURRENT_MISSION);

        Assert.Equal(["A1 start", "A1 end", "A2", "B", "C"], _calls);
        Assert.Equal(0, PendingCount);
    }

    [Fact]
    public void HandlerThatUnregistersItselfGetsThisDeliveryButNotTheNext()
    {
        // The first firing calls both handlers, the second only the remaining one, giving self,
        // after, after.
        var self = new SelfRemover(_calls);
        RegisterEvent(EVENT.UI_ACTIVE_GAME, self.OnEvent);
        RegisterEvent(EVENT.UI_ACTIVE_GAME, (ev, args) => _calls.Add("after"));

        FireEvent(EVENT.UI_ACTIVE_GAME);
        FireEvent(EVENT.UI_ACTIVE_GAME);

        Assert.Equal(["self", "after", "after"], _calls);
        // The no-op and the "after" handler are left.
        Assert.Equal(2, CountHandlers(EVENT.UI_ACTIVE_GAME));
    }

    [Fact]
    public void HandlerAddedDuringADeliveryIsNotCalledInIt()
    {
        var late = new Listener("late", _calls);
        RegisterEvent(EVENT.UI_ACTIVE_SETTING, (ev, args) =>
        {
            _calls.Add("adder");
            // A count of 2 means the no-op and this handler, so the condition holds in the first
            // delivery only. In the second the count is 3, and the late listener is not added
            // twice.
            if (CountHandlers(EVENT.UI_ACTIVE_SETTING) == 2)
            {
                RegisterEvent(EVENT.UI_ACTIVE_SETTING, late.OnEvent);
            }
        });

        FireEvent(EVENT.UI_ACTIVE_SETTING);
        Assert.Equal(["adder"], _calls);

        FireEvent(EVENT.UI_ACTIVE_SETTING);
        // The first delivery contributed one "adder"; the second adds "adder" and then "late", in
        // registration order.
        Assert.Equal(["adder", "adder", "late"], _calls);
    }

    [Fact]
    public void DoubleRegistrationRunsTwiceAndOneUnregisterRemovesOne()
    {
        var listener = new Listener("twice", _calls);
        RegisterEvent(EVENT.MUSIC_ON_OFF_UPDATE, listener.OnEvent);
        RegisterEvent(EVENT.MUSIC_ON_OFF_UPDATE, listener.OnEvent);

        FireEvent(EVENT.MUSIC_ON_OFF_UPDATE);
        Assert.Equal(["twice", "twice"], _calls);

        // A freshly built delegate for the same owner and method is the same handler.
        UnregisterEvent(EVENT.MUSIC_ON_OFF_UPDATE, new EventCallbackDelegate(listener.OnEvent));
        // Drops the two calls of the first firing, so the list shows only what is left after one
        // unregister.
        _calls.Clear();
        FireEvent(EVENT.MUSIC_ON_OFF_UPDATE);
        Assert.Equal(["twice"], _calls);
    }

    [Fact]
    public void UnregisterRemovesTheMostRecentlyAddedEqualEntry()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        RegisterEvent(EVENT.LOGIC_DATA_READY, a.OnEvent);
        RegisterEvent(EVENT.LOGIC_DATA_READY, b.OnEvent);
        RegisterEvent(EVENT.LOGIC_DATA_READY, a.OnEvent);

        // The entries are a, b, a. Taking the last one leaves a, b; taking the first would leave
        // b, a, and the assertion on the order would fail.
        UnregisterEvent(EVENT.LOGIC_DATA_READY, a.OnEvent);
        FireEvent(EVENT.LOGIC_DATA_READY);

        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void HandlersOfDifferentOwnersOrMethodsAreDifferent()
    {
        var a = new Listener("a", _calls);
        var otherOwner = new Listener("other", _calls);
        RegisterEvent(EVENT.LOGIC_DATA_READY, a.OnEvent);

        // Three near misses: same method on another owner, same owner with another method, and the
        // right handler on the wrong event. None may remove the registration, and none counts as
        // an error worth logging.
        UnregisterEvent(EVENT.LOGIC_DATA_READY, otherOwner.OnEvent);
        UnregisterEvent(EVENT.LOGIC_DATA_READY, a.OnOtherEvent);
        UnregisterEvent(EVENT.PASS_CURRENT_MISSION, a.OnEvent);
        FireEvent(EVENT.LOGIC_DATA_READY);

        Assert.Equal(["a"], _calls);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void FailingHandlerIsLoggedWithTheEventNameAndTheOthersStillRun()
    {
        RegisterEvent(EVENT.PASS_CURRENT_MISSION, (ev, args) => _calls.Add("before"));
        // Placed between two working handlers to show that an exception stops neither the delivery
        // nor the handlers behind it.
        RegisterEvent(EVENT.PASS_CURRENT_MISSION, Thrower.Throw);
        RegisterEvent(EVENT.PASS_CURRENT_MISSION, (ev, args) => _calls.Add("after"));

        FireEvent(EVENT.PASS_CURRENT_MISSION);

        Assert.Equal(["before", "after"], _calls);
        string error = Assert.Single(_log.Errors);
        Assert.StartsWith("ProcessEvent PASS_CURRENT_MISSION Message:the handler broke Error:", error);
        // The exception's message does not contain this method name, so finding it shows that the
        // entry carries more detail than the message.
        Assert.Contains(nameof(Thrower.Throw), error);
        // The failure must not leave the event stuck in the queue.
        Assert.Equal(0, PendingCount);
    }

    [Fact]
    public void DestroyAllSceneEventKeepsGlobalHandlersAndTheNoOp()
    {
        var scene = new Listener("scene", _calls);
        var global = new Listener("global", _calls);
        RegisterEvent(EVENT.PASS_CURRENT_MISSION, scene.OnEvent);
        RegisterGlobalEvent(EVENT.PASS_CURRENT_MISSION, global.OnEvent);
        RegisterEvent(EVENT.UI_ACTIVE_GAME, scene.OnEvent);
        // Registered twice on purpose: the clean-up has to remove duplicates as well, which the
        // count of 1 below confirms.
        RegisterEvent(EVENT.UI_ACTIVE_GAME, scene.OnEvent);

        DestroyAllSceneEvent();
        FireEvent(EVENT.PASS_CURRENT_MISSION);
        FireEvent(EVENT.UI_ACTIVE_GAME);

        Assert.Equal(["global"], _calls);
        // The no-op and the global handler survive; the scene handler is gone.
        Assert.Equal(2, CountHandlers(EVENT.PASS_CURRENT_MISSION));
        Assert.Equal(1, CountHandlers(EVENT.UI_ACTIVE_GAME));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void DestroyAllSceneEventActsAtOnceEvenFromAHandler()
    {
        var scene = new Listener("scene", _calls);
        // Runs first and clears the scene handlers while the delivery that called it still has one
        // to go.
        RegisterEvent(EVENT.UI_ACTIVE_GAME, (ev, args) => DestroyAllSceneEvent());
        RegisterEvent(EVENT.UI_ACTIVE_GAME, scene.OnEvent);

        FireEvent(EVENT.UI_ACTIVE_GAME);

        // The delivery under way still reaches the handler it started with.
        Assert.Equal(["scene"], _calls);
        // Only the no-op remains once the firing has returned, so the clean-up took effect
        // although the listener was still called.
        Assert.Equal(1, CountHandlers(EVENT.UI_ACTIVE_GAME));
    }

    [Fact]
    public void UnregisterAlsoTakesAwayTheGlobalMark()
    {
        var global = new Listener("global", _calls);
        RegisterGlobalEvent(EVENT.DISABLE_REMIND_END, global.OnEvent);
        // The same handler is also registered as an ordinary one on a second event. A global mark
        // left behind by the unregister could protect this registration from the clean-up, and the
        // listener would then be called.
        RegisterEvent(EVENT.DISABLE_REMIND_START, global.OnEvent);
        // The no-op is itself marked global, so one global registration gives 2.
        Assert.Equal(2, CountGlobalHandlers);

        UnregisterEvent(EVENT.DISABLE_REMIND_END, global.OnEvent);
        DestroyAllSceneEvent();
        FireEvent(EVENT.DISABLE_REMIND_START);

        Assert.Empty(_calls);
        Assert.Equal(1, CountGlobalHandlers);
    }

    [Fact]
    public void TheNoOpHandlerCannotBeRemoved()
    {
        // Tries both ways of removing a handler, by name and by scene clean-up; the no-op
        // withstands them and keeps its global mark.
        UnregisterEvent(EVENT.LOGIC_DATA_READY, DefaultEventCallback);
        DestroyAllSceneEvent();

        Assert.Equal(1, CountHandlers(EVENT.LOGIC_DATA_READY));
        Assert.Equal(1, CountGlobalHandlers);
    }

    /// <summary>
    /// BEGIN and END only delimit the enumeration and are not usable as events, so each is tried
    /// with all four operations.
    /// </summary>
    [Theory]
    [InlineData(EVENT.BEGIN)]
    [InlineData(EVENT.END)]
    public void OperationsOnTheBoundsFailAreLoggedAndTheQueueGoesOn(EVENT bound)
    {
        var listener = new Listener("ok", _calls);
        // The operations are issued from inside a handler, so they go through the queue. The valid
        // event fired last shows that the failures before it do not stop the queue.
        RegisterEvent(EVENT.UI_ACTIVE_GAME, (ev, args) =>
        {
            RegisterEvent(bound, listener.OnEvent);
            RegisterGlobalEvent(bound, listener.OnEvent);
            FireEvent(bound);
            UnregisterEvent(bound, listener.OnEvent);
            FireEvent(EVENT.UI_ACTIVE_SETTING);
        });
        RegisterEvent(EVENT.UI_ACTIVE_SETTING, listener.OnEvent);

        FireEvent(EVENT.UI_ACTIVE_GAME);

        Assert.Equal(["ok"], _calls);
        // One error each for register, global register, fire and unregister.
        Assert.Equal(4, _log.Errors.Count);
        // This prefix differs from the "ProcessEvent" one of a throwing handler, so the log tells
        // a failed bus operation from a failed handler.
        Assert.All(_log.Errors, e => Assert.StartsWith("ProcessAction Error:", e));
        Assert.All(_log.Errors, e => Assert.Contains(nameof(SEventManager), e));
        // Just the no-op: the refused global registration left no mark.
        Assert.Equal(1, CountGlobalHandlers);
        Assert.Equal(0, PendingCount);
    }

    /// <summary>
    /// Records its name on each call. Its two methods give one owner two distinct handlers.
    /// </summary>
    private sealed class Listener(string name, List<string> calls)
    {
        public void OnEvent(EVENT ev, List<object> args) => calls.Add(name);

        public void OnOtherEvent(EVENT ev, List<object> args) => calls.Add(name + " other");
    }

    private sealed class SelfRemover(List<string> calls)
    {
        public void OnEvent(EVENT ev, List<object> args)
        {
            calls.Add("self");
            // Naming the method builds a new delegate here; the bus still finds the entry because
            // delegates are equal when owner and method are.
            UnregisterEvent(ev, OnEvent);
        }
    }

    private static class Thrower
    {
        public static void Throw(EVENT ev, List<object> args) => throw new InvalidOperationException("the handler broke");
    }
}
