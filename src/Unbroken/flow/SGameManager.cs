using System.Numerics;
using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.Flow;

/// <summary>
/// Runs the game's flow: restarts a mission and waits for its board, lets play begin, records a
/// passed mission, follows the settings panel, and gates the start block's touches on their way
/// to the stroke. Also runs the start-hint timer on the fixed step.
/// </summary>
public sealed class SGameManager : Component
{
    // one per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<SGameManager> _instanceSlot = new();

    private static SGameManager? _instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }

    private SLogicManager? _logicManager;

    /// <summary>The single game manager.</summary>
    public static SGameManager Instance => _instance!;

    /// <summary>The game manager if one has been created (hosts and tests look before a scene exists).</summary>
    public static SGameManager? InstanceOrNull => _instance;

    public GameState currentState { get; private set; } = GameState.Invaild;

    public int currentMission { get; private set; } = 1;

    public bool logicDataReady { get; private set; }

    public float remindStartBlockWaitTime { get; private set; }

    public bool playStartBlockRemindFlag { get; private set; }

    /// <summary>
    /// Whether a stroke can be played on the board now: it is built and no panel stands over it.
    /// The board stays in <see cref="GameState.WaitForStart"/> after the settings panel was closed
    /// until the next pass or restart, and is played there as well as in
    /// <see cref="GameState.Playing_WaitOperation"/>; the keys and the pad ask this, so they act
    /// exactly where the mouse does.
    /// </summary>
    public bool acceptsStroke =>
        logicDataReady && !SGuestMission.IsMaking && currentState is GameState.WaitForStart or GameState.Playing_WaitOperation;

    public override void Awake()
    {
        _instance = this;
        currentState = GameState.Invaild;
        currentMission = SPlayerData.Instance.currentMission;
        logicDataReady = false;
        remindStartBlockWaitTime = 0f;
        playStartBlockRemindFlag = false;
    }

    public override void Start()
    {
        _logicManager = GameObject.GetComponent<SLogicManager>();
        SEventManager.RegisterEvent(SEventManager.EVENT.LOGIC_DATA_READY, EventCallBackLogicDataReady);
        SEventManager.RegisterEvent(SEventManager.EVENT.UI_ACTIVE_SETTING, EventCallBackActiveSettings);
        SEventManager.RegisterEvent(SEventManager.EVENT.UI_ACTIVE_GAME, EventCallBackActiveGame);

        // A guest mission asked for before the start is this board already.
        SGuestMission.TakeChange();
        OnRestartGame();
    }

    /// <summary>A guest mission that became ready (a day's board made, a code pasted) is built in place of the board shown.</summary>
    public override void Update()
    {
        if (SGuestMission.TakeChange())
        {
            // A day's board made while a panel stands over the board (the settings, the map, the
            // help card) is built under it and waits there, as a mission the settings arrows
            // choose does, until the panel closes.
            bool underPanel = currentState == GameState.OpenSettings;
            OnRestartGame();
            if (underPanel)
            {
                currentState = GameState.OpenSettings;
            }
        }
    }

    public override void OnDestroy()
    {
        SEventManager.UnregisterEvent(SEventManager.EVENT.UI_ACTIVE_GAME, EventCallBackActiveGame);
        SEventManager.UnregisterEvent(SEventManager.EVENT.UI_ACTIVE_SETTING, EventCallBackActiveSettings);
        SEventManager.UnregisterEvent(SEventManager.EVENT.LOGIC_DATA_READY, EventCallBackLogicDataReady);
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Restarts the current mission: the board is thrown away and rebuilt a frame later.</summary>
    public void OnRestartGame()
    {
        currentState = GameState.WaitForStart;
        Log.Info("SGameManager -> Enter WaitForStart State ... ...");
        FireEmpty(SEventManager.EVENT.DISABLE_REMIND_END);
        logicDataReady = false;
        remindStartBlockWaitTime = 0f;
        playStartBlockRemindFlag = false;
        tryEnterPlayingState();
    }

    /// <summary>The board is complete: move on to the next mission and remember how far the player got.</summary>
    public void OnCurrentMissionOver()
    {
        currentState = GameState.PassCurrentMission;
        Log.Info("SGameManager -> Enter PassMission State ... ...");
        if (SGuestMission.IsPlaying)
        {
            // A mission from outside the catalogue moves no progress; a day's pass is recorded.
            SGuestMission.Passed();
            remindStartBlockWaitTime = 0f;
            playStartBlockRemindFlag = false;
            FireEmpty(SEventManager.EVENT.PASS_CURRENT_MISSION);
            return;
        }

        SPlayerData data = SPlayerData.Instance;
        // After the last mission comes the first again. It is stored in one write: a mission
        // past the last one must never reach the file, even for a moment.
        int next = data.currentMission + 1;
        if (next > SSettings.maxMissionNumber)
        {
            next = 1;
        }

        data.currentMission = next;
        currentMission = next;

        if (data.maxMission < currentMission)
        {
            data.maxMission = currentMission;
        }

        remindStartBlockWaitTime = 0f;
        playStartBlockRemindFlag = false;
        FireEmpty(SEventManager.EVENT.PASS_CURRENT_MISSION);
    }

    /// <summary>The settings panel's right button: the next unlocked mission, wrapping to 1.</summary>
    public void OnAddCurrentMission()
    {
        SGuestMission.Leave();
        SPlayerData data = SPlayerData.Instance;
        int next = currentMission < data.maxMission ? data.currentMission + 1 : 1;
        SelectMission(next);
        currentState = GameState.OpenSettings;
        Log.Info("SGameManager -> Enter OpenSettings State ... ...");
    }

    /// <summary>The settings panel's left button: the previous unlocked mission, wrapping to the furthest.</summary>
    public void OnSubCurrentMission()
    {
        SGuestMission.Leave();
        SPlayerData data = SPlayerData.Instance;
        if (currentMission == 1)
        {
            data.currentMission = data.maxMission;
            currentMission = data.maxMission;
        }
        else if (currentMission >= 2)
        {
            data.currentMission = currentMission - 1;
            currentMission = currentMission - 1;
        }

        if (currentMission <= 0)
        {
            currentMission = data.maxMission;
        }

        OnRestartGame();
        currentState = GameState.OpenSettings;
        Log.Info("SGameManager -> Enter OpenSettings State ... ...");
    }

    /// <summary>
    /// The mission map's choice: a mission reached so far is stored and started the way the
    /// settings panel's arrows store and start theirs; the board is rebuilt and play begins once
    /// it is built. False, changing nothing, for a mission not reached yet.
    /// </summary>
    public bool OnChooseMission(int mission)
    {
        if (mission < 1 || mission > SSettings.maxMissionNumber || mission > SPlayerData.Instance.maxMission)
        {
            return false;
        }

        SelectMission(mission);
        return true;
    }

    /// <summary>
    /// A panel opens over the board in play (the mission map, the help card): as with the
    /// settings panel, the board takes no strokes and the start hint waits until play resumes,
    /// which closing the panel announces with <see cref="SEventManager.EVENT.UI_ACTIVE_GAME"/>.
    /// </summary>
    public void OnOpenPanelOverBoard()
    {
        Log.Info("SGameManager -> OnOpenPanelOverBoard");
        FireEmpty(SEventManager.EVENT.DISABLE_REMIND_END);
        playStartBlockRemindFlag = false;
        currentState = GameState.OpenSettings;
        Log.Info("SGameManager -> Enter OpenSettings State ... ...");
    }

    // The one way a chosen mission becomes the current one: stored, then its board rebuilt.
    private void SelectMission(int mission)
    {
        SGuestMission.Leave();
        SPlayerData.Instance.currentMission = mission;
        currentMission = mission;
        OnRestartGame();
    }

    /// <summary>A press of the start block or a drag frame of its stroke, passed on unless the game is not in play.</summary>
    public void ProcessBlockChoose(Vector3 worldBlockPosition)
    {
        // The board shown while a day's board is made is about to go: it takes no stroke.
        if (currentState == GameState.OpenSettings || currentState == GameState.PassCurrentMission || SGuestMission.IsMaking)
        {
            return;
        }

        playStartBlockRemindFlag = true;
        FireEmpty(SEventManager.EVENT.DISABLE_REMIND_END);
        _logicManager?.ProcessBlockChoose(worldBlockPosition);
    }

    /// <summary>
    /// The finger that pressed a block lifted: the stroke is thrown away, unless the player keeps
    /// the line (<see cref="SKeepLine"/>), when it stays on the board to be gone on with.
    /// </summary>
    public void ProcessBlockMouseUp()
    {
        if (SKeepLine.IsOn(Engine))
        {
            // A kept stroke that already covers the board is a finished one: it passes now
            // instead of standing finished until the next press.
            TryPassCoveredBoard();
            return;
        }

        _logicManager?.ProcessBlockMouseUp();
    }

    /// <summary>
    /// Passes a board in play whose stroke already covers every waiting cell, whose pass would
    /// otherwise come with the stroke's next point (true when it passed). A key pressed in
    /// between asks this first, so a panel it opens never ends the finished stroke unpassed.
    /// </summary>
    public bool TryPassCoveredBoard() =>
        acceptsStroke && _logicManager is { } logic && logic.TryPassCoveredBoard();

    /// <summary>
    /// A press on the start block. A stroke still on the board (one kept after a lift) is
    /// cleared first, so the press starts over, unless the stroke is only the start block itself.
    /// </summary>
    public void ProcessStartBlockPress(Vector3 worldBlockPosition)
    {
        if (currentState != GameState.OpenSettings && currentState != GameState.PassCurrentMission
            && _logicManager is { HasStroke: true } logic
            && logic.TryGetHead(out int row, out int col)
            && (Block_Type)SUtils.CurrentMapArray()[row, col] != Block_Type.btBlock_Start)
        {
            logic.ClearStroke();
        }

        ProcessBlockChoose(worldBlockPosition);
    }

    /// <summary>
    /// A press on a block other than the start block: with the line kept and the press on the
    /// stroke's end, the stroke goes on from there (true; the block then passes on its drags).
    /// </summary>
    public bool ProcessStrokeEndPress(int row, int col, Vector3 worldBlockPosition)
    {
        if (!acceptsStroke || !SKeepLine.IsOn(Engine) || _logicManager is null
            || !_logicManager.TryGetHead(out int headRow, out int headCol) || headRow != row || headCol != col)
        {
            return false;
        }

        ProcessBlockChoose(worldBlockPosition);
        return true;
    }

    /// <summary>
    /// Start over (R, the pad's Y) with the line kept: the stroke is cleared, as a lift would
    /// clear it without the switch. A stroke the mouse holds is the mouse's; it ends when the
    /// mouse lets go.
    /// </summary>
    public void OnStartOver()
    {
        if (SKeepLine.IsOn(Engine) && acceptsStroke && _logicManager is { HasStroke: true } && (!Engine.Input.IsDown || Engine.Input.IsKeyFinger))
        {
            _logicManager.ProcessBlockMouseUp();
        }
    }

    public void EventCallBackLogicDataReady(SEventManager.EVENT ev, List<object> args)
    {
        Log.Info("SGameManager -> EventCallBackLogicDataReady");
        logicDataReady = true;
        tryEnterPlayingState();
    }

    public void EventCallBackActiveSettings(SEventManager.EVENT ev, List<object> args)
    {
        Log.Info("SGameManager -> EventCallBackSettings");
        FireEmpty(SEventManager.EVENT.DISABLE_REMIND_END);
        playStartBlockRemindFlag = false;
        currentState = GameState.OpenSettings;
        Log.Info("SGameManager -> Enter OpenSettings State ... ...");
    }

    public void EventCallBackActiveGame(SEventManager.EVENT ev, List<object> args)
    {
        Log.Info("SGameManager -> EventCallBackActiveGame");
        currentState = GameState.WaitForStart;
        Log.Info("SGameManager -> Enter WaitForStart State ... ...");
    }

    /// <summary>The start-hint timer: waiting time adds up while play waits for a touch; past the limit the hint shows once.</summary>
    public override void FixedUpdate()
    {
        if (!playStartBlockRemindFlag
            && (currentState == GameState.WaitForStart || currentState == GameState.Playing_WaitOperation))
        {
            remindStartBlockWaitTime += (float)Engine.FixedDeltaTime;
        }

        if (remindStartBlockWaitTime > SSettings.remindStartBlockWaitTime && !playStartBlockRemindFlag)
        {
            remindStartBlockWaitTime = 0f;
            playStartBlockRemindFlag = true;
            FireEmpty(SEventManager.EVENT.DISABLE_REMIND_START);
        }
    }

    private void tryEnterPlayingState()
    {
        Log.Info(StateLine(currentState));
        if (!logicDataReady)
        {
            _logicManager?.ResetAllData();
            return;
        }

        if (currentState == GameState.OpenSettings)
        {
            Log.Info("SGameManager -> Enter OpenSettings State ... ...");
            return;
        }

        currentState = GameState.Playing_WaitOperation;
        Log.Info("SGameManager -> Enter Playing_WaitClick State ... ...");
    }

    // The state names are fixed, so their log lines are too.
    private static string StateLine(GameState state) => state switch
    {
        GameState.Invaild => "currentState->Invaild",
        GameState.WaitForStart => "currentState->WaitForStart",
        GameState.Playing_WaitOperation => "currentState->Playing_WaitOperation",
        GameState.PassCurrentMission => "currentState->PassCurrentMission",
        GameState.OpenSettings => "currentState->OpenSettings",
        _ => "currentState->Total",
    };

    private static void FireEmpty(SEventManager.EVENT ev) => SEventManager.FireEvent(ev);
}
