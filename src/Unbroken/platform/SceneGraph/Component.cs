using System.Collections;

namespace Unbroken.Platform;

/// <summary>
/// Base of every scene component.
/// <para>Lifecycle, in this order:</para>
/// <list type="number">
/// <item><see cref="Awake"/> when the component is created. Components created while a scene is
/// loaded (<see cref="Engine.LoadScene"/>) or a template is copied get it once the whole tree
/// exists, in creation order, so they can find each other by name.</item>
/// <item><see cref="Start"/> once, before the component's first fixed step or frame hook, after
/// every component present at that point was created, in creation order. Components added from
/// inside a hook, routine or tween callback are queued and still start in the same frame (before
/// the next phase of the loop), but get their first <see cref="Update"/> in the next frame.
/// Start runs whether or not the object is shown, so a hidden panel still binds its handlers.</item>
/// <item><see cref="FixedUpdate"/> on every fixed step and <see cref="Update"/> once a frame, in
/// creation order, only while the object is shown in the hierarchy.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which the object was destroyed.</item>
/// <item><see cref="OnPark"/>, any number of times, when the object is taken out of the scene
/// with <see cref="GameObject.Park()"/> to be reused later; frame hooks pause until it is put back.</item>
/// </list>
/// Routines started here end for good when the object is destroyed, hidden or parked.
/// </summary>
public abstract class Component
{
    /// <summary>The object the component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The scene of the object.</summary>
    public Scene Scene => GameObject.Scene;

    /// <summary>The engine running the scene.</summary>
    public Engine Engine => GameObject.Scene.Engine;

    /// <summary>True once the component's object has been removed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Started { get; set; }

    internal bool Awoken { get; set; }

    /// <summary>Called when the component is created.</summary>
    public virtual void Awake()
    {
    }

    /// <summary>Called once before the component's first fixed step or frame hook.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Called on every fixed step (<see cref="Engine.FixedDeltaTime"/> apart).</summary>
    public virtual void FixedUpdate()
    {
    }

    /// <summary>Called once every frame.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Called when the component's object is removed.</summary>
    public virtual void OnDestroy()
    {
    }

    /// <summary>Called when the object (or an ancestor) is parked: the place to let go of what
    /// should not go on while out of the scene, such as a sounding voice.</summary>
    public virtual void OnPark()
    {
    }

    /// <summary>Starts a routine owned by this component. It runs at once up to its first wait;
    /// it yields <see cref="Wait.NextFrame"/>, <see cref="Wait.Seconds"/> or
    /// <see cref="Wait.EndOfFrame"/> (null means next frame). On a hidden object nothing runs.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
}
