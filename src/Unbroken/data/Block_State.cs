namespace Unbroken.Data;

/// <summary>
/// The logic state of one board cell. "Waiting" states keep the mission unfinished; the stroke
/// may only be drawn into the states the tracer treats as reachable.
/// </summary>
public enum Block_State
{
    bsNone = 0,
    bsNormal = 1,
    bsDown = 2,
    bsDrag = 3,
    bsDisable = 4,
    bsKey = 5,
    bsLock = 6,
    bsUnlock = 7,
    bsDirection = 8,
    bsOK = 9,
    bsError = 10,
    bsMore = 11,
    bsActive = 12,
    bsCancel = 13,
    bsSwitch = 14,
}
