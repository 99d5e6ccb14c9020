using System.Numerics;

namespace Unbroken.Platform;

/// <summary>
/// The finger (mouse or touch). The host queues what happened since the last frame; at the start
/// of the next frame the engine replays it in order. A press goes to the topmost target under it:
/// first the shown canvas buttons (the last drawn wins), then shown world objects with a
/// <see cref="HitBox"/> and an <see cref="IPointerTarget"/> component (highest sprite layer, then
/// the last in scene order). Drags (one each later frame while down) and the release go to the
/// pressed target. A press on a shown canvas image that blocks the pointer (a panel's card or
/// backdrop) and misses every button reaches nothing.
/// <para>The keyboard can hold the finger too (<see cref="KeyFingerDown"/>): it is the same
/// finger, so its press, drags and release reach the same targets as the mouse's would. While
/// the keys hold it, mouse moves only move the hover, a mouse press first lifts the keys' finger
/// and then presses as usual, and a mouse release does nothing; while the mouse holds it, the
/// keys' events do nothing.</para>
/// </summary>
public sealed class PointerInput
{
    private readonly Engine _engine;
    private readonly List<Command> _queue = [];
    private GameObject? _target;
    private UIButton? _button;
    private UIButton? _hovered;
    private bool _pressedThisFrame;
    private Vector2 _hoverPosition = new(-1, -1);
    private float _wheelQueued;
    private int _secondaryQueued;

