namespace Unbroken.Platform;

/// <summary>
/// Holds the root objects and every component, and carries out the scene side of the frame:
/// queued created hooks and starts, the hook calls in creation order and the removals at the end
/// of the frame.
/// </summary>
public sealed class Scene
{
    internal readonly ObjectList RootList = new();
    private readonly List<Component> _components = [];
    private readonly List<Component> _pendingAwake = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<GameObject> _pendingDestroy = [];
    private readonly List<DelayedRemoval> _delayedRemovals = [];
    private readonly Stack<int> _buildStarts = new();
    private bool _componentsDestroyed;

    internal Scene(Engine engine)
    {
        Engine = engine;
    }

    /// <summary>The engine running this scene.</summary>
    public Engine Engine { get; }

    /// <summary>Root objects in creation order.</summary>
    public ObjectList Roots => RootList;

    /// <summary>Creates an empty object as the last child of <paramref name="parent"/> (null: a root).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (parent != null && parent.Scene != this)
        {
            throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
        }
        var obj = new GameObject(this, name);
        obj.Attach(parent);
        return obj;
    }

    /// <summary>Builds a copy of the template as the last child of <paramref name="parent"/>. Its
    /// components get their created hook when the copy is complete and start in this frame.</summary>
    public GameObject Instantiate(ObjectTemplate template, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        GameObject root = CreateObject(template.Name, parent);
        BeginBuild();
        try
        {
            template.Build(root);
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    /// <summary>The object at a path of names separated by "/" starting at a root object, e.g.
    /// "Holders/BlockHolders"; hidden objects are found too. Null when there is none.</summary>
    public GameObject? Find(string path) => FindIn(RootList, path.AsSpan().TrimStart('/'));

    /// <summary>The first object with that name anywhere in the scene (depth-first in scene order),
    /// hidden objects included; null when there is none.</summary>
    public GameObject? FindByName(string name) => FindByName(RootList, name);

    /// <summary>The first live component of type <typeparamref name="T"/> in creation order, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed && _components[i].GameObject.InScene)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Marks the object for removal at the end of this frame; until then it still works.</summary>
    public void Destroy(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }
        obj.IsDestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Removes the object once <paramref name="delaySeconds"/> of engine time have passed.</summary>
    public void Destroy(GameObject obj, double delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (delaySeconds <= 0)
        {
            Destroy(obj);
            return;
        }
        _delayedRemovals.Add(new DelayedRemoval(obj, Engine.Time + delaySeconds, false, 0));
    }

    /// <summary>Takes the object out of the scene at once without destroying it; see
    /// <see cref="GameObject.Park()"/>.</summary>
    public void Park(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Scene != this)
        {
            throw new ArgumentException("The object belongs to another scene.", nameof(obj));
        }
        if (obj.IsDestroyed || obj.IsParked)
        {
            return;
        }
        bool wasShown = obj.ActiveInHierarchy;
        obj.Detach();
        obj.IsParked = true;
        obj.ParkCount++;
        NotifyParked(obj);
        if (wasShown)
        {
            Engine.Routines.StopHidden();
        }
    }

    /// <summary>Parks the object at the end of the frame in which <paramref name="delaySeconds"/> of
    /// engine time have passed; see <see cref="GameObject.Park(double)"/>.</summary>
    public void Park(GameObject obj, double delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Scene != this)
        {
            throw new ArgumentException("The object belongs to another scene.", nameof(obj));
        }
        double at = Engine.Time + Math.Max(0, delaySeconds);
        _delayedRemovals.Add(new DelayedRemoval(obj, at, true, obj.ParkCount));
    }

    /// <summary>Fills <paramref name="into"/> with the shown world objects that have a sprite, in
    /// draw order: depth-first scene order, sorted stably by <see cref="Sprite.Order"/>. Canvas
    /// objects and objects destroyed this frame are left out.</summary>
    public void CollectSprites(List<GameObject> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        List<GameObject> roots = RootList.Items;
        for (int i = 0; i < roots.Count; i++)
        {
            CollectSprites(roots[i], into);
        }
        // Insertion sort: stable, allocation-free, and near linear because scene order is mostly
        // sorted by layer already.
        for (int i = 1; i < into.Count; i++)
        {
            GameObject item = into[i];
            int order = item.Sprite!.Order;
            int j = i - 1;
            while (j >= 0 && into[j].Sprite!.Order > order)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = item;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the shown objects under every canvas that carry a
    /// <see cref="UIRect"/>, in draw order (depth-first, children over their parent).</summary>
    public void CollectCanvas(List<GameObject> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        List<GameObject> roots = RootList.Items;
        for (int i = 0; i < roots.Count; i++)
        {
            CollectCanvas(roots[i], into, false);
        }
    }

    internal static GameObject? FindIn(ObjectList list, ReadOnlySpan<char> path)
    {
        if (path.IsEmpty)
        {
            return null;
        }
        int slash = path.IndexOf('/');
        ReadOnlySpan<char> head = slash < 0 ? path : path[..slash];
        List<GameObject> items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            GameObject obj = items[i];
            if (!head.SequenceEqual(obj.Name.AsSpan()))
            {
                continue;
            }
            if (slash < 0)
            {
                return obj;
            }
            GameObject? found = FindIn(obj.Children, path[(slash + 1)..]);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    internal void RegisterComponent(Component component)
    {
        _components.Add(component);
        // Starts follow creation order, like the frame hooks, even where created hooks ran in
        // another order (a copy made inside a created hook wakes before the rest of its scene).
        _pendingStart.Add(component);
        if (_buildStarts.Count > 0)
        {
            _pendingAwake.Add(component);
            return;
        }
        RunAwake(component);
    }

    internal void BeginBuild() => _buildStarts.Push(_pendingAwake.Count);

    internal void EndBuild()
    {
        int start = _buildStarts.Pop();
        if (_buildStarts.Count > 0)
        {
            // Nested in a larger build: its created hooks wait until the whole tree exists.
            return;
        }
        // Only this build's components: a copy made inside a created hook of an earlier build
        // wakes its own components without waking the rest of that earlier build out of order.
        for (int i = start; i < _pendingAwake.Count; i++)
        {
            RunAwake(_pendingAwake[i]);
        }
        _pendingAwake.RemoveRange(start, _pendingAwake.Count - start);
    }

    internal void FlushStarts()
    {
        // Starts may add components; they are appended and start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Component c = _pendingStart[i];
            // An object destroyed before it started (a duplicate manager removing itself in its
            // created hook) never starts.
            if (c.IsDestroyed || c.Started || c.GameObject.IsDestroyPending)
            {
                continue;
            }
            c.Started = true;
            try
            {
                c.Start();
            }
            catch (Exception ex)
            {
                Engine.ReportError(c, "Start", ex);
            }
        }
        _pendingStart.Clear();
    }

    internal void RunFixedUpdate()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _components[i];
            if (c.Started && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                try
                {
                    c.FixedUpdate();
                }
                catch (Exception ex)
                {
                    Engine.ReportError(c, "FixedUpdate", ex);
                }
            }
        }
    }

    internal void RunUpdate()
    {
        // Components added during this pass are not updated until the next frame.
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _components[i];
            if (c.Started && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                try
                {
                    c.Update();
                }
                catch (Exception ex)
                {
                    Engine.ReportError(c, "Update", ex);
                }
            }
        }
    }

    internal void ProcessDestroys()
    {
        if (_delayedRemovals.Count > 0)
        {
            double now = Engine.Time;
            int write = 0;
            for (int i = 0; i < _delayedRemovals.Count; i++)
            {
                DelayedRemoval d = _delayedRemovals[i];
                if (d.At > now + 1e-9)
                {
                    _delayedRemovals[write++] = d;
                }
                else if (!d.Park)
                {
                    Destroy(d.Target);
                }
                else if (d.Target.ParkCount == d.ParkCount)
                {
                    Park(d.Target);
                }
            }
            _delayedRemovals.RemoveRange(write, _delayedRemovals.Count - write);
        }
        // OnDestroy may destroy more objects: they go in this same pass.
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            GameObject obj = _pendingDestroy[i];
            if (obj.IsDestroyed)
            {
                continue;
            }
            DestroyTree(obj);
            obj.Detach();
        }
        _pendingDestroy.Clear();
        if (_componentsDestroyed)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _componentsDestroyed = false;
        }
    }

    internal void DestroyAllExceptKept()
    {
        for (int i = 0; i < RootList.Items.Count; i++)
        {
            GameObject root = RootList.Items[i];
            if (!root.DontDestroyOnLoad)
            {
                Destroy(root);
            }
        }
        ProcessDestroys();
    }

    private void RunAwake(Component component)
    {
        if (component.IsDestroyed || component.Awoken)
        {
            return;
        }
        component.Awoken = true;
        try
        {
            component.Awake();
        }
        catch (Exception ex)
        {
            Engine.ReportError(component, "Awake", ex);
        }
    }

    private void NotifyParked(GameObject obj)
    {
        List<Component> comps = obj.ComponentItems;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            try
            {
                c.OnPark();
            }
            catch (Exception ex)
            {
                Engine.ReportError(c, "OnPark", ex);
            }
        }
        List<GameObject> children = obj.Children.Items;
        for (int i = 0; i < children.Count; i++)
        {
            NotifyParked(children[i]);
        }
    }

    private void DestroyTree(GameObject obj)
    {
        obj.IsDestroyed = true;
        obj.IsDestroyPending = false;
        List<Component> comps = obj.ComponentItems;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            c.IsDestroyed = true;
            _componentsDestroyed = true;
            try
            {
                c.OnDestroy();
            }
            catch (Exception ex)
            {
                Engine.ReportError(c, "OnDestroy", ex);
            }
        }
        List<GameObject> children = obj.Children.Items;
        for (int i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i]);
        }
    }

    internal static GameObject? FindByName(ObjectList list, string name)
    {
        List<GameObject> items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Name == name)
            {
                return items[i];
            }
            GameObject? found = FindByName(items[i].Children, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private static void CollectSprites(GameObject obj, List<GameObject> into)
    {
        // An object destroyed this frame is still there for code until the frame ends, but it is
        // no longer drawn.
        if (!obj.ActiveSelf || obj.IsDestroyPending || obj.GetComponent<Canvas>() != null)
        {
            return;
        }
        if (obj.Sprite != null)
        {
            into.Add(obj);
        }
        List<GameObject> children = obj.Children.Items;
        for (int i = 0; i < children.Count; i++)
        {
            CollectSprites(children[i], into);
        }
    }

    private static void CollectCanvas(GameObject obj, List<GameObject> into, bool underCanvas)
    {
        if (!obj.ActiveSelf || obj.IsDestroyPending)
        {
            return;
        }
        underCanvas = underCanvas || obj.GetComponent<Canvas>() != null;
        if (underCanvas && obj.GetComponent<UIRect>() != null)
        {
            into.Add(obj);
        }
        List<GameObject> children = obj.Children.Items;
        for (int i = 0; i < children.Count; i++)
        {
            CollectCanvas(children[i], into, underCanvas);
        }
    }

    // A timed destroy, or a timed park that only applies while no other park came in between.
    private readonly record struct DelayedRemoval(GameObject Target, double At, bool Park, int ParkCount);
}
