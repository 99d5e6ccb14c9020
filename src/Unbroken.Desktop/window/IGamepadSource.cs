using Raylib_cs;

namespace Unbroken.Desktop;

/// <summary>Where gamepad readings come from: raylib in the window, a stand-in in tests.</summary>
internal interface IGamepadSource
{
    bool IsAvailable(int pad);

    bool IsButtonDown(int pad, GamepadButton button);

    float Axis(int pad, GamepadAxis axis);
}
