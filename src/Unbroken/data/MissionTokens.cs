namespace Unbroken.Data;

/// <summary>
/// The short cell words of the mission text and the block kinds they stand for. Kept in one
/// table so that reading and writing the text can never disagree.
/// </summary>
public static class MissionTokens
{
    private static readonly (string Token, Block_Type Kind)[] Table =
    [
        ("S", Block_Type.btBlock_Start),
        ("o", Block_Type.btBlock_Normal),
        ("X", Block_Type.btBlock_Disable),
        ("K", Block_Type.btBlock_Key),
        ("L", Block_Type.btBlock_Lock),
        ("aU", Block_Type.btBlock_Arrow_Up),
        ("aD", Block_Type.btBlock_Arrow_Down),
        ("aL", Block_Type.btBlock_Arrow_Left),
        ("aR", Block_Type.btBlock_Arrow_Right),
        ("aUL", Block_Type.btBlock_Arrow_Up_Left),
        ("aUR", Block_Type.btBlock_Arrow_Up_Right),
        ("aDL", Block_Type.btBlock_Arrow_Down_Left),
        ("aDR", Block_Type.btBlock_Arrow_Down_Right),
        ("aLU", Block_Type.btBlock_Arrow_Left_Up),
        ("aLD", Block_Type.btBlock_Arrow_Left_Down),
        ("aRU", Block_Type.btBlock_Arrow_Right_Up),
        ("aRD", Block_Type.btBlock_Arrow_Right_Down),
        ("mU", Block_Type.btBlock_More_Up),
        ("mD", Block_Type.btBlock_More_Down),
        ("mL", Block_Type.btBlock_More_Left),
        ("mR", Block_Type.btBlock_More_Right),
        ("mLR", Block_Type.btBlock_More_Left_Right),
        ("mUL", Block_Type.btBlock_More_Up_Left),
        ("mUR", Block_Type.btBlock_More_Up_Right),
        ("mDL", Block_Type.btBlock_More_Down_Left),
        ("mDR", Block_Type.btBlock_More_Down_Right),
        ("+U", Block_Type.btBlock_Active_Up),
        ("+D", Block_Type.btBlock_Active_Down),
        ("+L", Block_Type.btBlock_Active_Left),
        ("+R", Block_Type.btBlock_Active_Right),
        ("+UR", Block_Type.btBlock_Active_Up_Right),
        ("+U&R", Block_Type.btBlock_Active_UpAndRight),
        ("+DL", Block_Type.btBlock_Active_Down_Left),
        ("+DR", Block_Type.btBlock_Active_Down_Right),
        ("+D&L", Block_Type.btBlock_Active_DownAndLeft),
        ("+LD", Block_Type.btBlock_Active_Left_Down),
        ("+M1", Block_Type.btBlock_Active_More_Type_1),
        ("+M2", Block_Type.btBlock_Active_More_Type_2),
        ("+M3", Block_Type.btBlock_Active_More_Type_3),
        ("-LR", Block_Type.btBlock_Cancel_Left_Right),
        ("-UD", Block_Type.btBlock_Cancel_Up_Down),
        ("-UL", Block_Type.btBlock_Cancel_Up_Left),
        ("-UR", Block_Type.btBlock_Cancel_Up_Right),
        ("-DL", Block_Type.btBlock_Cancel_Down_Left),
        ("-DR", Block_Type.btBlock_Cancel_Down_Right),
        ("W1", Block_Type.btBlock_Switch_1),
        ("W2", Block_Type.btBlock_Switch_2),
        ("W3", Block_Type.btBlock_Switch_3),
    ];

    /// <summary>The word for an empty cell.</summary>
    public const string Empty = ".";

    /// <summary>The kind a cell word stands for; false for a word that is not in the table.</summary>
    public static bool TryGetKind(string token, out Block_Type kind)
    {
        foreach ((string? t, Block_Type k) in Table)
        {
            if (string.Equals(t, token, StringComparison.Ordinal))
            {
                kind = k;
                return true;
            }
        }

        kind = Block_Type.btBlock_None;
        return false;
    }

    /// <summary>The word for a kind that may stand in a mission, or null for the others.</summary>
    public static string? GetToken(Block_Type kind)
    {
        if (kind == Block_Type.btBlock_None)
        {
            return Empty;
        }

        foreach ((string? t, Block_Type k) in Table)
        {
            if (k == kind)
            {
                return t;
            }
        }

        return null;
    }
}
