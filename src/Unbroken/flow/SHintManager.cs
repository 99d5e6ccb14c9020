using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Flow;

/// <summary>
/// The hint: on request it copies the live board, has the solver find a way on from it on a
/// worker, and shows the answer as a ghost path until the stroke changes or a panel opens.
/// </summary>
/// <remarks>
/// Frame order: the search runs on the thread pool and the frame never waits for it. Each frame
/// hook first looks whether the stroke or the screen has changed since the request or since the
/// hint was shown (a hint for a stroke that is no longer there is never shown), then picks up a
/// finished answer. A request while one is being computed is ignored, so there is never more than
/// one search.
/// </remarks>
public sealed class SHintManager : Component
{
    /// <summary>The one short line shown when the search ran out of its budget.</summary>
    public const string OutOfTimeText = "No hint: it took too long";

    /// <summary>The one short line shown when no stroke passes from this board.</summary>
    public const string NoWayText = "No hint for this board";

    private const int NoStroke = -1;

    // one per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<SHintManager> _instanceSlot = new();

    private static SHintManager? _instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }

    private readonly List<int[]> _next = new(HintSearch.Shown + 1);

    // The stroke a step-back hint was given for, cell by cell from the start, and where in it
    // the block to step back to is; and the stroke as it is now, traced the same way.
    private readonly int[] _hintStroke = new int[(SSettings.blockMaxRow + 1) * BoardNames.GridCols];
    private readonly int[] _stroke = new int[(SSettings.blockMaxRow + 1) * BoardNames.GridCols];
    private int _hintStrokeLength;
    private int _backIndex = -1;
    private SLogicManager? _logic;
    private Task<HintAnswer>? _pending;
    private bool _pendingStale;
    private long _requestSignature;
    private long _shownSignature;

    /// <summary>The hint of the running game, or null before the scene is built.</summary>
    public static SHintManager? Instance => _instance;

    /// <summary>True while a ghost path is shown.</summary>
    public bool hintShown { get; private set; }

    /// <summary>True while a search is running.</summary>
    public bool hintComputing => _pending is not null;

    /// <summary>The block to step back to, (row, column), or null; only while a hint is shown.</summary>
    public int[]? hintStepBackTo { get; private set; }

    /// <summary>The blocks to draw next, (row, column) each, in order; with no stroke the start block first.</summary>
    public IReadOnlyList<int[]> hintNext => _next;

    /// <summary>The short line the hint button shows when it could not help, or "".</summary>
    public string hintMessage { get; private set; } = string.Empty;

    /// <summary>Changes whenever what is shown changes, so a view redraws only then.</summary>
    public int hintVersion { get; private set; }

    /// <summary>Boards one search may visit; tests lower it to see a search run out.</summary>
    internal long searchBudget { get; set; } = HintSearch.DefaultBudget;

    public override void Awake()
    {
        _instance = this;
    }

    public override void Start()
    {
        _logic = GameObject.GetComponent<SLogicManager>();
    }

    public override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>
    /// Asks for a hint for the board as it is now. Does nothing outside play or while a search
    /// is still running.
    /// </summary>
    public void RequestHint()
    {
        if (_pending is not null || _logic is null || !InPlay())
        {
            return;
        }

        Log.Info("SHintManager -> RequestHint");
        Hide();
        var copy = HintBoardCopy.Take(_logic, SGameManager.Instance.currentMission);
        _requestSignature = Signature();
        _pendingStale = false;
        long budget = searchBudget;
        _pending = Engine.Background.Run(() => copy.Solve(budget));
    }

    public override void Update()
    {
        if (!hintShown && _pending is null && hintMessage.Length == 0)
        {
            return;
        }

        bool screenOk = InPlay() && !OtherPanelShown();
        long signature = screenOk ? Signature() : long.MinValue;
        if ((hintShown || hintMessage.Length > 0) && signature != _shownSignature && !StillSteppingBack(signature))
        {
            Hide();
        }

        if (_pending is null)
        {
            return;
        }

        if (signature != _requestSignature)
        {
            _pendingStale = true;
        }

        if (!_pending.IsCompleted)
        {
            return;
        }

        Task<HintAnswer> done = _pending;
        _pending = null;
        if (_pendingStale)
        {
            return;
        }

        if (!done.IsCompletedSuccessfully)
        {
            Log.Error("SHintManager -> the hint search failed: " + done.Exception?.GetBaseException().Message);
            Show(HintAnswer.NoWay, signature);
            return;
        }

        Show(done.Result, signature);
    }

    private void Show(HintAnswer answer, long signature)
    {
        _shownSignature = signature;
        _next.Clear();
        hintStepBackTo = null;
        switch (answer.Status)
        {
            case HintStatus.Ready:
                foreach (int cell in answer.Next)
                {
                    _next.Add(BoardNames.CellPosition(Cells.Row(cell), Cells.Col(cell)));
                }

                _backIndex = -1;
                if (answer.StepBackTo != Board.NoCell)
                {
                    hintStepBackTo = BoardNames.CellPosition(Cells.Row(answer.StepBackTo), Cells.Col(answer.StepBackTo));
                    _hintStrokeLength = TraceStroke(_hintStroke);
                    int back = (hintStepBackTo[0] * BoardNames.GridCols) + hintStepBackTo[1];
                    for (int i = 0; i < _hintStrokeLength; i++)
                    {
                        _backIndex = _hintStroke[i] == back ? i : _backIndex;
                    }
                }

                hintShown = true;
                hintMessage = string.Empty;
                break;

            case HintStatus.OutOfBudget:
                hintMessage = OutOfTimeText;
                break;

            default:
                hintMessage = NoWayText;
                break;
        }

        hintVersion++;
    }

    private void Hide()
    {
        if (!hintShown && hintMessage.Length == 0)
        {
            return;
        }

        hintShown = false;
        hintStepBackTo = null;
        _next.Clear();
        hintMessage = string.Empty;
        hintVersion++;
    }

    // A step-back hint stays while the stroke steps back towards its block: while the stroke is
    // the one it was given for, cut short but still past that block. Once the stroke is back on
    // the block, the ring has done its work and goes; the path on from there stays, as the hint
    // for the stroke now drawn. Anything else (a step forward, a lift) is a new stroke.
    private bool StillSteppingBack(long signature)
    {
        if (!hintShown || hintStepBackTo is null || _backIndex < 0 || signature == long.MinValue)
        {
            return false;
        }

        int length = TraceStroke(_stroke);
        if (length <= _backIndex || length > _hintStrokeLength)
        {
            return false;
        }

        for (int i = 0; i < length; i++)
        {
            if (_stroke[i] != _hintStroke[i])
            {
                return false;
            }
        }

        if (length == _backIndex + 1)
        {
            hintStepBackTo = null;
            _backIndex = -1;
            hintVersion++;
        }

        _shownSignature = signature;
        return true;
    }

    // The stroke's cells (row * GridCols + column) from the start block along its links; the count.
    private int TraceStroke(int[] into)
    {
        if (_logic is null)
        {
            return 0;
        }

        string[,] starts = _logic.logicMapBlockStartState;
        string[,] ends = _logic.logicMapBlockEndState;
        int r = 0;
        int c = 0;
        bool found = false;
        for (int rr = 1; rr <= SSettings.blockMaxRow && !found; rr++)
        {
            for (int cc = 1; cc <= SSettings.blockMaxCol; cc++)
            {
                if (_logic.logicMapBlockState[rr, cc] is Block_State.bsDown or Block_State.bsDrag
                    && string.Equals(starts[rr, cc], BoardNames.BlockName(rr, cc), StringComparison.Ordinal))
                {
                    (r, c, found) = (rr, cc, true);
                    break;
                }
            }
        }

        int count = 0;
        while (found && count < into.Length && _logic.logicMapBlockState[r, c] is Block_State.bsDown or Block_State.bsDrag)
        {
            into[count++] = (r * BoardNames.GridCols) + c;
            if (_logic.logicMapBlockState[r, c] == Block_State.bsDown)
            {
                break;
            }

            found = BoardNames.TryParseBlockName(ends[r, c], out r, out c);
        }

        return count;
    }

    private static bool InPlay()
    {
        SGameManager? game = SGameManager.InstanceOrNull;
        return game is { acceptsStroke: true };
    }

    // Any panel over the game panel (settings, mission passed) hides the hint. A first meeting's
    // tip card sits beside the board and never stands in the way of play, so it does not.
    private bool OtherPanelShown()
    {
        GameObject? canvas = Scene.Find(UI.SGameCanvas.CanvasName);
        if (canvas is null)
        {
            return false;
        }

        IReadOnlyList<GameObject> panels = canvas.Children;
        for (int i = 0; i < panels.Count; i++)
        {
            GameObject panel = panels[i];
            if (panel.ActiveSelf && panel.Name.StartsWith("Panel_", StringComparison.Ordinal)
                && !string.Equals(panel.Name, UI.SGameCanvas.GamePanelName, StringComparison.Ordinal)
                && !string.Equals(panel.Name, UI.SGameCanvas.TipPanelName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    // What the stroke is: the mission, its head and its length. Every step forward or back and
    // every lift changes one of them, so an unchanged signature means an unchanged stroke.
    private long Signature()
    {
        if (_logic is null)
        {
            return long.MinValue;
        }

        Block_State[,] states = _logic.logicMapBlockState;
        if (states.GetLength(0) <= SSettings.blockMaxRow || states.GetLength(1) <= SSettings.blockMaxCol)
        {
            return long.MinValue;
        }

        int head = NoStroke;
        int length = 0;
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                Block_State state = states[r, c];
                if (state == Block_State.bsDown)
                {
                    head = (r * BoardNames.GridCols) + c;
                    length++;
                }
                else if (state == Block_State.bsDrag)
                {
                    length++;
                }
            }
        }

        // A guest mission is none of the catalogue's numbers, and each one is its own board.
        long mission = SGuestMission.IsPlaying ? -SGuestMission.Serial : SGameManager.InstanceOrNull?.currentMission ?? 0;
        return (mission << 32) | ((long)length << 16) | (uint)(head + 1);
    }
}
