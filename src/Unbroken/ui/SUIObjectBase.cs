using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// Base of every panel component. The engine's hooks are turned into the panel hooks below, so
/// every panel goes through the same life:
/// created: <see cref="UI_Awake"/>;
/// before the first frame: <see cref="UI_Start"/>, <see cref="UI_RegisterEvent"/>,
/// <see cref="UI_RefreshInfo"/>, <see cref="UI_BindTouchEvent"/>;
/// every frame: <see cref="UI_Update"/>;
/// destroyed: <see cref="UI_UnregisterEvent"/>, <see cref="UI_OnDestroy"/>.
/// The hooks are empty here; a panel overrides the ones it needs and does not call the base.
/// </summary>
public abstract class SUIObjectBase : Component
{
    /// <summary>A button's click handler; it gets the object the button sits on.</summary>
    public delegate void ClickDelegate(GameObject buttonObject);

    /// <summary>The panel's root; set by each panel in <see cref="UI_Awake"/>.</summary>
    protected GameObject? _rootPanel;

    /// <summary>The panel's root object (null before the panel has woken).</summary>
    public GameObject? rootPanel => _rootPanel;

    public sealed override void Awake() => UI_Awake();

    public sealed override void Start()
    {
        UI_Start();
        UI_RegisterEvent();
        UI_RefreshInfo();
        UI_BindTouchEvent();
    }

    public sealed override void Update() => UI_Update();

    public sealed override void OnDestroy()
    {
        UI_UnregisterEvent();
        UI_OnDestroy();
    }

    protected virtual void UI_Awake()
    {
    }

    protected virtual void UI_Start()
    {
    }

    protected virtual void UI_Update()
    {
    }

    protected virtual void UI_OnDestroy()
    {
    }

    protected virtual void UI_RegisterEvent()
    {
    }

    protected virtual void UI_UnregisterEvent()
    {
    }

    protected virtual void UI_RefreshInfo()
    {
    }

    protected virtual void UI_BindTouchEvent()
    {
    }

    /// <summary>
    /// Adds a click listener to the button at <paramref name="path"/> under the panel's root that
    /// calls <paramref name="clickFunc"/> with the button's object. Listeners add up, so each
    /// button is bound once.
    /// </summary>
    protected void BindButtonClick(string path, ClickDelegate clickFunc)
    {
        ArgumentNullException.ThrowIfNull(clickFunc);
        GameObject buttonObject = Required(_rootPanel, path);
        UIButton button = buttonObject.GetComponent<UIButton>()
            ?? throw new InvalidOperationException(GetType().Name + ": \"" + path + "\" has no button");
        button.AddListener(() => clickFunc(buttonObject));
    }

    /// <summary>
    /// The object at <paramref name="path"/> under <paramref name="parent"/>. The panels' objects
    /// are part of the scene the game is built with, so a missing one is a fault of that scene:
    /// the panel stops its set-up with a message naming the path rather than failing later.
    /// </summary>
    protected GameObject Required(GameObject? parent, string path)
    {
        GameObject? found = parent?.Find(path);
        if (found is null)
        {
            string where = parent is null ? "(no parent)" : parent.Name;
            throw new InvalidOperationException(GetType().Name + ": the scene has no \"" + path + "\" under " + where);
        }

        return found;
    }

    /// <summary>The object at a path from the scene's root, or the scene fault described in <see cref="Required(GameObject?, string)"/>.</summary>
    protected GameObject RequiredInScene(string path) =>
        Scene.Find(path) ?? throw new InvalidOperationException(GetType().Name + ": the scene has no \"" + path + "\"");
}
