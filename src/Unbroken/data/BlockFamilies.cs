namespace Unbroken.Data;

/// <summary>The family of a block kind: plain blocks, the drawings a block shows, and one family of special blocks per run.</summary>
public enum BlockFamily
{
    /// <summary>An empty cell.</summary>
    None = 0,

    /// <summary>The start block and the plain block.</summary>
    Plain,

    /// <summary>Drawings only: the stroke's pieces and the arrow's way-on and blocked marks.</summary>
    Piece,

    Disabled,

    /// <summary>Key, lock, and the opened lock's drawing.</summary>
    KeyLock,

    Arrow,

    More,

    Active,

    Cancel,

    Switch,
}

/// <summary>
/// One descriptor per family (<see cref="BlockFamilyDescriptor"/>), and the lookups the rest of the
/// game derives from them: each kind's family, built state, mission word and targets, and what
/// each cell state means to the stroke. A new family is one descriptor here (and its rule, its
/// art and the rules model's reading of it; see docs/ARCHITECTURE.md).
/// </summary>
public static class BlockFamilies
{
    private static readonly BlockFamilyDescriptor[] Descriptors =
    [
        new()
        {
            Family = BlockFamily.None,
            Name = "none",
            Kinds = [new(Block_Type.btBlock_None, null, Block_State.bsNone)],
            //    state               Waits  OnStroke Reach  Enter
            States = [new(Block_State.bsNone, false, false, false, false)],
        },
        new()
        {
            Family = BlockFamily.Plain,
            Name = "plain",
            Title = "Plain blocks",
            ToolNames = ["plain", "none"],
            Kinds =
            [
                new(Block_Type.btBlock_Start, "S", Block_State.bsNormal),
                new(Block_Type.btBlock_Normal, "o", Block_State.bsNormal),
            ],
            States = [new(Block_State.bsNormal, true, false, true, true)],
            Picture = Block_Type.btBlock_Normal,
            Run = 0,
        },
        new()
        {
            // The stroke itself: its head and the covered cells behind it, drawn in pieces.
            Family = BlockFamily.Piece,
            Name = "piece",
            Kinds =
            [
                new(Block_Type.btBlock_Spot, null, null),
                new(Block_Type.btBlock_Up, null, null),
                new(Block_Type.btBlock_Down, null, null),
                new(Block_Type.btBlock_Left, null, null),
                new(Block_Type.btBlock_Right, null, null),
                new(Block_Type.btBlock_Up_Left, null, null),
                new(Block_Type.btBlock_Up_Right, null, null),
                new(Block_Type.btBlock_Down_Left, null, null),
                new(Block_Type.btBlock_Down_Right, null, null),
                new(Block_Type.btBlock_Up_Down, null, null),
                new(Block_Type.btBlock_Left_Right, null, null),
                new(Block_Type.btBlock_Arrow_OK, null, null),
                new(Block_Type.btBlock_Arrow_Error, null, null),
            ],
            States =
            [
                new(Block_State.bsDown, false, true, true, false),
                new(Block_State.bsDrag, false, true, false, true),
            ],
            Picture = Block_Type.btBlock_Spot,
        },
        new()
        {
            Family = BlockFamily.Disabled,
            Name = "disabled",
            Title = "Disabled blocks",
            ToolNames = ["disabled"],
            Kinds = [new(Block_Type.btBlock_Disable, "X", Block_State.bsDisable)],
            States = [new(Block_State.bsDisable, false, false, false, false)],
            Tip = "A crossed-out block is closed: the line goes around it.",
            Picture = Block_Type.btBlock_Disable,
            Run = 1,
            DailyTurn = 4,
            GeneratorSingles = [Block_Type.btBlock_Disable],
        },
        new()
        {
            Family = BlockFamily.KeyLock,
            Name = "keylock",
            Title = "Keys and locks",
            ToolNames = ["key", "lock", "keylock"],
            Kinds =
            [
                new(Block_Type.btBlock_Key, "K", Block_State.bsKey),
                new(Block_Type.btBlock_Lock, "L", Block_State.bsLock),
                new(Block_Type.btBlock_Unlock, null, null),
            ],
            States =
            [
                new(Block_State.bsKey, true, false, true, true),
                new(Block_State.bsLock, true, false, false, false),
                new(Block_State.bsUnlock, true, false, true, true),
            ],
            Tip = "Cover every key first: then the padlock opens to let the line through.",
            // A lock is shown closed, the way the player first sees it.
            Picture = Block_Type.btBlock_Lock,
            Run = 2,
            DailyTurn = 1,
            GeneratorSingles = [Block_Type.btBlock_Key],
        },
        new()
        {
            Family = BlockFamily.Arrow,
            Name = "arrow",
            Title = "Arrow blocks",
            ToolNames = ["arrow"],
            Kinds =
            [
                new(Block_Type.btBlock_Arrow_Up, "aU", Block_State.bsDirection),
                new(Block_Type.btBlock_Arrow_Down, "aD", Block_State.bsDirection),
                new(Block_Type.btBlock_Arrow_Left, "aL", Block_State.bsDirection),
                new(Block_Type.btBlock_Arrow_Right, "aR", Block_State.bsDirection),
                new(Block_Type.btBlock_Arrow_Up_Left, "aUL", Block_State.bsDirection),
                new(Block_Type.btBlock_Arrow_Up_Right, "aUR", Block_State.bsDirection),
                new(Block_Type.btBlock_Arrow_Down_Left, "aDL", Block_State.bsDirection),
                new(Block_Type.btBlock_Arrow_Down_Right, "aDR", Block_State.bsDirection),
                new(Block_Type.btBlock_Arrow_Left_Up, "aLU", Block_State.bsDirection),
                new(Block_Type.btBlock_Arrow_Left_Down, "aLD", Block_State.bsDirection),
                new(Block_Type.btBlock_Arrow_Right_Up, "aRU", Block_State.bsDirection),
                new(Block_Type.btBlock_Arrow_Right_Down, "aRD", Block_State.bsDirection),
            ],
            States =
            [
                new(Block_State.bsDirection, true, false, true, true),
                new(Block_State.bsOK, false, false, true, true),
                new(Block_State.bsError, false, false, false, false),
            ],
            Tip = "An arrow block is crossed one way: in and out the way its arrow points.",
            Picture = Block_Type.btBlock_Arrow_Right,
            Run = 3,
            DailyTurn = 0,
            GeneratorSingles =
            [
                Block_Type.btBlock_Arrow_Up, Block_Type.btBlock_Arrow_Down, Block_Type.btBlock_Arrow_Left, Block_Type.btBlock_Arrow_Right,
                Block_Type.btBlock_Arrow_Up_Left, Block_Type.btBlock_Arrow_Up_Right, Block_Type.btBlock_Arrow_Down_Left, Block_Type.btBlock_Arrow_Down_Right,
                Block_Type.btBlock_Arrow_Left_Up, Block_Type.btBlock_Arrow_Left_Down, Block_Type.btBlock_Arrow_Right_Up, Block_Type.btBlock_Arrow_Right_Down,
            ],
        },
        new()
        {
            Family = BlockFamily.More,
            Name = "more",
            Title = "More blocks",
            ToolNames = ["more"],
            Kinds =
            [
                new(Block_Type.btBlock_More_Up, "mU", Block_State.bsMore),
                new(Block_Type.btBlock_More_Down, "mD", Block_State.bsMore),
                new(Block_Type.btBlock_More_Left, "mL", Block_State.bsMore),
                new(Block_Type.btBlock_More_Right, "mR", Block_State.bsMore),
                new(Block_Type.btBlock_More_Up_Down, null, Block_State.bsMore),
                new(Block_Type.btBlock_More_Left_Right, "mLR", Block_State.bsMore),
                new(Block_Type.btBlock_More_Up_Left, "mUL", Block_State.bsMore),
                new(Block_Type.btBlock_More_Up_Right, "mUR", Block_State.bsMore),
                new(Block_Type.btBlock_More_Down_Left, "mDL", Block_State.bsMore),
                new(Block_Type.btBlock_More_Down_Right, "mDR", Block_State.bsMore),
            ],
            States = [new(Block_State.bsMore, true, false, true, true)],
            Tip = "A large block drawn in pieces counts as one: pass through any piece.",
            Picture = Block_Type.btBlock_More_Left_Right,
            Run = 4,
            DailyTurn = 2,
            // The generator places the group itself, once a board, with disabled blocks around it.
            GeneratorAlso = [BlockFamily.Disabled],
        },
        new()
        {
            Family = BlockFamily.Active,
            Name = "active",
            Title = "Active blocks",
            ToolNames = ["active"],
            Kinds =
            [
                new(Block_Type.btBlock_Active_Up, "+U", Block_State.bsActive, [1, 0]),
                new(Block_Type.btBlock_Active_Down, "+D", Block_State.bsActive, [-1, 0]),
                new(Block_Type.btBlock_Active_Left, "+L", Block_State.bsActive, [0, -1]),
                new(Block_Type.btBlock_Active_Right, "+R", Block_State.bsActive, [0, 1]),
                new(Block_Type.btBlock_Active_Up_Right, "+UR", Block_State.bsActive, [1, 0, 1, 1]),
                new(Block_Type.btBlock_Active_UpAndRight, "+U&R", Block_State.bsActive, [1, 0, 0, 1]),
                new(Block_Type.btBlock_Active_Down_Left, "+DL", Block_State.bsActive, [-1, 0, -1, -1]),
                new(Block_Type.btBlock_Active_Down_Right, "+DR", Block_State.bsActive, [-1, 0, -1, 1]),
                new(Block_Type.btBlock_Active_DownAndLeft, "+D&L", Block_State.bsActive, [-1, 0, 0, -1]),
                new(Block_Type.btBlock_Active_Left_Down, "+LD", Block_State.bsActive, [0, -1, -1, -1]),
                new(Block_Type.btBlock_Active_More_Type_1, "+M1", Block_State.bsActive, [1, 0, 1, 1, 1, -1, -1, 0, -1, 1, -1, -1, 0, -1]),
                new(Block_Type.btBlock_Active_More_Type_2, "+M2", Block_State.bsActive, [1, 0, 1, 1, 0, 1]),
                new(Block_Type.btBlock_Active_More_Type_3, "+M3", Block_State.bsActive, [1, 0, 1, 1, 1, -1]),
            ],
            States = [new(Block_State.bsActive, true, false, true, true)],
            Tip = "A plus block brings the blocks it points to into play when entered.",
            Picture = Block_Type.btBlock_Active_Up,
            Run = 5,
            DailyTurn = 5,
            GeneratorSingles =
            [
                Block_Type.btBlock_Active_Up, Block_Type.btBlock_Active_Down, Block_Type.btBlock_Active_Left, Block_Type.btBlock_Active_Right,
                Block_Type.btBlock_Active_Up_Right, Block_Type.btBlock_Active_UpAndRight, Block_Type.btBlock_Active_Down_Left,
                Block_Type.btBlock_Active_Down_Right, Block_Type.btBlock_Active_DownAndLeft, Block_Type.btBlock_Active_Left_Down,
                Block_Type.btBlock_Active_More_Type_1, Block_Type.btBlock_Active_More_Type_2, Block_Type.btBlock_Active_More_Type_3,
            ],
            // Its targets are hidden until it is entered, so the start block cannot be one.
            Targets = new([BlockFamily.Plain, BlockFamily.Active, BlockFamily.Arrow], "plain, active or arrow blocks", StartMayBeTarget: false),
        },
        new()
        {
            Family = BlockFamily.Cancel,
            Name = "cancel",
            Title = "Cancel blocks",
            ToolNames = ["cancel"],
            Kinds =
            [
                new(Block_Type.btBlock_Cancel_Left_Right, "-LR", Block_State.bsCancel, [0, -1, 0, 1]),
                new(Block_Type.btBlock_Cancel_Up_Down, "-UD", Block_State.bsCancel, [-1, 0, 1, 0]),
                new(Block_Type.btBlock_Cancel_Up_Left, "-UL", Block_State.bsCancel, [1, 0, 0, -1]),
                new(Block_Type.btBlock_Cancel_Up_Right, "-UR", Block_State.bsCancel, [1, 0, 0, 1]),
                new(Block_Type.btBlock_Cancel_Down_Left, "-DL", Block_State.bsCancel, [-1, 0, 0, -1]),
                new(Block_Type.btBlock_Cancel_Down_Right, "-DR", Block_State.bsCancel, [-1, 0, 0, 1]),
            ],
            States = [new(Block_State.bsCancel, true, false, true, true)],
            Tip = "A minus block takes the blocks it points to out of play when entered.",
            Picture = Block_Type.btBlock_Cancel_Left_Right,
            Run = 6,
            DailyTurn = 3,
            GeneratorSingles =
            [
                Block_Type.btBlock_Cancel_Left_Right, Block_Type.btBlock_Cancel_Up_Down, Block_Type.btBlock_Cancel_Up_Left,
                Block_Type.btBlock_Cancel_Up_Right, Block_Type.btBlock_Cancel_Down_Left, Block_Type.btBlock_Cancel_Down_Right,
            ],
            Targets = new([BlockFamily.Plain], "plain blocks", StartMayBeTarget: true),
        },
        new()
        {
            Family = BlockFamily.Switch,
            Name = "switch",
            Title = "Switch blocks",
            ToolNames = ["switch"],
            Kinds =
            [
                new(Block_Type.btBlock_Switch_1, "W1", Block_State.bsSwitch),
                new(Block_Type.btBlock_Switch_2, "W2", Block_State.bsSwitch),
                new(Block_Type.btBlock_Switch_3, "W3", Block_State.bsSwitch),
            ],
            States = [new(Block_State.bsSwitch, true, false, true, true)],
            Tip = "The line stays in one colour group; a ring block leads to the next.",
            Picture = Block_Type.btBlock_Switch_2,
            Run = 7,
            DailyTurn = 6,
            // The generator places the door into group 2 itself; disabled blocks shape the groups.
            GeneratorAlso = [BlockFamily.Disabled],
        },
    ];

