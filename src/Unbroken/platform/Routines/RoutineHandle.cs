namespace Unbroken.Platform;

/// <summary>A handle on a started routine. Routine records are pooled; a handle remembers which
/// run it belongs to, so a stale handle never stops a later routine.</summary>
public readonly struct RoutineHandle
{
    private readonly RoutineState? _state;
    private readonly int _version;

    internal RoutineHandle(RoutineState state)
    {
        _state = state;
        _version = state.Version;
    }

    /// <summary>True while the routine has steps left and has not been stopped.</summary>
    public bool IsRunning => _state != null && _state.Version == _version && !_state.Done;

    /// <summary>Stops the routine where it is.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            _state!.Done = true;
        }
    }
}
