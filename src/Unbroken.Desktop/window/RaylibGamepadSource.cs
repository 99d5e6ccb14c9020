/*
 * Passes each query straight to raylib and keeps no state; WindowGamepad finds the changes between
 * polls.
 */
using Raylib_cs;

namespace Unbroken.Desktop;

/// <summary>Raylib's gamepads.</summary>
internal sealed class RaylibGamepadSource : IGamepadSource
{
    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public bool IsButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    /// <summary>
    /// No dead zone is applied here.
    /// </summary>
    public float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}
