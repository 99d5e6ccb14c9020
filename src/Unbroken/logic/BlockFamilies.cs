using Unbroken.Data;

namespace Unbroken.Logic;

/// <summary>
/// The one table of what each block kind is and what each cell state means to the stroke. The
/// logic, the art, the snapshot and the tests read it; a new kind or state is one row here.
/// </summary>
public static class BlockFamilies
{
    // Indexed by kind; every kind of Block_Type in its order (a test holds the two together).
    private static readonly KindRow[] Kinds =
    [
        new(Block_Type.btBlock_None, BlockFamily.None, Block_State.bsNone),
        new(Block_Type.btBlock_Start, BlockFamily.Plain, Block_State.bsNormal),
        new(Block_Type.btBlock_Normal, BlockFamily.Plain, Block_State.bsNormal),
        new(Block_Type.btBlock_Spot, BlockFamily.Piece, null),
        new(Block_Type.btBlock_Up, BlockFamily.Piece, null),
        new(Block_Type.btBlock_Down, BlockFamily.Piece, null),
        new(Block_Type.btBlock_Left, BlockFamily.Piece, null),
        new(Block_Type.btBlock_Right, BlockFamily.Piece, null),
        new(Block_Type.btBlock_Up_Left, BlockFamily.Piece, null),
        new(Block_Type.btBlock_Up_Right, BlockFamily.Piece, null),
        new(Block_Type.btBlock_Down_Left, BlockFamily.Piece, null),
        new(Block_Type.btBlock_Down_Right, BlockFamily.Piece, null),
        new(Block_Type.btBlock_Up_Down, BlockFamily.Piece, null),
        new(Block_Type.btBlock_Left_Right, BlockFamily.Piece, null),
        new(Block_Type.btBlock_Disable, BlockFamily.Disable, Block_State.bsDisable),
        new(Block_Type.btBlock_Key, BlockFamily.KeyLock, Block_State.bsKey),
        new(Block_Type.btBlock_Lock, BlockFamily.KeyLock, Block_State.bsLock),
        new(Block_Type.btBlock_Unlock, BlockFamily.KeyLock, null),
        new(Block_Type.btBlock_Arrow_Up, BlockFamily.Arrow, Block_State.bsDirection),
        new(Block_Type.btBlock_Arrow_Down, BlockFamily.Arrow, Block_State.bsDirection),
        new(Block_Type.btBlock_Arrow_Left, BlockFamily.Arrow, Block_State.bsDirection),
        new(Block_Type.btBlock_Arrow_Right, BlockFamily.Arrow, Block_State.bsDirection),
        new(Block_Type.btBlock_Arrow_Up_Left, BlockFamily.Arrow, Block_State.bsDirection),
        new(Block_Type.btBlock_Arrow_Up_Right, BlockFamily.Arrow, Block_State.bsDirection),
        new(Block_Type.btBlock_Arrow_Down_Left, BlockFamily.Arrow, Block_State.bsDirection),
        new(Block_Type.btBlock_Arrow_Down_Right, BlockFamily.Arrow, Block_State.bsDirection),
        new(Block_Type.btBlock_Arrow_Left_Up, BlockFamily.Arrow, Block_State.bsDirection),
        new(Block_Type.btBlock_Arrow_Left_Down, BlockFamily.Arrow, Block_State.bsDirection),
        new(Block_Type.btBlock_Arrow_Right_Up, BlockFamily.Arrow, Block_State.bsDirection),
        new(Block_Type.btBlock_Arrow_Right_Down, BlockFamily.Arrow, Block_State.bsDirection),
        new(Block_Type.btBlock_Arrow_OK, BlockFamily.Piece, null),
        new(Block_Type.btBlock_Arrow_Error, BlockFamily.Piece, null),
        new(Block_Type.btBlock_More_Up, BlockFamily.More, Block_State.bsMore),
        new(Block_Type.btBlock_More_Down, BlockFamily.More, Block_State.bsMore),
        new(Block_Type.btBlock_More_Left, BlockFamily.More, Block_State.bsMore),
        new(Block_Type.btBlock_More_Right, BlockFamily.More, Block_State.bsMore),
        new(Block_Type.btBlock_More_Up_Down, BlockFamily.More, Block_State.bsMore),
        new(Block_Type.btBlock_More_Left_Right, BlockFamily.More, Block_State.bsMore),
        new(Block_Type.btBlock_More_Up_Left, BlockFamily.More, Block_State.bsMore),
        new(Block_Type.btBlock_More_Up_Right, BlockFamily.More, Block_State.bsMore),
        new(Block_Type.btBlock_More_Down_Left, BlockFamily.More, Block_State.bsMore),
        new(Block_Type.btBlock_More_Down_Right, BlockFamily.More, Block_State.bsMore),
        new(Block_Type.btBlock_Active_Up, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Active_Down, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Active_Left, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Active_Right, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Active_Up_Right, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Active_UpAndRight, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Active_Down_Left, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Active_Down_Right, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Active_DownAndLeft, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Active_Left_Down, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Active_More_Type_1, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Active_More_Type_2, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Active_More_Type_3, BlockFamily.Active, Block_State.bsActive),
        new(Block_Type.btBlock_Cancel_Left_Right, BlockFamily.Cancel, Block_State.bsCancel),
        new(Block_Type.btBlock_Cancel_Up_Down, BlockFamily.Cancel, Block_State.bsCancel),
        new(Block_Type.btBlock_Cancel_Up_Left, BlockFamily.Cancel, Block_State.bsCancel),
        new(Block_Type.btBlock_Cancel_Up_Right, BlockFamily.Cancel, Block_State.bsCancel),
        new(Block_Type.btBlock_Cancel_Down_Left, BlockFamily.Cancel, Block_State.bsCancel),
        new(Block_Type.btBlock_Cancel_Down_Right, BlockFamily.Cancel, Block_State.bsCancel),
        new(Block_Type.btBlock_Switch_1, BlockFamily.Switch, Block_State.bsSwitch),
        new(Block_Type.btBlock_Switch_2, BlockFamily.Switch, Block_State.bsSwitch),
        new(Block_Type.btBlock_Switch_3, BlockFamily.Switch, Block_State.bsSwitch),
    ];