    // Indexed by kind and by state; a test holds every kind and state to exactly one family.
    private static readonly KindRow[] Kinds = KindTable();
    private static readonly FamilyState[] States = StateTable();
    private static readonly BlockFamilyDescriptor[] Tips = TipTable();

    /// <summary>Every family's descriptor, in <see cref="BlockFamily"/> order.</summary>
    public static IReadOnlyList<BlockFamilyDescriptor> All { get; } = Array.AsReadOnly(Descriptors);

    /// <summary>The families that have a first-meeting tip, in the order the tips are offered.</summary>
    public static IReadOnlyList<BlockFamilyDescriptor> WithTips { get; } = Array.AsReadOnly(Tips);

    /// <summary>Every kind's row, in kind order.</summary>
    internal static ReadOnlySpan<KindRow> KindRows => Kinds;

    /// <summary>Every state's row, in state order.</summary>
    internal static ReadOnlySpan<FamilyState> StateRows => States;

    /// <summary>How many cell states there are: every state is below this.</summary>
    public static int StateCount => States.Length;

    /// <summary>The descriptor of a family.</summary>
    public static BlockFamilyDescriptor Of(BlockFamily family) =>
        (uint)family < (uint)Descriptors.Length ? Descriptors[(int)family] : Descriptors[0];

