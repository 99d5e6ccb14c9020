using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// The first-meeting tip: the first boards that hold a family of special blocks show a card beside
/// the board with one of those blocks, drawn in the game's own art and colour, and one sentence of
/// what it does. It never stands in the way: it hides when the stroke first enters a block of that
/// family, when the mission is passed, or when it is clicked, and it stops coming once the player
/// has passed a mission that has the family (kept in the desktop settings under "tipsSeen").
/// </summary>
public sealed class SUITipPanel : SUIObjectBase
{
    /// <summary>Key of the families whose tips are done with, in the desktop settings.</summary>
    public const string SeenKey = "tipsSeen";

    // The families with a tip, in the order their tips are offered when a board has several.
    private static readonly IReadOnlyList<BlockFamilyDescriptor> FamilyTips = BlockFamilies.WithTips;

    /// <summary>The families' names, in the order their tips are offered when a board has several.</summary>
    public static IReadOnlyList<string> Families { get; } = Array.AsReadOnly(NamesOf(FamilyTips));

    /// <summary>
    /// The very first tip, the one rule of the game, on the first mission's board: shown and put
    /// away as a family's tip is, with the start block on its card, and done with once the first
    /// mission is passed.
    /// </summary>
    public const string FirstTip = "start";

    /// <summary>The first tip's sentence: the rule, and the keys' way of playing it.</summary>
    public const string FirstTipSentence = "Press the ring and draw one line through every block (or use the arrow keys).";

    // The families' tips, then the first tip.
    private static readonly string[] Tips = [.. Families, FirstTip];
    private static int FirstTipIndex => Tips.Length - 1;

    private static readonly string[] Sentences = [.. SentencesOf(FamilyTips), FirstTipSentence];

    private readonly List<string> _seen = [];
    private readonly bool[] _onBoard = new bool[Tips.Length];
    private readonly bool[] _dismissed = new bool[Tips.Length];
    private readonly int[] _sampleKind = new int[Tips.Length];
    private readonly int[] _sampleRow = new int[Tips.Length];
    private readonly int[] _sampleCol = new int[Tips.Length];
    private GameObject? _image;
    private GameObject? _text;
    private GameObject? _boardStamp;
    private SUISettingsPanel? _settings;
    private int _shown = -1;
    private GameState _lastState = GameState.Invaild;

    /// <summary>The family of the tip on screen ("disabled", "keylock", ...), or "" when none is.</summary>
    public string shownFamily => _shown < 0 ? string.Empty : Tips[_shown];

    /// <summary>The tip panel of the running game, or null.</summary>
    public static SUITipPanel? Instance
    {
        get => InstanceSlot.Value;
        private set => InstanceSlot.Value = value;
    }

    // One per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<SUITipPanel> InstanceSlot = new();