    internal PointerInput(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>True while the finger is down (as of the events replayed so far).</summary>
    public bool IsDown { get; private set; }

    /// <summary>Last known pointer position in screen pixels, y down.</summary>
    public Vector2 Position { get; private set; } = new(-1, -1);

    /// <summary>The shown canvas button under the mouse, or null.</summary>
    public UIButton? HoveredButton => _hovered;

    /// <summary>True while the finger is down and the keyboard holds it.</summary>
    public bool IsKeyFinger { get; private set; }

    /// <summary>Queues a press by the keyboard's finger at a screen position.</summary>
    public void KeyFingerDown(Vector2 screen) => _queue.Add(new Command(CommandKind.Down, screen, true));

    /// <summary>Queues a move of the keyboard's finger.</summary>
    public void KeyFingerMove(Vector2 screen) => _queue.Add(new Command(CommandKind.Move, screen, true));

    /// <summary>Queues the release of the keyboard's finger.</summary>
    public void KeyFingerUp() => _queue.Add(new Command(CommandKind.Up, default, true));

    /// <summary>Queues a press at a screen position.</summary>
    public void PointerDown(Vector2 screen) => _queue.Add(new Command(CommandKind.Down, screen));

    /// <summary>Queues a move of the pointer, down or not.</summary>
    public void PointerMove(Vector2 screen) => _queue.Add(new Command(CommandKind.Move, screen));

    /// <summary>Queues the release of the finger where it last was.</summary>
    public void PointerUp() => _queue.Add(new Command(CommandKind.Up, default));

    /// <summary>Queues a press of the second mouse button (the right one), which never moves the finger.</summary>
    public void SecondaryPress() => _secondaryQueued++;

    /// <summary>True in a frame in which the second mouse button went down, whether the finger is up or down.</summary>
    public bool SecondaryPressedThisFrame { get; private set; }

    /// <summary>Queues a turn of the mouse wheel: notches, positive away from the player (up).</summary>
    public void Wheel(float notches) => _wheelQueued += notches;

    /// <summary>True in a frame in which the finger (mouse or keys) went down.</summary>
    public bool PressedThisFrame => _pressedThisFrame;

    /// <summary>The wheel's turn since the last frame, in notches, positive up; read by the frame's hooks.</summary>
    public float WheelThisFrame { get; private set; }

    internal void Process()
    {
        _pressedThisFrame = false;
        SecondaryPressedThisFrame = _secondaryQueued > 0;
        _secondaryQueued = 0;
        WheelThisFrame = _wheelQueued;
        _wheelQueued = 0f;
        for (int i = 0; i < _queue.Count; i++)
        {
            Command cmd = _queue[i];
            if (cmd.FromKeys)
            {
                ProcessKeyCommand(cmd);
                continue;
            }
            switch (cmd.Kind)
            {
                case CommandKind.Down:
                    _hoverPosition = cmd.Position;
                    if (IsDown && IsKeyFinger)
                    {
                        // The mouse takes the finger over: the keys' stroke lifts first.
                        Release();
                    }
                    Position = cmd.Position;
                    if (!IsDown)
                    {
                        Press();
                    }
                    break;
                case CommandKind.Move:
                    _hoverPosition = cmd.Position;
                    if (!IsKeyFinger)
                    {
                        Position = cmd.Position;
                    }
                    break;
                case CommandKind.Up:
                    if (IsDown && !IsKeyFinger)
                    {
                        Release();
                    }
                    break;
            }
        }
        _queue.Clear();
        if (IsDown && !_pressedThisFrame && _target != null)
        {
            if (_target.IsDestroyed)
            {
                _target = null;
            }
            else
            {
                var e = new PointerEvent(Position, _engine.FrameCount);
                List<Component> comps = _target.ComponentItems;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is IPointerTarget t && !comps[i].IsDestroyed)
                    {
                        Deliver(t, 1, e);
                    }
                }
            }
        }
        UpdateHover();
    }

    private void ProcessKeyCommand(in Command cmd)
    {
        switch (cmd.Kind)
        {
            case CommandKind.Down:
                if (!IsDown)
                {
                    Position = cmd.Position;
                    Press();
                    IsKeyFinger = IsDown;
                }
                break;
            case CommandKind.Move:
                if (IsKeyFinger)
                {
                    Position = cmd.Position;
                }
                break;
            case CommandKind.Up:
                if (IsKeyFinger)
                {
                    Release();
                }
                break;
        }
    }

    private void Press()
    {
        IsDown = true;
        _pressedThisFrame = true;
        var e = new PointerEvent(Position, _engine.FrameCount);
        UIButton? button = CanvasHitTest.TopmostButton(_engine.Scene, Position);
        if (button != null)
        {
            _button = button;
            button.IsPressed = true;
            return;
        }
        if (CanvasHitTest.IsOverBlockingImage(_engine.Scene, Position))
        {
            // A panel is in the way: the finger is down, on nothing.
            return;
        }
        _target = FindWorldTarget();
        if (_target == null)
        {
            return;
        }
        List<Component> comps = _target.ComponentItems;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPointerTarget t && !comps[i].IsDestroyed)
            {
                Deliver(t, 0, e);
            }
        }
    }

    private void Release()
    {
        IsDown = false;
        IsKeyFinger = false;
        var e = new PointerEvent(Position, _engine.FrameCount);
        if (_button != null)
        {
            UIButton b = _button;
            _button = null;
            b.IsPressed = false;
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy && b.Interactable && b.ContainsScreenPoint(Position))
            {
                b.Click();
            }
            return;
        }
        GameObject? target = _target;
        _target = null;
        if (target == null || target.IsDestroyed)
        {
            return;
        }
        List<Component> comps = target.ComponentItems;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPointerTarget t && !comps[i].IsDestroyed)
            {
                Deliver(t, 2, e);
            }
        }
    }

    private void Deliver(IPointerTarget t, int kind, in PointerEvent e)
    {
        try
        {
            switch (kind)
            {
                case 0:
                    t.OnPointerDown(in e);
                    break;
                case 1:
                    t.OnPointerDrag(in e);
                    break;
                default:
                    t.OnPointerUp(in e);
                    break;
            }
        }
        catch (Exception ex)
        {
            _engine.ReportError(t as Component, "pointer event", ex);
        }
    }

    private void UpdateHover()
    {
        UIButton? over = _hoverPosition.X < 0 ? null : CanvasHitTest.TopmostButton(_engine.Scene, _hoverPosition);
        if (over == _hovered)
        {
            return;
        }
        if (_hovered != null)
        {
            _hovered.IsHovered = false;
        }
        _hovered = over;
        if (over != null)
        {
            over.IsHovered = true;
        }
    }

    private GameObject? FindWorldTarget()
    {
        Camera? camera = _engine.MainCamera;
        if (camera == null || camera.IsDestroyed)
        {
            return null;
        }
        Vector3 world = camera.ScreenToWorld(new Vector3(Position, 0));
        var point = new Vector2(world.X, world.Y);
        GameObject? best = null;
        int bestOrder = int.MinValue;
        List<GameObject> roots = _engine.Scene.Roots.Items;
        for (int i = 0; i < roots.Count; i++)
        {
            Search(roots[i], point, ref best, ref bestOrder);
        }
        return best;
    }

    private static void Search(GameObject obj, Vector2 point, ref GameObject? best, ref int bestOrder)
    {
        if (!obj.ActiveSelf || obj.IsDestroyPending || obj.GetComponent<Canvas>() != null)
        {
            return;
        }
        if (obj.HitBox is { } box && obj.GetComponent<IPointerTarget>() != null
            && box.Contains(obj.Position, obj.Scale, point))
        {
            int order = obj.Sprite?.Order ?? 0;
            if (order >= bestOrder)
            {
                best = obj;
                bestOrder = order;
            }
        }
        List<GameObject> children = obj.Children.Items;
        for (int i = 0; i < children.Count; i++)
        {
            Search(children[i], point, ref best, ref bestOrder);
        }
    }

    private enum CommandKind
    {
        Down,
        Move,
        Up,
    }

    private readonly record struct Command(CommandKind Kind, Vector2 Position, bool FromKeys = false);
}