    /// <summary>The descriptor of the family a run of ten missions brings (0 is missions 1-10), or null past the last run.</summary>
    public static BlockFamilyDescriptor? OfRun(int run)
    {
        foreach (BlockFamilyDescriptor d in Descriptors)
        {
            if (d.Run == run && run >= 0)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>The family of a kind; None for a value outside the enum.</summary>
    public static BlockFamily FamilyOf(Block_Type kind) =>
        (uint)kind < (uint)Kinds.Length ? Kinds[(int)kind].Family : BlockFamily.None;

    /// <summary>
    /// The state a cell of this kind holds when a board is built (and again when a lifted stroke
    /// puts the board back); null for kinds that are only drawings, which leave the cell as it is.
    /// </summary>
    public static Block_State? BuiltState(Block_Type kind) =>
        (uint)kind < (uint)Kinds.Length ? Kinds[(int)kind].Built : null;

    /// <summary>The kind's word in the mission text; null for kinds a mission cannot hold (and for an empty cell).</summary>
    public static string? TokenOf(Block_Type kind) =>
        (uint)kind < (uint)Kinds.Length ? Kinds[(int)kind].Token : null;

    /// <summary>The neighbours a block of this kind acts on, as (row, column) offset pairs in the order they are handled; empty for most kinds.</summary>
    public static ReadOnlySpan<sbyte> TargetOffsets(Block_Type kind) =>
        (uint)kind < (uint)Kinds.Length ? Kinds[(int)kind].Targets : [];

    /// <summary>The mission is not passed while any cell is in this state.</summary>
    public static bool WaitsToBeCovered(Block_State state) => Row(state).Waits;

    /// <summary>The stroke covers a cell in this state: the head or a piece behind it.</summary>
    public static bool IsOnStroke(Block_State state) => Row(state).OnStroke;

    /// <summary>The head may step toward a cell in this state (the head itself included).</summary>
    public static bool MayReach(Block_State state) => Row(state).Reach;

    /// <summary>The stroke may come into a cell in this state.</summary>
    public static bool MayEnter(Block_State state) => Row(state).Enter;

    private static FamilyState Row(Block_State state) =>
        (uint)state < (uint)States.Length ? States[(int)state] : States[0];

    private static KindRow[] KindTable()
    {
        var rows = new KindRow[Enum.GetValues<Block_Type>().Length];
        foreach (BlockFamilyDescriptor d in Descriptors)
        {
            foreach (FamilyKind k in d.Kinds)
            {
                rows[(int)k.Kind] = new KindRow(k.Kind, d.Family, k.Built, k.Token, k.Targets ?? []);
            }
        }

        return rows;
    }

    private static FamilyState[] StateTable()
    {
        var rows = new FamilyState[Enum.GetValues<Block_State>().Length];
        foreach (BlockFamilyDescriptor d in Descriptors)
        {
            foreach (FamilyState s in d.States)
            {
                rows[(int)s.State] = s;
            }
        }

        return rows;
    }

    private static BlockFamilyDescriptor[] TipTable()
    {
        var tips = new List<BlockFamilyDescriptor>();
        foreach (BlockFamilyDescriptor d in Descriptors)
        {
            if (d.Tip is not null)
            {
                tips.Add(d);
            }
        }

        return [.. tips];
    }

    internal readonly record struct KindRow(Block_Type Kind, BlockFamily Family, Block_State? Built, string? Token, sbyte[] Targets);
}
