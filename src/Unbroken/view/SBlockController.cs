using System.Collections;
using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.View;

/// <summary>
/// The view and the touch input of one block. The block shows at most one child visual, the one
/// named after the kind the logic asks for, in the mission's colour for the cell. A press on the
/// start block begins a stroke; every frame the finger stays down sends the finger's world point.
/// </summary>
public sealed class SBlockController : Component, IPointerTarget
{
    private const float AppearDuration = 3.0f;

    private Block_Type _selfType = Block_Type.btBlock_None;

    // Where the finger was at the last point the stroke took, and the view it was taken in.
    private Vector2 _fingerScreen;
    private Vector3 _fingerWorld;
    private View _fingerView;

    // This press, on the end of a stroke kept after a lift, goes on with that stroke.
    private bool _goesOn;

    // Set once the logic has chosen what this block shows (a stroke piece, a blank, its kind after
    // a lift). An appear effect still waiting out its delay then has nothing left to show: showing
    // the mission kind on top would put two visuals on one block.
    private bool _viewTakenOver;

    /// <summary>Whether the logic has chosen what this block shows since it was built (the appear effect then stays away).</summary>
    public bool viewTakenOver => _viewTakenOver;

    /// <summary>The block's mission kind, recorded once by <see cref="SetBlock"/>.</summary>
    public Block_Type selfType => _selfType;

    /// <summary>Records the mission kind; its visual is shown at once only while the settings panel is open.</summary>
    public void SetBlock(Block_Type blockType)
    {
        _selfType = blockType;
        _viewTakenOver = false;
        string wanted = BoardNames.TypeName(blockType);
        bool showNow = SGameManager.Instance.currentState == GameState.OpenSettings;
        IReadOnlyList<GameObject> children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (string.Equals(child.Name, wanted, StringComparison.Ordinal))
            {
                if (showNow)
                {
                    child.SetActive(true);
                }

                SetChildBlockColor(child);
            }
            else
            {
                child.SetActive(false);
            }
        }

        SGroupMarks.Apply(GameObject, SBoardFeel.Instance?.groupMarksOn ?? true);
    }

    /// <summary>Tints a child visual with the colour the current mission gives this block's cell.</summary>
    public void SetChildBlockColor(GameObject childBlockObject)
    {
        GameModeSetting mode = SUtils.CurrentModeSetting();
        BoardNames.TryParseBlockName(GameObject.Name, out int row, out int col);
        int colorIndex = mode.blockColorArray[row, col];
        SUtils.SetBlockColor((Color_Type)colorIndex, childBlockObject);
    }

    /// <summary>Shows the child visual of that kind in the mission colour and hides the others.</summary>
    public void SetBlockEffect(Block_Type blockType)
    {
        _viewTakenOver = true;
        string wanted = BoardNames.TypeName(blockType);
        IReadOnlyList<GameObject> children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (string.Equals(child.Name, wanted, StringComparison.Ordinal))
            {
                child.SetActive(true);
                SetChildBlockColor(child);
            }
            else
            {
                child.SetActive(false);
            }
        }
    }

    /// <summary>Shows the child visual of that kind on the given block, keeping every colour as it is.</summary>
    public void SetBlockBackEffect(GameObject oneBlock, Block_Type blockType)
    {
        if (ReferenceEquals(oneBlock, GameObject))
        {
            _viewTakenOver = true;
        }

        string wanted = BoardNames.TypeName(blockType);
        IReadOnlyList<GameObject> children = oneBlock.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            child.SetActive(string.Equals(child.Name, wanted, StringComparison.Ordinal));
        }
    }

    /// <summary>Starts the appear effect of this block after the given delay.</summary>
    public void PlayBulidBlockEffect(float waitTime, Block_Type blockType)
    {
        StartRoutine(BulidBlockLogic(waitTime, blockType));
    }

    /// <summary>The appear effect: after a frame and the delay, the kind's visual grows from nothing in three seconds.</summary>
    public IEnumerator BulidBlockLogic(float waitTime, Block_Type blockType)
    {
        yield return Wait.NextFrame;
        yield return Wait.Seconds(waitTime);
        if (_viewTakenOver)
        {
            yield break;
        }

        string wanted = BoardNames.TypeName(blockType);
        IReadOnlyList<GameObject> children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (!string.Equals(child.Name, wanted, StringComparison.Ordinal))
            {
                continue;
            }

            Engine.Tweens.Sequence().Scale(child, 0f, 0).Scale(child, 1f, AppearDuration);
            child.SetActive(true);
        }
    }

    public void OnPointerDown(in PointerEvent e)
    {
        _goesOn = false;
        if (_selfType == Block_Type.btBlock_Start)
        {
            if (Engine.MainCamera is { } camera)
            {
                NoteFinger(camera, e.ScreenPosition, GameObject.Position);
            }

            // The block's own centre, not the touch point, so every stroke starts exactly on it.
            SGameManager.Instance.ProcessStartBlockPress(GameObject.Position);
        }
        else if (BoardNames.TryParseBlockName(GameObject.Name, out int row, out int col)
            && SGameManager.Instance.ProcessStrokeEndPress(row, col, GameObject.Position))
        {
            // The end of a kept stroke: this press goes on with it, so its drags are the stroke's.
            _goesOn = true;
            if (Engine.MainCamera is { } camera)
            {
                NoteFinger(camera, e.ScreenPosition, GameObject.Position);
            }
        }
        else
        {
            SBoardFeel.Instance?.OnPressedNotStart();
        }
    }

    public void OnPointerDrag(in PointerEvent e)
    {
        if ((_selfType != Block_Type.btBlock_Start && !_goesOn) || SGameManager.Instance.currentState == GameState.PassCurrentMission)
        {
            return;
        }

        Camera? camera = Engine.MainCamera;
        if (camera is null)
        {
            return;
        }

        // A window resized under a still finger moves the board, not the finger: until the finger
        // moves it stays where it was on the board, so the stroke never steps by itself.
        Vector3 world = _fingerWorld;
        if (e.ScreenPosition != _fingerScreen || ViewOf(camera).Same(_fingerView))
        {
            world = camera.ScreenToWorld(new Vector3(e.ScreenPosition, 0f));
            NoteFinger(camera, e.ScreenPosition, world);
        }

        SBoardFeel.Instance?.BeforeStrokePoint();
        SGameManager.Instance.ProcessBlockChoose(world);
        SBoardFeel.Instance?.AfterStrokePoint(world);
    }

    private void NoteFinger(Camera camera, Vector2 screen, Vector3 world)
    {
        _fingerScreen = screen;
        _fingerWorld = world;
        _fingerView = ViewOf(camera);
    }

    private View ViewOf(Camera camera) => new(Engine.ScreenWidth, Engine.ScreenHeight, camera.OrthographicSize, camera.Position);

    public void OnPointerUp(in PointerEvent e)
    {
        _goesOn = false;
        if (SGameManager.Instance.currentState != GameState.PassCurrentMission)
        {
            SGameManager.Instance.ProcessBlockMouseUp();
        }
    }

    // What turns a screen point into a board point.
    // Compared field by field: a record's generated equality goes through the shared equality
    // comparers, whose first use (a finger held still, the frames before a lift) allocates them.
    private readonly struct View(int width, int height, float size, Vector3 position)
    {
        private readonly int _width = width;
        private readonly int _height = height;
        private readonly float _size = size;
        private readonly Vector3 _position = position;

        public bool Same(View other) =>
            _width == other._width && _height == other._height && _size == other._size && _position == other._position;
    }
}