    /// <summary>The family a block kind belongs to (an index into <see cref="Families"/>), or -1 for a plain one.</summary>
    public static int FamilyOf(Block_Type kind)
    {
        BlockFamily family = BlockFamilies.FamilyOf(kind);
        for (int i = 0; i < FamilyTips.Count; i++)
        {
            if (FamilyTips[i].Family == family)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The sentence of a family's tip.</summary>
    public static string SentenceOf(string family) => Sentences[IndexOf(family)];

    protected override void UI_Awake()
    {
        Instance = this;
        _rootPanel = RequiredInScene(SGameCanvas.CanvasName).FindChild(SGameCanvas.TipPanelName);
        _image = _rootPanel?.FindChild(SGameCanvas.ImageTipBlockName);
        _text = _rootPanel?.FindChild(SGameCanvas.TextTipName);
        _rootPanel?.SetActive(false);
    }

    protected override void UI_Start()
    {
        List<string> seen = Engine.DesktopStore.GetStrings(SeenKey);
        for (int i = 0; i < seen.Count; i++)
        {
            if (IndexOf(seen[i]) >= 0 && !_seen.Contains(seen[i]))
            {
                _seen.Add(seen[i]);
            }
        }
    }

    protected override void UI_OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void UI_BindTouchEvent()
    {
        if (_rootPanel?.GetComponent<UIButton>() is { } button)
        {
            button.AddListener(OnClickTip);
        }
    }

    /// <summary>The card was clicked: it goes for the rest of this board.</summary>
    public void OnClickTip()
    {
        if (_shown >= 0)
        {
            _dismissed[_shown] = true;
            Hide();
        }
    }

    protected override void UI_Update()
    {
        SGameManager? game = SGameManager.InstanceOrNull;
        SLogicManager? logic = game?.GameObject.GetComponent<SLogicManager>();
        if (game is null || logic is null)
        {
            return;
        }

        GameState state = game.currentState;
        if (state == GameState.PassCurrentMission)
        {
            if (_lastState != GameState.PassCurrentMission)
            {
                RememberPassedBoard();
            }

            Hide();
        }
        else
        {
            GameObject? stamp = FirstBlock();
            if (!ReferenceEquals(stamp, _boardStamp) && game.logicDataReady)
            {
                _boardStamp = stamp;
                ReadBoard();
            }

            if (_shown >= 0 && StrokeHasEntered(logic, _shown))
            {
                _dismissed[_shown] = true;
                Hide();
            }

            if (_shown < 0 && game.acceptsStroke)
            {
                ShowNext();
            }
        }

        _lastState = state;

        // Under the settings card, the mission map or the help card the card waits, not put away,
        // and takes no presses or focus meant for them.
        if (_shown >= 0 && _rootPanel is not null)
        {
            _settings ??= Scene.FindComponent<SUISettingsPanel>();
            bool uncovered = SUIMissionsPanel.Instance is not { isOpen: true } && _settings is not { isOpen: true }
                && SUIHelpPanel.Instance is not { isOpen: true };
            if (_rootPanel.ActiveSelf != uncovered)
            {
                _rootPanel.SetActive(uncovered);
            }
        }
    }

    private static string[] NamesOf(IReadOnlyList<BlockFamilyDescriptor> tips)
    {
        string[] names = new string[tips.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = tips[i].Name;
        }

        return names;
    }

    private static string[] SentencesOf(IReadOnlyList<BlockFamilyDescriptor> tips)
    {
        string[] sentences = new string[tips.Count];
        for (int i = 0; i < sentences.Length; i++)
        {
            sentences[i] = tips[i].Tip!;
        }

        return sentences;
    }

    private static int IndexOf(string family)
    {
        for (int i = 0; i < Tips.Length; i++)
        {
            if (string.Equals(Tips[i], family, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static GameObject? FirstBlock()
    {
        GameObject? holder = SUtils.GetBlockHolders();
        if (holder is null)
        {
            return null;
        }

        ObjectList blocks = holder.Children;
        for (int i = 0; i < blocks.Count; i++)
        {
            if (!blocks[i].IsDestroyPending)
            {
                return blocks[i];
            }
        }

        return null;
    }

    // A new board: which families it holds, and one block of each to draw on the card.
    private void ReadBoard()
    {
        Hide();
        Array.Clear(_onBoard);
        Array.Clear(_dismissed);
        int[,] map = SUtils.CurrentMapArray();
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                int family = FamilyOf((Block_Type)map[r, c]);
                if (family >= 0 && !_onBoard[family])
                {
                    _onBoard[family] = true;
                    _sampleKind[family] = map[r, c];
                    _sampleRow[family] = r;
                    _sampleCol[family] = c;
                }
            }
        }

        // The first mission, for a player who has not passed it yet: its start block on the card.
        if (SGameManager.InstanceOrNull is { currentMission: 1 } && SPlayerData.Instance.maxMission <= 1)
        {
            string start = SUtils.GetStartBlockName();
            if (start.Length > 0)
            {
                int[] cell = SUtils.GetLogicPosByName(start);
                _onBoard[FirstTipIndex] = true;
                _sampleKind[FirstTipIndex] = (int)Block_Type.btBlock_Start;
                _sampleRow[FirstTipIndex] = cell[0];
                _sampleCol[FirstTipIndex] = cell[1];
            }
        }
    }

    // One tip at a time: the first family of the board that is neither done with nor put away.
    private void ShowNext()
    {
        for (int i = 0; i < Tips.Length; i++)
        {
            if (_onBoard[i] && !_dismissed[i] && !_seen.Contains(Tips[i]))
            {
                Show(i);
                return;
            }
        }
    }

    private void Show(int family)
    {
        if (_rootPanel is null)
        {
            return;
        }

        _shown = family;
        if (_image?.GetComponent<UIImage>() is { } image)
        {
            var kind = (Block_Type)_sampleKind[family];
            // A kind no mission holds (the opened lock) is shown as the player first sees its family.
            image.VisualId = BoardNames.TypeName(BlockFamilies.TokenOf(kind) is null ? BlockFamilies.Of(BlockFamilies.FamilyOf(kind)).Picture : kind);
            GameModeSetting mode = SUtils.CurrentModeSetting();
            image.Tint = SUtils.ToColor32(SSettings.colorArray[mode.blockColorArray[_sampleRow[family], _sampleCol[family]]]);
        }

        if (_text?.GetComponent<UIText>() is { } text)
        {
            text.Text = Sentences[family];
        }

        _rootPanel.SetActive(true);
    }

    private void Hide()
    {
        _shown = -1;
        _rootPanel?.SetActive(false);
    }

    // The first tip goes once the line has left the start block; a family's once it enters one of its blocks.
    private static bool StrokeHasEntered(SLogicManager logic, int family)
    {
        Block_State[,] grid = logic.logicMapBlockState;
        int[,] map = SUtils.CurrentMapArray();
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                if (family == FirstTipIndex ? grid[r, c] == Block_State.bsDrag
                    : grid[r, c] is Block_State.bsDown or Block_State.bsDrag && FamilyOf((Block_Type)map[r, c]) == family)
                {
                    return true;
                }
            }
        }

        return false;
    }

    // The board just passed is still the one on screen; every family on it is done with.
    private void RememberPassedBoard()
    {
        bool changed = false;
        for (int i = 0; i < Tips.Length; i++)
        {
            if (_onBoard[i] && !_seen.Contains(Tips[i]))
            {
                _seen.Add(Tips[i]);
                changed = true;
            }
        }

        if (changed)
        {
            Engine.DesktopStore.SetStrings(SeenKey, _seen);
        }
    }
}
