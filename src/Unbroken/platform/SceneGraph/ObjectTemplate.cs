namespace Unbroken.Platform;

/// <summary>
/// A recipe for an object tree: <see cref="Scene.Instantiate"/> creates the root object (named
/// after the template) as the last child of the parent, then lets the recipe fill it with
/// children, sprites and components. Created hooks of the components run once the whole tree
/// exists, so a component may look up its siblings.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<GameObject> _build;

    /// <summary>A template built by a callback that fills the fresh root object.</summary>
    public ObjectTemplate(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>Name given to the root object of each copy.</summary>
    public string Name { get; }

    /// <summary>Fills the root object of a new copy.</summary>
    internal void Build(GameObject root) => _build(root);
}
