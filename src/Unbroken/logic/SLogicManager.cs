using System.Collections;
using System.Globalization;
using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.Logic;

/// <summary>
/// Owns the logical board of the mission being played: the state of every cell and the two
/// links of the stroke through it. This file builds and judges the board; the stroke itself and
/// the special blocks live in the other parts of the class.
/// </summary>
/// <remarks>
/// The step handlers (<c>ProcessCurrentBlockIs...</c> for the cell entered,
/// <c>ProcessLastBlockIs...</c> for the head left) each take the arguments the tracer's dispatch
/// names for them: the cells, views and block objects at both ends of the step. A handler that
/// needs fewer keeps them all, so every handler reads as the dispatch calls it, and leaves the
/// rest unread.
/// </remarks>
public sealed partial class SLogicManager : Component
{
    private ObjectTemplate? _blockTemplate;
    private Vector3 _lastBlockPosition;

    // The cells of the step being taken, reused by every step so that a step makes no garbage;
    // the step's handlers read them during the step and keep none.
    private readonly int[] _startCell = new int[2];
    private readonly int[] _targetCell = new int[2];
    private readonly int[] _headCell = new int[2];
    private GameObject? _spriteBG;
    private Block_State[,] _logicMapBlockState = new Block_State[0, 0];
    private string[,] _logicMapBlockStartState = new string[0, 0];
    private string[,] _logicMapBlockEndState = new string[0, 0];
    private int _oldMode = 1;
    private int _newMode = 1;
    private bool _modeChooseFlag;

    // A rebuild asked for while an earlier one still waits for its frame replaces it, so one
    // board is never built twice into the same holder.
    private RoutineHandle _pendingBuild;

    /// <summary>The object copied for every block; set by the scene when it is put together.</summary>
    public ObjectTemplate? blockTemplate
    {
        get => _blockTemplate;
        set => _blockTemplate = value;
    }

    /// <summary>The state grid, [row, column], rows 0 to 6 and columns 0 to 13.</summary>
    public Block_State[,] logicMapBlockState => _logicMapBlockState;

    /// <summary>The start-link grid: the block each cell's stroke came from.</summary>
    public string[,] logicMapBlockStartState => _logicMapBlockStartState;

    /// <summary>The end-link grid: the block each cell's stroke went on to.</summary>
    public string[,] logicMapBlockEndState => _logicMapBlockEndState;

    public int oldMode => _oldMode;

    public int newMode => _newMode;

    public bool modeChooseFlag => _modeChooseFlag;

    public Vector3 lastBlockPosition => _lastBlockPosition;

    public override void Awake()
    {
        SUtils.scene = Scene;
    }

    public override void Start()
    {
        SUtils.scene = Scene;
        _spriteBG = Scene.Find("Sprite_BG");
        int rows = SSettings.blockMaxRow + 1;
        int cols = SSettings.blockMaxCol + 1;
        _logicMapBlockState = new Block_State[rows, cols];
        _logicMapBlockStartState = new string[rows, cols];
        _logicMapBlockEndState = new string[rows, cols];
        ClearAllLogicMapData();
    }

    /// <summary>Throws the current board away and starts building the current mission's board.</summary>
    public void ResetAllData()
    {
        ClearAllLogicMapData();
        ClearBlockHolderData();
        if (_spriteBG is not null)
        {
            _spriteBG.GetComponent<SSpriteBGController>()?.SetMapColorBySettings(_spriteBG);
        }

        if (_pendingBuild.IsRunning)
        {
            _pendingBuild.Stop();
        }

        _pendingBuild = StartRoutine(BuildNewMission());
    }

    /// <summary>Every cell of the grids back to no block and no links; both modes 1, flag off.</summary>
    public void ClearAllLogicMapData()
    {
        for (int r = 0; r < _logicMapBlockState.GetLength(0); r++)
        {
            for (int c = 0; c < _logicMapBlockState.GetLength(1); c++)
            {
                _logicMapBlockState[r, c] = Block_State.bsNone;
                _logicMapBlockStartState[r, c] = string.Empty;
                _logicMapBlockEndState[r, c] = string.Empty;
            }
        }

        _oldMode = SSettings.oneMode;
        _newMode = SSettings.oneMode;
        _modeChooseFlag = false;
    }

    /// <summary>Destroys every block of the holder; they go at the end of the frame.</summary>
    public void ClearBlockHolderData()
    {
        GameObject? holder = SUtils.GetBlockHolders();
        if (holder is null)
        {
            return;
        }

        IReadOnlyList<GameObject> blocks = holder.Children;
        for (int i = 0; i < blocks.Count; i++)
        {
            blocks[i].Destroy();
        }
    }

