using System.Globalization;
using Unbroken.Platform;

namespace Unbroken.Flow;

/// <summary>
/// The game's one publish/subscribe channel. Every registration, removal and delivery is queued
/// and the queue is drained by whichever call found the bus idle, so a call made while idle has
/// taken full effect when it returns, and a call made from inside a handler takes effect only
/// after the current delivery (and whatever was queued before it) has finished.
/// </summary>
/// <remarks>
/// Single-threaded: call it from the main thread only. Handlers are compared as delegates are,
/// by target object and method, so a component removes its handler by passing the same method
/// group again. Firing allocates nothing: pending operations are values in a queue that keeps its
/// storage, deliveries share one snapshot list (a delivery never runs inside another), and
/// <see cref="EmptyArgs"/> serves every event that carries no arguments.
/// </remarks>
public static class SEventManager
{
    /// <summary>The event identifiers; BEGIN and END only bound the range.</summary>
    public enum EVENT
    {
        BEGIN,
        UI_ACTIVE_GAME,
        UI_ACTIVE_SETTING,
        PASS_CURRENT_MISSION,
        LOGIC_DATA_READY,
        DISABLE_REMIND_START,
        DISABLE_REMIND_END,
        MUSIC_ON_OFF_UPDATE,
        SOUND_ON_OFF_UPDATE,
        END,
    }

    /// <summary>A handler: called with the event and its argument list.</summary>
    public delegate void EventCallbackDelegate(EVENT ev, List<object> args);

    private enum ActionKind
    {
        Register,
        RegisterGlobal,
        Unregister,
        Fire,
    }

    /// <summary>
    /// The argument list of every event that carries none. Shared, so never add to it.
    /// </summary>
    public static readonly List<object> EmptyArgs = [];

    private static readonly EventCallbackDelegate _defaultCallback = DefaultEventCallback;

    // The bus's tables, one set per game: games run side by side (tests) each have their own
    // (see GameContext).
    private static readonly GameSlot<Tables> _tables = new();

    private static Tables Current => _tables.GetOrCreate(static () => new Tables());

    private static Dictionary<EVENT, List<EventCallbackDelegate>> _dictEvents => Current.Events;

    private static List<EventCallbackDelegate> _lstGlobalEventCallback => Current.Globals;

    private static Queue<PendingAction> _lstActions => Current.Actions;

    private static List<EventCallbackDelegate> _snapshot => Current.Snapshot;

    /// <summary>Adds <paramref name="cb"/> at the end of the handlers of <paramref name="ev"/> (queued).</summary>
    public static void RegisterEvent(EVENT ev, EventCallbackDelegate cb) => Enqueue(new PendingAction(ActionKind.Register, ev, cb, null));

    /// <summary>
    /// As <see cref="RegisterEvent"/>, and marks <paramref name="cb"/> global so that it survives
    /// <see cref="DestroyAllSceneEvent"/> (queued).
    /// </summary>
    public static void RegisterGlobalEvent(EVENT ev, EventCallbackDelegate cb) => Enqueue(new PendingAction(ActionKind.RegisterGlobal, ev, cb, null));

    /// <summary>
    /// Removes the most recently added handler of <paramref name="ev"/> equal to
    /// <paramref name="cb"/>, and its global mark if it has one (queued). Unknown handlers are ignored.
    /// </summary>
    public static void UnregisterEvent(EVENT ev, EventCallbackDelegate cb) => Enqueue(new PendingAction(ActionKind.Unregister, ev, cb, null));

    /// <summary>Calls every handler of <paramref name="ev"/> with <paramref name="args"/> (queued).</summary>
    public static void FireEvent(EVENT ev, List<object> args) => Enqueue(new PendingAction(ActionKind.Fire, ev, null, args));

    /// <summary>Fires <paramref name="ev"/> with <see cref="EmptyArgs"/>.</summary>
    public static void FireEvent(EVENT ev)
    {
        // Someone broke the rule and added to the shared list; do not pass their leftovers on.
        if (EmptyArgs.Count != 0)
        {
            EmptyArgs.Clear();
        }

        FireEvent(ev, EmptyArgs);
    }

