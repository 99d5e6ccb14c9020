namespace Unbroken.Platform;

/// <summary>
/// The values one game keeps for itself although its code reaches them statically (its managers,
/// its event tables): each is a <see cref="GameSlot{T}"/>, and each slot has one value per
/// context. A process that runs one game (the shipped game) never enters a context and uses the
/// process's own; games run side by side (tests) each enter one, and then every slot read from
/// that asynchronous flow (and flows started from it) is that game's. A slot made to be inherited
/// reads, in a context entered inside another, what that context has not set itself from the one
/// around it (a test's board swapped in before its game starts), never from the process's own.
/// </summary>
public sealed class GameContext : IDisposable
{
    private static readonly AsyncLocal<GameContext?> Entered = new();
    private static readonly GameContext ProcessContext = new(null);
    private static int _slotCount;

    // Contexts entered anywhere in the process; while it is zero the AsyncLocal is not read.
    private static int _enteredCount;

    private readonly GameContext? _previous;
    private object?[] _values = [];
    private bool _disposed;

    // The entered context around this one (never the process's own).
    private GameContext(GameContext? previous)
    {
        _previous = previous;
    }

    /// <summary>The context of the current flow: the one entered last, or the process's own.</summary>
    public static GameContext Current =>
        Volatile.Read(ref _enteredCount) == 0 ? ProcessContext : Entered.Value ?? ProcessContext;

    /// <summary>Whether any flow of the process has entered a context.</summary>
    internal static bool AnyEntered => Volatile.Read(ref _enteredCount) != 0;

    /// <summary>Whether this is the process's own context, the one used where none was entered.</summary>
    public bool IsProcessContext => ReferenceEquals(this, ProcessContext);

    /// <summary>
    /// Starts a fresh context for the current flow: every slot reads empty in it until set.
    /// Disposing it gives the flow back the context it had before.
    /// </summary>
    public static GameContext Enter()
    {
        var context = new GameContext(Entered.Value);
        Entered.Value = context;
        Interlocked.Increment(ref _enteredCount);
        return context;
    }

    public void Dispose()
    {
        if (_disposed || IsProcessContext)
        {
            return;
        }

        _disposed = true;
        if (ReferenceEquals(Entered.Value, this))
        {
            Entered.Value = _previous;
        }

        Interlocked.Decrement(ref _enteredCount);
    }

    internal static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    internal object? Get(int slot, bool inherited)
    {
        if (!inherited)
        {
            object?[] own = _values;
            return slot < own.Length ? own[slot] : null;
        }

        for (GameContext? context = this; context is not null; context = context._previous)
        {
            object?[] values = context._values;
            if (slot < values.Length && values[slot] is { } value)
            {
                return value;
            }
        }

        return null;
    }

    internal void Set(int slot, object? value)
    {
        if (slot >= _values.Length)
        {
            Array.Resize(ref _values, Math.Max(slot + 1, Volatile.Read(ref _slotCount)));
        }

        _values[slot] = value;
    }
}

/// <summary>
/// One value per <see cref="GameContext"/>: what would be a static field of the game, such as its
/// one game manager, kept so that games run side by side each have their own.
/// </summary>
public sealed class GameSlot<T>
    where T : class
{
    private readonly int _slot = GameContext.NewSlot();
    private readonly bool _inherited;

    /// <param name="inherited">Whether a context entered inside another reads this slot from the one around it until it sets its own.</param>
    public GameSlot(bool inherited = false)
    {
        _inherited = inherited;
    }

    /// <summary>The value in the current flow's context; null until set there.</summary>
    public T? Value
    {
        get => (T?)GameContext.Current.Get(_slot, _inherited);
        set => GameContext.Current.Set(_slot, value);
    }

    /// <summary>The value in the current context, made by <paramref name="create"/> on first use there.</summary>
    public T GetOrCreate(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        GameContext context = GameContext.Current;
        if (context.Get(_slot, _inherited) is T value)
        {
            return value;
        }

        T made = create();
        context.Set(_slot, made);
        return made;
    }
}