    /// <summary>Waits one frame so the old blocks are gone, then builds the board and says it is ready.</summary>
    public IEnumerator BuildNewMission()
    {
        yield return Wait.NextFrame;
        _pendingBuild = default;
        BuildCurrentMissionMapBySettings();
        SetActiveTypeBlockActive();
        SEventManager.FireEvent(SEventManager.EVENT.LOGIC_DATA_READY);
    }

    /// <summary>Creates the block objects and the initial cell states of the current mission.</summary>
    public void BuildCurrentMissionMapBySettings()
    {
        int mission = SGameManager.Instance.currentMission;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "currentMission-> {0}", mission));
        int[,] map = SUtils.CurrentMapArray();
        bool settingsOpen = SGameManager.Instance.currentState == GameState.OpenSettings;
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                var blockType = (Block_Type)map[r, c];
                SUtils.ProcessBlockActivity(r, c);
                SBlockController? controller = ProcessBlock(r, c, blockType);
                if (controller is not null && !settingsOpen)
                {
                    float delay = SSettings.playBulidBlockEffectTimeFactor * r * c;
                    controller.PlayBulidBlockEffect(delay, blockType);
                }
            }
        }
    }

    /// <summary>Creates the block of one cell; none for an empty cell.</summary>
    public SBlockController? ProcessBlock(int horizontalIndex, int verticalIndex, Block_Type blockType)
    {
        if (blockType == Block_Type.btBlock_None || _blockTemplate is null)
        {
            return null;
        }

        GameObject? holder = SUtils.GetBlockHolders();
        if (holder is null)
        {
            return null;
        }

        GameObject block = Scene.Instantiate(_blockTemplate, holder);
        GameObject? marker = SUtils.GetBlockByLogicPositionInBlockBGHolders(horizontalIndex, verticalIndex);
        if (marker is not null)
        {
            ProcessBuildBlockPosition(block, marker);
        }

        block.Name = BoardNames.BlockName(horizontalIndex, verticalIndex);
        SBlockController? controller = block.GetComponent<SBlockController>();
        controller?.SetBlock(blockType);
        ProcessLogicMapBlockStateByMapConfigBlockType(horizontalIndex, verticalIndex, blockType);
        return controller;
    }

    /// <summary>
    /// Stands a new block on its marker, moved half a cell left for an even number of columns and
    /// half a cell up for an odd number of rows, which centres every board on the marker grid.
    /// </summary>
    public void ProcessBuildBlockPosition(GameObject block, GameObject marker)
    {
        Vector3 position = marker.Position;
        float f = SSettings.modifyPositionFactor;
        GameModeSetting mode = SUtils.CurrentModeSetting();
        bool evenRows = mode.rowCount % 2 == 0;
        bool evenCols = mode.colCount % 2 == 0;
        if (evenCols)
        {
            position.X -= f;
        }

        if (!evenRows)
        {
            position.Y += f;
        }

        block.Position = position;
    }

    /// <summary>Writes the starting state of a cell for its block kind; kinds that are only drawings leave it alone.</summary>
    public void ProcessLogicMapBlockStateByMapConfigBlockType(int horizontalIndex, int verticalIndex, Block_Type blockType)
    {
        Block_State? state = BlockFamilies.BuiltState(blockType);
        if (state is { } value)
        {
            _logicMapBlockState[horizontalIndex, verticalIndex] = value;
        }
    }

    /// <summary>Judges the whole board: nothing waiting means complete, otherwise whether a stroke exists.</summary>
    public Logic_Map_Type GetLogicMapState()
    {
        int waiting = 0;
        int stroke = 0;
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                Block_State state = _logicMapBlockState[r, c];
                if (BlockFamilies.WaitsToBeCovered(state))
                {
                    waiting++;
                }
                else if (BlockFamilies.IsOnStroke(state))
                {
                    stroke++;
                }
            }
        }

        if (waiting == 0)
        {
            return Logic_Map_Type.lmtHaveNotNormalAndSpecial;
        }

        return stroke > 0 ? Logic_Map_Type.lmtHaveDownOrDrag : Logic_Map_Type.lmtAllNormal;
    }

    /// <summary>Paints every child of the blocks on the stroke white: the finished line.</summary>
    public void SetPassCurrentMissionBlockColor()
    {
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                if (!BlockFamilies.IsOnStroke(_logicMapBlockState[r, c]))
                {
                    continue;
                }

                GameObject? block = SUtils.GetBlockByName(BoardNames.BlockName(r, c));
                if (block is null)
                {
                    continue;
                }

                IReadOnlyList<GameObject> children = block.Children;
                for (int i = 0; i < children.Count; i++)
                {
                    SUtils.SetBlockColor(Color_Type.ctWhite, children[i]);
                }
            }
        }
    }
}
