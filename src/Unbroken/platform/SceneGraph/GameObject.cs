using System.Numerics;

namespace Unbroken.Platform;

/// <summary>
/// A named scene object: parent, ordered children, a shown flag, a position relative to the
/// parent, a uniform scale, and optionally a sprite, a hit box and components. Objects are made by
/// <see cref="Scene.CreateObject"/> or <see cref="Scene.Instantiate"/>, never with <c>new</c>,
/// because every object belongs to exactly one scene.
/// </summary>
public sealed class GameObject
{
    private readonly ObjectList _children = new();
    internal readonly List<Component> ComponentItems = [];

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    /// <summary>The scene the object lives in.</summary>
    public Scene Scene { get; }

    /// <summary>The name paths and lookups match, whole and case-sensitively.</summary>
    public string Name { get; set; }

    /// <summary>The parent object, or null for a root object.</summary>
    public GameObject? Parent { get; private set; }

    /// <summary>Children in creation order (a copy from a template comes last).</summary>
    public ObjectList Children => _children;

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Shown here and in every ancestor: only such objects update, draw and take touches.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (GameObject? o = this; o != null; o = o.Parent)
            {
                if (!o.ActiveSelf || o.IsParked)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Kept alive when <see cref="Engine.LoadScene"/> replaces the scene (root objects only).</summary>
    public bool DontDestroyOnLoad { get; set; }

    /// <summary>True once the object has been removed from the scene at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a <see cref="Destroy()"/> call until the removal at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True from <see cref="Park()"/> until <see cref="SetParent"/> puts the object back
    /// into the scene. Only the object parked carries the flag, not its children.</summary>
    public bool IsParked { get; internal set; }

    // Counts the parks, so a delayed park scheduled before an earlier park does not take the
    // object out again after it was put back and reused.
    internal int ParkCount { get; set; }

    /// <summary>False for an object that is parked or sits under a parked object.</summary>
    internal bool InScene
    {
        get
        {
            GameObject o = this;
            while (o.Parent != null)
            {
                o = o.Parent;
            }
            return !o.IsParked;
        }
    }

    /// <summary>Position relative to the parent, in the parent's (scaled) units.</summary>
    public Vector3 LocalPosition { get; set; }

    /// <summary>World position: children follow their parents' position and scale.</summary>
    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.Position + LocalPosition * Parent.Scale;
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            float s = Parent.Scale;
            LocalPosition = s == 0f ? value - Parent.Position : (value - Parent.Position) / s;
        }
    }

    /// <summary>Uniform scale relative to the parent.</summary>
    public float LocalScale { get; set; } = 1f;

    /// <summary>World scale: the product of the scales up to the root.</summary>
    public float Scale => Parent == null ? LocalScale : Parent.Scale * LocalScale;

    /// <summary>
    /// A shift the renderer adds to this object and everything under it, in world units (canvas
    /// objects: canvas units). It is for the look only (a shake, a nudge): positions, lookups and
    /// touches never see it, so an animation made with it cannot move the game.
    /// </summary>
    public Vector2 ViewOffset { get; set; }

    /// <summary>A scale the renderer multiplies into this object and everything under it, for the
    /// look only (a block growing in, a pulse); <see cref="Scale"/> and hit boxes ignore it.</summary>
    public float ViewScale { get; set; } = 1f;

    /// <summary>A colour the renderer multiplies into this object's and its descendants' tints,
    /// for the look only; the tints themselves, which the game reads, stay as they are.</summary>
    public Color32 ViewTint { get; set; } = Color32.White;

    /// <summary>The object's sprite, or null when it draws nothing of its own.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The object's touch area, or null when presses pass through it.</summary>
    public HitBox? HitBox { get; set; }

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => ComponentItems;

    /// <summary>Shows or hides the object. Hiding ends, for good, every routine running under it.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value)
        {
            return;
        }
        bool wasShown = ActiveInHierarchy;
        ActiveSelf = value;
        if (wasShown && !value)
        {
            Scene.Engine.Routines.StopHidden();
        }
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; its created hook runs at once
    /// (or when the scene or template being built is complete).</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.GameObject != null)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }
        if (IsDestroyed)
        {
            throw new InvalidOperationException("The object '" + Name + "' has been destroyed.");
        }
        component.GameObject = this;
        ComponentItems.Add(component);
        Scene.RegisterComponent(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        List<Component> items = ComponentItems;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is T t && !items[i].IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The object at a relative path of names separated by "/" under this object, hidden
    /// objects included; null when there is none.</summary>
    public GameObject? Find(string path) => Scene.FindIn(_children, path.AsSpan().TrimStart('/'));

    /// <summary>The first object with that name anywhere below this one (depth-first, children in
    /// order), hidden objects included; null when there is none.</summary>
    public GameObject? FindByName(string name) => Scene.FindByName(_children, name);

    /// <summary>The first direct child with that name, or null.</summary>
    public GameObject? FindChild(string name)
    {
        List<GameObject> items = _children.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Name == name)
            {
                return items[i];
            }
        }
        return null;
    }

    /// <summary>Moves the object to the end of another parent's children (null: a root), keeping
    /// its local position and scale. A parked object comes back into the scene there.</summary>
    public void SetParent(GameObject? parent)
    {
        for (GameObject? p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An object cannot become its own descendant.");
            }
        }
        bool wasShown = ActiveInHierarchy;
        Detach();
        IsParked = false;
        Attach(parent);
        if (wasShown && !ActiveInHierarchy)
        {
            Scene.Engine.Routines.StopHidden();
        }
    }

    /// <summary>Removes the object, its children and their components at the end of this frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <summary>Removes the object after <paramref name="delaySeconds"/> of engine time.</summary>
    public void Destroy(double delaySeconds) => Scene.Destroy(this, delaySeconds);

    /// <summary>
    /// Takes the object, with its children and components, out of the scene at once without
    /// destroying it: lookups, the scene's object lists, drawing, touches and frame hooks no longer
    /// see it, its routines end as on hiding, and its components get <see cref="Component.OnPark"/>.
    /// <see cref="SetParent"/> puts it back. This lets a pool reuse an object and what it holds
    /// (an audio voice, say) instead of building a new one. A parked object is nobody's child, so
    /// a scene load leaves it alone; <see cref="Destroy()"/> still removes it for good.
    /// </summary>
    public void Park() => Scene.Park(this);

    /// <summary>Parks the object at the end of the frame in which <paramref name="delaySeconds"/>
    /// of engine time have passed, the way <see cref="Destroy(double)"/> removes it; nothing happens
    /// if it was destroyed or parked in the meantime.</summary>
    public void Park(double delaySeconds) => Scene.Park(this, delaySeconds);

    /// <inheritdoc />
    public override string ToString() => Name;

    internal void Attach(GameObject? parent)
    {
        Parent = parent;
        (parent == null ? Scene.RootList : parent._children).Items.Add(this);
    }

    internal void Detach()
    {
        if (IsParked)
        {
            return;
        }
        (Parent == null ? Scene.RootList : Parent._children).Items.Remove(this);
        Parent = null;
    }
}
