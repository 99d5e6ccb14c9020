using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Media;
using Unbroken.Platform;

namespace Unbroken.View;

/// <summary>
/// How the board answers the player, drawn on top of the game and never part of it: a refused
/// step shakes the stroke's end and sounds (only with the feedback switch on), a press beside the start block pulses the start block, blocks
/// that come into play grow in and blocks that leave it shrink away, and a passed board is
/// lit from the start block to the end before the panel's buttons come in.
/// </summary>
/// <remarks>
/// Everything here only reads the board and writes the look-only <see cref="GameObject.ViewOffset"/>,
/// <see cref="GameObject.ViewScale"/> and <see cref="GameObject.ViewTint"/>, or its own ghost
/// objects outside the block holder, so no animation can change a cell, a link, a tint the game
/// reads or the frame on which the game moves on. It runs after the game manager each frame
/// (frame hooks run in creation order), so it sees the state the frame's input left behind and
/// draws the first step of an animation on the very frame that caused it.
/// </remarks>
public sealed class SBoardFeel : Component
{
    /// <summary>The clip of a refused step.</summary>
    public const string RefusedSound = "BlockRefused";

    /// <summary>Name of the root object that holds the ghosts of blocks leaving play.</summary>
    public const string GhostHolderName = "Feel_Ghosts";

    public const float ShakeSeconds = 0.15f;
    public const float PulseSeconds = 0.3f;
    public const float GrowSeconds = 0.2f;
    public const float ShrinkSeconds = 0.2f;

    /// <summary>How long the white takes to run along the stroke.</summary>
    public const float RunSeconds = 0.6f;

    /// <summary>How long the pass panel's buttons take to come in once the run is over.</summary>
    public const float PanelInSeconds = 0.25f;

    private const int MaxAnimations = 96;
    private const int GhostCount = 24;
    private const int MaxRun = 96;

    // A shake of about three swings, a tenth of a block wide at first and dying away.
    private const float ShakeAmplitude = 0.09f;
    private const float ShakeSwings = 3f;
    private const float PulseGrowth = 0.16f;

    // one per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<SBoardFeel> _instanceSlot = new();

