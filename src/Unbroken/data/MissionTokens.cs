namespace Unbroken.Data;

/// <summary>
/// The short cell words of the mission text and the block kinds they stand for. Each kind's word
/// is written in its family's descriptor (<see cref="BlockFamilies"/>), so reading and writing
/// the text can never disagree.
/// </summary>
public static class MissionTokens
{
    /// <summary>The word for an empty cell.</summary>
    public const string Empty = ".";

    /// <summary>The kind a cell word stands for; false for a word that is not in the table.</summary>
    public static bool TryGetKind(string token, out Block_Type kind)
    {
        foreach (BlockFamilies.KindRow row in BlockFamilies.KindRows)
        {
            if (row.Token is not null && string.Equals(row.Token, token, StringComparison.Ordinal))
            {
                kind = row.Kind;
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

        return BlockFamilies.TokenOf(kind);
    }
}
