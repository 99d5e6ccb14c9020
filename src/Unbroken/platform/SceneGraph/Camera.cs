using System.Numerics;

namespace Unbroken.Platform;

/// <summary>
/// An orthographic camera looking down the z axis at its object's position. World y is up,
/// screen y is down; the visible height is twice <see cref="OrthographicSize"/> and the visible
/// width follows the screen's aspect. The first camera created becomes the engine's main camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Where the camera looks: its object's world position.</summary>
    public Vector3 Position
    {
        get => GameObject.Position;
        set => GameObject.Position = value;
    }

    /// <summary>World units per screen pixel at the current screen size.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Math.Max(1, Engine.ScreenHeight);

    /// <inheritdoc />
    public override void Awake()
    {
        Engine.MainCamera ??= this;
    }

    /// <inheritdoc />
    public override void OnDestroy()
    {
        if (Engine.MainCamera == this)
        {
            Engine.MainCamera = null;
        }
    }

    /// <summary>A screen point (pixels, y down; z is the depth in front of the camera) in world
    /// coordinates.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        float u = UnitsPerPixel;
        Vector3 c = Position;
        return new Vector3(
            c.X + (screen.X - Engine.ScreenWidth * 0.5f) * u,
            c.Y - (screen.Y - Engine.ScreenHeight * 0.5f) * u,
            c.Z + screen.Z);
    }

    /// <summary>A world point in screen pixels (y down); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        float u = UnitsPerPixel;
        Vector3 c = Position;
        return new Vector3(
            Engine.ScreenWidth * 0.5f + (world.X - c.X) / u,
            Engine.ScreenHeight * 0.5f - (world.Y - c.Y) / u,
            world.Z - c.Z);
    }
}
