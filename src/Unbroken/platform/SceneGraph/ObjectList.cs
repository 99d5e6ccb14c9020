using System.Collections;

namespace Unbroken.Platform;

/// <summary>
/// Children of an object (or the scene's roots) in creation order. Read-only to callers; a
/// <c>foreach</c> over this type uses a struct enumerator and allocates nothing.
/// </summary>
public sealed class ObjectList : IReadOnlyList<GameObject>
{
    internal readonly List<GameObject> Items = [];

    /// <inheritdoc />
    public int Count => Items.Count;

    /// <inheritdoc />
    public GameObject this[int index] => Items[index];

    /// <summary>Allocation-free enumerator over the objects.</summary>
    public List<GameObject>.Enumerator GetEnumerator() => Items.GetEnumerator();

    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => Items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => Items.GetEnumerator();
}