    // Indexed by state, in Block_State's order. Waits: the mission is not passed while a cell is
    // in it. OnStroke: the stroke covers the cell. Reach: the head may step toward it. Enter:
    // the stroke may come into it (a covered cell only as the step back along the stroke).
    private static readonly StateRow[] States =
    [
        //                            Waits  OnStroke Reach  Enter
        new(Block_State.bsNone,       false, false,   false, false),
        new(Block_State.bsNormal,     true,  false,   true,  true),
        new(Block_State.bsDown,       false, true,    true,  false),
        new(Block_State.bsDrag,       false, true,    false, true),
        new(Block_State.bsDisable,    false, false,   false, false),
        new(Block_State.bsKey,        true,  false,   true,  true),
        new(Block_State.bsLock,       true,  false,   false, false),
        new(Block_State.bsUnlock,     true,  false,   true,  true),
        new(Block_State.bsDirection,  true,  false,   true,  true),
        new(Block_State.bsOK,         false, false,   true,  true),
        new(Block_State.bsError,      false, false,   false, false),
        new(Block_State.bsMore,       true,  false,   true,  true),
        new(Block_State.bsActive,     true,  false,   true,  true),
        new(Block_State.bsCancel,     true,  false,   true,  true),
        new(Block_State.bsSwitch,     true,  false,   true,  true),
    ];

    /// <summary>Every kind's row, in kind order.</summary>
    internal static ReadOnlySpan<KindRow> KindRows => Kinds;

    /// <summary>Every state's row, in state order.</summary>
    internal static ReadOnlySpan<StateRow> StateRows => States;

    /// <summary>The family of a kind; None for a value outside the enum.</summary>
    public static BlockFamily FamilyOf(Block_Type kind) =>
        (uint)kind < (uint)Kinds.Length ? Kinds[(int)kind].Family : BlockFamily.None;

    /// <summary>
    /// The state a cell of this kind holds when a board is built (and again when a lifted stroke
    /// puts the board back); null for kinds that are only drawings, which leave the cell as it is.
    /// </summary>
    public static Block_State? BuiltState(Block_Type kind) =>
        (uint)kind < (uint)Kinds.Length ? Kinds[(int)kind].Built : null;

    /// <summary>The mission is not passed while any cell is in this state.</summary>
    public static bool WaitsToBeCovered(Block_State state) => Row(state).Waits;

    /// <summary>The stroke covers a cell in this state: the head or a piece behind it.</summary>
    public static bool IsOnStroke(Block_State state) => Row(state).OnStroke;

    /// <summary>The head may step toward a cell in this state (the head itself included).</summary>
    public static bool MayReach(Block_State state) => Row(state).Reach;

    /// <summary>The stroke may come into a cell in this state.</summary>
    public static bool MayEnter(Block_State state) => Row(state).Enter;

    private static StateRow Row(Block_State state) =>
        (uint)state < (uint)States.Length ? States[(int)state] : States[0];

    internal readonly record struct KindRow(Block_Type Kind, BlockFamily Family, Block_State? Built);

    internal readonly record struct StateRow(Block_State State, bool Waits, bool OnStroke, bool Reach, bool Enter);
}