    /// <summary>
    /// Removes, at once and without queueing, every handler that is not global from every event.
    /// </summary>
    public static void DestroyAllSceneEvent()
    {
        for (EVENT ev = EVENT.BEGIN + 1; ev < EVENT.END; ev++)
        {
            List<EventCallbackDelegate> handlers = _dictEvents[ev];
            for (int i = handlers.Count - 1; i >= 0; i--)
            {
                if (!_lstGlobalEventCallback.Contains(handlers[i]))
                {
                    handlers.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>The handler every event starts with; it does nothing.</summary>
    public static void DefaultEventCallback(EVENT ev, List<object> args)
    {
    }

    /// <summary>How many entries the handler list of <paramref name="ev"/> has (tests).</summary>
    internal static int CountHandlers(EVENT ev) => _dictEvents[ev].Count;

    /// <summary>How many entries are marked global (tests).</summary>
    internal static int CountGlobalHandlers => _lstGlobalEventCallback.Count;

    /// <summary>How many operations are waiting or running (tests).</summary>
    internal static int PendingCount => _lstActions.Count;

    /// <summary>Puts the bus back to its state at start-up, so that tests do not see each other.</summary>
    internal static void ResetForTests() => ResetState();

    private static void ResetState()
    {
        EmptyArgs.Clear();
        Current.Reset();
    }

    private static void Enqueue(in PendingAction action)
    {
        _lstActions.Enqueue(action);
        TryProcessActions();
    }

    private static void TryProcessActions()
    {
        // More than one entry means an outer call is carrying out the head and will reach ours.
        if (_lstActions.Count > 1)
        {
            return;
        }

        while (_lstActions.Count > 0)
        {
            PendingAction action = _lstActions.Peek();
            try
            {
                ProcessAction(action);
            }
            catch (Exception e)
            {
                Log.Error("ProcessAction Error:" + e.StackTrace);
            }

            _lstActions.Dequeue();
        }
    }

    private static void ProcessAction(in PendingAction action)
    {
        switch (action.Kind)
        {
            case ActionKind.Register:
                _dictEvents[action.Event].Add(action.Callback!);
                break;

            case ActionKind.RegisterGlobal:
                // Look the list up first: an event without one must not leave a stray global mark.
                List<EventCallbackDelegate> handlers = _dictEvents[action.Event];
                _lstGlobalEventCallback.Add(action.Callback!);
                handlers.Add(action.Callback!);
                break;

            case ActionKind.Unregister:
                Unregister(action.Event, action.Callback!);
                break;

            default:
                FireEventInternal(action.Event, action.Args!);
                break;
        }
    }

    private static void Unregister(EVENT ev, EventCallbackDelegate cb)
    {
        List<EventCallbackDelegate> handlers = _dictEvents[ev];

        // The do-nothing handler keeps every list non-empty; it is not the callers' to remove.
        if (cb.Equals(_defaultCallback))
        {
            return;
        }

        int last = handlers.LastIndexOf(cb);
        if (last >= 0)
        {
            handlers.RemoveAt(last);
        }

        _lstGlobalEventCallback.Remove(cb);
    }

    private static void FireEventInternal(EVENT ev, List<object> args)
    {
        List<EventCallbackDelegate> handlers = _dictEvents[ev];
        for (int i = 0; i < handlers.Count; i++)
        {
            _snapshot.Add(handlers[i]);
        }

        try
        {
            for (int i = 0; i < _snapshot.Count; i++)
            {
                try
                {
                    _snapshot[i](ev, args);
                }
                catch (Exception e)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "ProcessEvent {0} Message:{1} Error:{2}", ev.ToString(), e.Message, e.StackTrace));
                }
            }
        }
        finally
        {
            _snapshot.Clear();
        }
    }

    private readonly record struct PendingAction(ActionKind Kind, EVENT Event, EventCallbackDelegate? Callback, List<object>? Args);

    private sealed class Tables
    {
        public Tables()
        {
            for (EVENT ev = EVENT.BEGIN + 1; ev < EVENT.END; ev++)
            {
                Events.Add(ev, []);
            }

            Reset();
        }

        public Dictionary<EVENT, List<EventCallbackDelegate>> Events { get; } = [];

        public List<EventCallbackDelegate> Globals { get; } = [];

        public Queue<PendingAction> Actions { get; } = new();

        public List<EventCallbackDelegate> Snapshot { get; } = [];

        public void Reset()
        {
            Actions.Clear();
            Snapshot.Clear();
            foreach (List<EventCallbackDelegate> handlers in Events.Values)
            {
                handlers.Clear();
                handlers.Add(_defaultCallback);
            }

            Globals.Clear();
            Globals.Add(_defaultCallback);
        }
    }
}
