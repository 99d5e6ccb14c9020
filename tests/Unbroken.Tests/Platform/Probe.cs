/*
 * Supplies two components that let tests watch and steer the engine from inside its own frame. A
 * Probe logs a hook first and then calls the matching callback, while a Driver holds work back
 * until its next Update.
 */
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

/// <summary>A component that writes each hook it gets into a shared journal.</summary>
internal class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "";

    public Action<Probe>? OnAwake { get; set; }

    public Action<Probe>? OnStart { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public int FixedCount { get; private set; }

    public int UpdateCount { get; private set; }

    public override void Awake()
    {
        Journal.Add(Tag + ".Awake");
        OnAwake?.Invoke(this);
    }

    public override void Start()
    {
        Journal.Add(Tag + ".Start");
        OnStart?.Invoke(this);
    }

    /// <summary>
    /// Counted but not journaled, so fixed steps do not show up between the entries a test
    /// compares.
    /// </summary>
    public override void FixedUpdate() => FixedCount++;

    public override void Update()
    {
        // Raised before the callback runs, so OnUpdate sees 1 on the first update.
        UpdateCount++;
        Journal.Add(Tag + ".Update");
        OnUpdate?.Invoke(this);
    }

    public override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");

    public override void OnPark() => Journal.Add(Tag + ".OnPark");
}

/// <summary>Runs queued actions inside the next frame's update phase, as game code would.</summary>
internal sealed class Driver : Component
{
    private readonly Queue<Action> _queue = new();

    public void Next(Action action) => _queue.Enqueue(action);

    public override void Update()
    {
        // Runs until the queue is empty, so an action queued by another action still runs in the
        // same update.
        while (_queue.TryDequeue(out Action? a))
        {
            a();
        }
    }
}