    private static SBoardFeel? _instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }

    private readonly Animation[] _animations = new Animation[MaxAnimations];
    private readonly Ghost[] _ghosts = new Ghost[GhostCount];
    private readonly GameObject?[,] _seenBlock = new GameObject?[SSettings.blockMaxRow + 1, SSettings.blockMaxCol + 2];
    private readonly GameObject?[,] _seenVisual = new GameObject?[SSettings.blockMaxRow + 1, SSettings.blockMaxCol + 2];
    private readonly GameObject?[] _runBlocks = new GameObject?[MaxRun];
    private readonly Color32[] _runColours = new Color32[MaxRun];
    private int _animationCount;
    private int _runCount;
    private double _runStart = -1;
    private GameObject? _panelRoot;
    private GameState _lastState = GameState.Invaild;

    // The block the finger was last over and whether it has had its answer.
    private GameObject? _fingerBlock;
    private bool _fingerAnswered;

    // The stroke as it stood before the finger point being taken: its end and its length.
    private int _beforeHeadRow = -1;
    private int _beforeHeadCol = -1;
    private int _beforeLength = -1;

    /// <summary>The board's feel in the running game, or null before it exists.</summary>
    public static SBoardFeel? Instance => _instance;

    /// <summary>
    /// Whether the board answers at all. Off, the game plays exactly as it does on, only without
    /// the extra look and the refusal sound (a player who wants a still board, and the check that
    /// the feel changes nothing the game reads).
    /// </summary>
    public bool feelOn { get; set; } = true;

    /// <summary>Refused steps answered so far in this game (for tests and diagnosis).</summary>
    public int refusedCount { get; private set; }

    /// <summary>Name of the block the last refused step asked for, or "".</summary>
    public string lastRefusedName { get; private set; } = string.Empty;

    public override void Awake()
    {
        _instance = this;
    }

    /// <summary>Whether blocks of groups 2 and 3 carry their group's numeral (the settings' Group marks switch).</summary>
    public bool groupMarksOn { get; set; } = true;

    /// <summary>Whether the board keeps still (<see cref="SReducedMotion"/>): no animation starts, and a pass shows its end at once.</summary>
    public bool reducedMotion { get; set; }

    /// <summary>Whether a refused step is answered and the steps climb in pitch (the settings' Feedback switch, <see cref="SFeedback"/>).</summary>
    public bool feedbackOn { get; set; }

    public override void Start()
    {
        groupMarksOn = SGroupMarks.IsOn(Engine);
        reducedMotion = SReducedMotion.IsOn(Engine);
        feedbackOn = SFeedback.IsOn(Engine);
        GameObject holder = Scene.CreateObject(GhostHolderName);
        for (int i = 0; i < GhostCount; i++)
        {
            GameObject ghost = Scene.CreateObject("Ghost", holder);
            ghost.Sprite = new Sprite(BoardNames.TypeName(Block_Type.btBlock_Normal), Vector2.One);
            ghost.SetActive(false);
            _ghosts[i].Object = ghost;
        }

        _panelRoot = Scene.Find("Canvas/Panel_PassMission");
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Called just before the game takes a finger point of a stroke: notes where the stroke stands.</summary>
    public void BeforeStrokePoint()
    {
        _beforeLength = -1;
        if (SGameManager.InstanceOrNull?.GameObject.GetComponent<SLogicManager>() is { } logic
            && FindHead(logic.logicMapBlockState, out int row, out int col, out int length))
        {
            (_beforeHeadRow, _beforeHeadCol, _beforeLength) = (row, col, length);
        }
    }

    /// <summary>
    /// Called after the game has taken a finger point of a stroke. When the finger rests on a
    /// block beside the stroke's end that the stroke did not enter, the stroke may not go there:
    /// the end shakes and the refusal sounds, once until the finger leaves that block.
    /// </summary>
    /// <remarks>
    /// The stroke takes at most one step a point, so after a finger that ran several blocks ahead
    /// (a flick, a step back over several blocks) it catches up one block a frame, and on the way
    /// the finger is beside the end over a block the stroke is about to take. Only a point the
    /// stroke did not move for is a refusal: a stroke that moved is still on its way.
    /// </remarks>
    public void AfterStrokePoint(Vector3 worldPoint)
    {
        int beforeRow = _beforeHeadRow;
        int beforeCol = _beforeHeadCol;
        int beforeLength = _beforeLength;
        _beforeLength = -1;

        SGameManager? game = SGameManager.InstanceOrNull;
        SLogicManager? logic = game?.GameObject.GetComponent<SLogicManager>();
        if (!feelOn || !feedbackOn || game is null || logic is null || !IsPlayState(game.currentState))
        {
            _fingerBlock = null;
            return;
        }

        Block_State[,] grid = logic.logicMapBlockState;
        bool hasHead = FindHead(grid, out int hr, out int hc, out int length);
        bool moved = hr != beforeRow || hc != beforeCol || length != beforeLength;

        GameObject? under = BlockUnder(worldPoint);
        if (!ReferenceEquals(under, _fingerBlock))
        {
            _fingerBlock = under;
            _fingerAnswered = false;
        }

        if (under is null || _fingerAnswered || !under.ActiveSelf || ShownVisual(under) is null
            || !BoardNames.TryParseBlockName(under.Name, out int r, out int c))
        {
            return;
        }

        if (!hasHead || moved || Math.Abs(hr - r) + Math.Abs(hc - c) != 1)
        {
            return;
        }

        // A board that is complete passes on the next point; nothing is refused on its way out.
        if (logic.GetLogicMapState() == Logic_Map_Type.lmtHaveNotNormalAndSpecial)
        {
            return;
        }

        _fingerAnswered = true;
        refusedCount++;
        lastRefusedName = under.Name;
        GameObject? head = SUtils.GetBlockByLogicPositionInBlockHolders(hr, hc);
        if (head is not null)
        {
            Add(head, AnimationKind.Shake, ShakeSeconds);
        }

        SAudioManager.instance?.Play(RefusedSound, Vector3.Zero);
    }

    /// <summary>Shows the end of the pass celebration at once (a white stroke, the panel in full), if it is running.</summary>
    public void CompleteCelebration()
    {
        if (_runStart >= 0)
        {
            EndRun();
        }
    }

    /// <summary>A press on a block that is not the start block: the start block pulses once to show where a stroke begins.</summary>
    public void OnPressedNotStart()
    {
        SGameManager? game = SGameManager.InstanceOrNull;
        if (!feelOn || game is null || !IsPlayState(game.currentState))
        {
            return;
        }

        GameObject? start = SUtils.GetBlockByName(SUtils.GetStartBlockName());
        if (start is not null && start.ActiveSelf)
        {
            Add(start, AnimationKind.Pulse, PulseSeconds);
        }
    }

    public override void Update()
    {
        double now = Engine.Time;
        StepAnimations(now);
        SGameManager? game = SGameManager.InstanceOrNull;
        GameState state = game?.currentState ?? GameState.Invaild;
        WatchBlocks(now, feelOn && IsPlayState(state));
        StepGhosts(now);
        StepRun(now, state);

        // The celebration only shows what has already happened: a press of anything shows its
        // end at once, so what the player then does (continue, share) is done on the end state.
        if (_runStart >= 0 && (Engine.Input.PressedThisFrame || Engine.Keys.AnyPressed || Engine.Pad.AnyPressed))
        {
            EndRun();
        }

        _lastState = state;
    }

    private static bool IsPlayState(GameState state) =>
        state is GameState.WaitForStart or GameState.Playing_WaitOperation;

    private void Add(GameObject target, AnimationKind kind, float seconds)
    {
        if (reducedMotion)
        {
            return;
        }

        // One animation of a kind per block: a new one starts it again.
        for (int i = 0; i < _animationCount; i++)
        {
            if (ReferenceEquals(_animations[i].Target, target) && _animations[i].Kind == kind)
            {
                _animations[i].Start = Engine.Time;
                return;
            }
        }

        if (_animationCount == MaxAnimations)
        {
            return;
        }

        _animations[_animationCount++] = new Animation { Target = target, Kind = kind, Start = Engine.Time, Seconds = seconds };
        Apply(now: Engine.Time);
    }

    private void StepAnimations(double now) => Apply(now);

    // Every target is put back to its plain look first, then each running animation adds its
    // part, so two animations on one block (a pulse while it grows) combine instead of fighting.
    private void Apply(double now)
    {
        for (int i = 0; i < _animationCount; i++)
        {
            GameObject target = _animations[i].Target!;
            target.ViewOffset = Vector2.Zero;
            target.ViewScale = 1f;
        }

        int kept = 0;
        for (int i = 0; i < _animationCount; i++)
        {
            Animation a = _animations[i];
            float t = (float)((now - a.Start) / a.Seconds);
            if (t >= 1f || a.Target!.IsDestroyed)
            {
                continue;
            }

            t = Math.Max(t, 0f);
            GameObject target = a.Target;
            switch (a.Kind)
            {
                case AnimationKind.Shake:
                    float swing = MathF.Sin(t * ShakeSwings * 2f * MathF.PI) * (1f - t);
                    target.ViewOffset += new Vector2(swing * ShakeAmplitude * SGameScene.BlockPitch, 0f);
                    break;
                case AnimationKind.Pulse:
                    target.ViewScale *= 1f + (PulseGrowth * MathF.Sin(t * MathF.PI));
                    break;
                case AnimationKind.Grow:
                    target.ViewScale *= EaseOutBack(t);
                    break;
            }

            _animations[kept++] = a;
        }

        for (int i = kept; i < _animationCount; i++)
        {
            _animations[i] = default;
        }

        _animationCount = kept;
    }

    /// <summary>
    /// Compares what every block shows with the last frame. In play, a block that starts to show
    /// something (brought into play, or given back to it) grows in, and one that stops (taken
    /// out, a more piece gone blank) leaves a ghost that shrinks and fades. A new board, the
    /// appear effect and changes outside play only update the record.
    /// </summary>
    private void WatchBlocks(double now, bool inPlay)
    {
        // Blocks of a board that is gone are let go of, so an old board is not kept alive here.
        for (int r = 0; r < _seenBlock.GetLength(0); r++)
        {
            for (int c = 0; c < _seenBlock.GetLength(1); c++)
            {
                if (_seenBlock[r, c] is { IsDestroyed: true })
                {
                    _seenBlock[r, c] = null;
                    _seenVisual[r, c] = null;
                }
            }
        }

        if (_fingerBlock is { IsDestroyed: true })
        {
            _fingerBlock = null;
        }

        GameObject? holder = SUtils.GetBlockHolders();
        if (holder is null)
        {
            return;
        }

        ObjectList blocks = holder.Children;
        for (int i = 0; i < blocks.Count; i++)
        {
            GameObject block = blocks[i];
            if (block.IsDestroyPending || !BoardNames.TryParseBlockName(block.Name, out int r, out int c)
                || r < 0 || r > SSettings.blockMaxRow || c < 0 || c > SSettings.blockMaxCol + 1)
            {
                continue;
            }

            GameObject? shown = block.ActiveSelf ? ShownVisual(block) : null;
            GameObject? seen = _seenVisual[r, c];
            bool sameBlock = ReferenceEquals(_seenBlock[r, c], block);
            _seenBlock[r, c] = block;
            _seenVisual[r, c] = shown;
            if (!sameBlock || !inPlay || ReferenceEquals(seen, shown))
            {
                continue;
            }

            SBlockController? view = block.GetComponent<SBlockController>();
            if (view is null || !view.viewTakenOver || view.selfType == Block_Type.btBlock_Disable)
            {
                continue;
            }

            if (seen is null && shown is not null)
            {
                Add(block, AnimationKind.Grow, GrowSeconds);
            }
            else if (seen is not null && shown is null)
            {
                StartGhost(seen, block.Position, now);
            }
        }
    }

    private void StartGhost(GameObject visual, Vector3 position, double now)
    {
        if (reducedMotion)
        {
            return;
        }

        Sprite? from = visual.Sprite;
        if (from is null)
        {
            return;
        }

        int slot = -1;
        double oldest = double.MaxValue;
        for (int i = 0; i < GhostCount; i++)
        {
            if (!_ghosts[i].Busy)
            {
                slot = i;
                break;
            }

            if (_ghosts[i].Start < oldest)
            {
                oldest = _ghosts[i].Start;
                slot = i;
            }
        }

        ref Ghost ghost = ref _ghosts[slot];
        GameObject obj = ghost.Object!;
        Sprite sprite = obj.Sprite!;
        sprite.VisualId = from.VisualId;
        sprite.Size = from.Size;
        sprite.Order = from.Order;
        sprite.Tint = from.Tint;
        ghost.Tint = from.Tint;
        ghost.Scale = visual.Parent?.Scale ?? 1f;
        ghost.Start = now;
        ghost.Busy = true;
        obj.Position = position;
        obj.LocalScale = ghost.Scale;
        obj.SetActive(true);
    }

    private void StepGhosts(double now)
    {
        for (int i = 0; i < GhostCount; i++)
        {
            ref Ghost ghost = ref _ghosts[i];
            if (!ghost.Busy)
            {
                continue;
            }

            float t = (float)((now - ghost.Start) / ShrinkSeconds);
            GameObject obj = ghost.Object!;
            if (t >= 1f)
            {
                ghost.Busy = false;
                obj.SetActive(false);
                continue;
            }

            float eased = 1f - ((1f - t) * (1f - t));
            obj.LocalScale = ghost.Scale * (1f - (0.55f * eased));
            obj.Sprite!.Tint = ghost.Tint.WithAlpha((byte)(ghost.Tint.A * (1f - eased)));
        }
    }

    private bool GhostsBusy()
    {
        for (int i = 0; i < GhostCount; i++)
        {
            if (_ghosts[i].Busy)
            {
                return true;
            }
        }

        return false;
    }

    private void StepRun(double now, GameState state)
    {
        if (feelOn && state == GameState.PassCurrentMission && _lastState != GameState.PassCurrentMission)
        {
            BeginRun(now);
            if (reducedMotion)
            {
                // Straight to the end picture: the whole stroke white, the panel in place.
                EndRun();
                return;
            }
        }
        else if (_runStart >= 0 && state != GameState.PassCurrentMission)
        {
            EndRun();
            return;
        }

        if (_runStart < 0)
        {
            return;
        }

        float elapsed = (float)(now - _runStart);
        if (elapsed >= RunSeconds + PanelInSeconds)
        {
            EndRun();
            return;
        }

        // Each block turns white as the front reaches it, over a short blend so the white flows
        // rather than ticks from block to block.
        float blend = RunSeconds / 6f;
        float span = RunSeconds - blend;
        for (int i = 0; i < _runCount; i++)
        {
            GameObject? block = _runBlocks[i];
            if (block is null || block.IsDestroyed)
            {
                continue;
            }

            float reach = _runCount <= 1 ? 0f : span * i / (_runCount - 1);
            float t = (elapsed - reach) / blend;
            block.ViewTint = _runColours[i].Lerp(Color32.White, t);
        }

        SetPanelLook(elapsed < RunSeconds ? 0f : (elapsed - RunSeconds) / PanelInSeconds);
    }

    private void BeginRun(double now)
    {
        SGameManager game = SGameManager.Instance;
        SLogicManager? logic = game.GameObject.GetComponent<SLogicManager>();
        _runCount = 0;
        if (logic is null)
        {
            return;
        }

        // The mission has already moved on; the colours are those of the board just passed.
        // A guest mission moves nothing on: its own colours.
        int passed = game.currentMission == 1 ? SSettings.maxMissionNumber : game.currentMission - 1;
        GameModeSetting? mode = SGuestMission.Mode;
        if (mode is null && !SSettings.mapConfig.TryGetValue(BoardNames.MissionKey(passed), out mode))
        {
            return;
        }

        string[,] starts = logic.logicMapBlockStartState;
        string[,] ends = logic.logicMapBlockEndState;
        int r = 0;
        int c = 0;
        bool found = false;
        for (int rr = 1; rr <= SSettings.blockMaxRow && !found; rr++)
        {
            for (int cc = 1; cc <= SSettings.blockMaxCol; cc++)
            {
                if (string.Equals(starts[rr, cc], BoardNames.BlockName(rr, cc), StringComparison.Ordinal))
                {
                    (r, c, found) = (rr, cc, true);
                    break;
                }
            }
        }

        while (found && _runCount < MaxRun)
        {
            GameObject? block = SUtils.GetBlockByLogicPositionInBlockHolders(r, c);
            if (block is not null)
            {
                _runBlocks[_runCount] = block;
                _runColours[_runCount] = SUtils.ToColor32(SSettings.colorArray[mode.blockColorArray[r, c]]);
                _runCount++;
            }

            found = BoardNames.TryParseBlockName(ends[r, c], out r, out c);
        }

        _runStart = now;
    }

    private void EndRun()
    {
        for (int i = 0; i < _runCount; i++)
        {
            if (_runBlocks[i] is { } block)
            {
                block.ViewTint = Color32.White;
            }

            _runBlocks[i] = null;
        }

        _runCount = 0;
        _runStart = -1;
        SetPanelLook(1f);
    }

    // The pass panel's parts come in together: unseen while the white runs, then growing a little
    // past full size and settling, fading in as they do.
    private void SetPanelLook(float t)
    {
        if (_panelRoot is null)
        {
            return;
        }

        t = Math.Clamp(t, 0f, 1f);
        ObjectList parts = _panelRoot.Children;
        for (int i = 0; i < parts.Count; i++)
        {
            GameObject part = parts[i];
            part.ViewScale = t >= 1f ? 1f : 0.6f + (0.4f * EaseOutBack(t));
            part.ViewTint = t >= 1f ? Color32.White : Color32.White.WithAlpha(Color32.AlphaToByte(t));
        }
    }

    private static float EaseOutBack(float t)
    {
        const float c1 = 1.4f;
        const float c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + (c3 * u * u * u) + (c1 * u * u);
    }

    private static bool FindHead(Block_State[,] grid, out int row, out int col, out int length)
    {
        row = 0;
        col = 0;
        length = 0;
        bool found = false;
        int rows = Math.Min(grid.GetLength(0) - 1, SSettings.blockMaxRow);
        int cols = Math.Min(grid.GetLength(1) - 1, SSettings.blockMaxCol);
        for (int r = 1; r <= rows; r++)
        {
            for (int c = 1; c <= cols; c++)
            {
                if (grid[r, c] == Block_State.bsDown)
                {
                    (row, col, found) = (r, c, true);
                }

                length += grid[r, c] is Block_State.bsDown or Block_State.bsDrag ? 1 : 0;
            }
        }

        return found;
    }

    /// <summary>The block whose cell holds the point, shown or not; null over an empty cell or off the board.</summary>
    private static GameObject? BlockUnder(Vector3 worldPoint)
    {
        GameObject? holder = SUtils.GetBlockHolders();
        if (holder is null)
        {
            return null;
        }

        float half = SGameScene.BlockPitch * 0.5f * holder.Scale;
        ObjectList blocks = holder.Children;
        for (int i = 0; i < blocks.Count; i++)
        {
            GameObject block = blocks[i];
            Vector3 p = block.Position;
            if (!block.IsDestroyPending && MathF.Abs(worldPoint.X - p.X) < half && MathF.Abs(worldPoint.Y - p.Y) < half)
            {
                return block;
            }
        }

        return null;
    }

    private static GameObject? ShownVisual(GameObject block)
    {
        ObjectList children = block.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (child.ActiveSelf && child.Sprite is not null)
            {
                return child;
            }
        }

        return null;
    }

    private enum AnimationKind : byte
    {
        Shake,
        Pulse,
        Grow,
    }

    private struct Animation
    {
        public GameObject? Target;
        public AnimationKind Kind;
        public double Start;
        public float Seconds;
    }

    private struct Ghost
    {
        public GameObject? Object;
        public double Start;
        public float Scale;
        public Color32 Tint;
        public bool Busy;
    }
}
