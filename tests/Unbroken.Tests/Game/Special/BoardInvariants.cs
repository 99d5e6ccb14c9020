using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.Tests.Game.Special;

/// <summary>
/// What must hold on the board after every frame, whatever the finger did: one head while a
/// stroke exists, a stroke that runs unbroken from the start block to the head through
/// orthogonal neighbours with links that agree both ways, no links on cells off the stroke, and
/// hidden blocks out of play.
/// </summary>
internal static class BoardInvariants
{
    /// <summary>The first broken rule, or null when the board is sound; no block may show two visuals.</summary>
    public static string? Check(SLogicManager logic)
    {
        Block_State[,] state = logic.logicMapBlockState;
        string[,] start = logic.logicMapBlockStartState;
        string[,] end = logic.logicMapBlockEndState;

        // One pass over the holder: which cells have a block, and which of those are hidden.
        Span<byte> blocks = stackalloc byte[7 * 14];
        GameObject? holder = SUtils.GetBlockHolders();
        if (holder is not null)
        {
            foreach (GameObject block in holder.Children)
            {
                if (block.IsDestroyPending || !BoardNames.TryParseBlockName(block.Name, out int br, out int bc))
                {
                    continue;
                }

                blocks[(br * 14) + bc] = block.ActiveSelf ? (byte)1 : (byte)2;
                if (ShownVisuals(block) > 1)
                {
                    return $"{block.Name} shows more than one visual";
                }
            }
        }

        int heads = 0;
        int stroke = 0;
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                Block_State s = state[r, c];
                byte block = blocks[(r * 14) + c];
                if (s == Block_State.bsDown)
                {
                    heads++;
                }

                if (s is Block_State.bsDown or Block_State.bsDrag)
                {
                    stroke++;
                    if (block != 1)
                    {
                        return $"({r},{c}) is on the stroke but has no shown block";
                    }
                }
                else if (start[r, c].Length > 0 || end[r, c].Length > 0)
                {
                    return $"({r},{c}) is {s} but keeps links '{start[r, c]}' -> '{end[r, c]}'";
                }

                if (block == 2 && s != Block_State.bsNone)
                {
                    return $"({r},{c}) is hidden but {s}";
                }

                if (block == 0 && s != Block_State.bsNone)
                {
                    return $"({r},{c}) has no block but is {s}";
                }
            }
        }

        if (stroke == 0)
        {
            return null;
        }

        if (heads != 1)
        {
            return $"{heads} heads on a stroke of {stroke} cells";
        }

        string startName = SUtils.GetStartBlockName();
        int[] cell = SUtils.GetLogicPosByName(startName);
        int row = cell[0];
        int col = cell[1];
        if (state[row, col] is not (Block_State.bsDown or Block_State.bsDrag) || start[row, col] != startName)
        {
            return $"the stroke does not begin at the start block {startName}";
        }

        int walked = 1;
        while (state[row, col] == Block_State.bsDrag)
        {
            string here = BoardNames.BlockName(row, col);
            string next = end[row, col];
            if (!BoardNames.TryParseBlockName(next, out int nr, out int nc))
            {
                return $"covered cell {here} has no end link";
            }

            if (Math.Abs(nr - row) + Math.Abs(nc - col) != 1)
            {
                return $"{here} links to {next}, which is not beside it";
            }

            if (state[nr, nc] is not (Block_State.bsDown or Block_State.bsDrag))
            {
                return $"{here} links to {next}, which is {state[nr, nc]}";
            }

            if (start[nr, nc] != here)
            {
                return $"{here} links on to {next}, but {next} links back to '{start[nr, nc]}'";
            }

            row = nr;
            col = nc;
            if (++walked > stroke)
            {
                return "the stroke runs in a loop";
            }
        }

        if (end[row, col].Length > 0)
        {
            return $"the head {BoardNames.BlockName(row, col)} has an end link";
        }

        return walked == stroke ? null : $"the stroke from the start reaches {walked} of {stroke} covered cells";
    }

    /// <summary>
    /// The first shown block whose visual does not fit its cell's state: uncovered blocks show
    /// their own kind (plain ones the plain body), marks show their marks, blocks out of play and
    /// blank disabled blocks show nothing, and covered blocks show a stroke piece. Null when all fit.
    /// </summary>
    public static string? CheckViews(SLogicManager logic)
    {
        Block_State[,] state = logic.logicMapBlockState;
        int[,] map = SUtils.CurrentMapArray();
        GameObject? holder = SUtils.GetBlockHolders();
        if (holder is null)
        {
            return null;
        }

        foreach (GameObject block in holder.Children)
        {
            if (!block.ActiveSelf || block.IsDestroyPending || !BoardNames.TryParseBlockName(block.Name, out int r, out int c))
            {
                continue;
            }

            var kind = (Block_Type)map[r, c];
            string shown = Shown(block);
            string own = BoardNames.TypeName(kind);
            bool fits = state[r, c] switch
            {
                Block_State.bsNormal => shown == "btBlock_Normal" || shown == own,
                Block_State.bsDisable => shown == own || shown.Length == 0,
                Block_State.bsNone => shown.Length == 0,
                Block_State.bsOK => shown == "btBlock_Arrow_OK",
                Block_State.bsError => shown == "btBlock_Arrow_Error",
                Block_State.bsUnlock => shown == "btBlock_Unlock",
                Block_State.bsDown or Block_State.bsDrag => IsStrokePiece(shown),
                _ => shown == own,
            };
            if (!fits)
            {
                return $"{block.Name} ({kind}) is {state[r, c]} but shows '{shown}'";
            }
        }

        return null;
    }

    /// <summary>After a lift every block, shown or hidden, shows its own kind again.</summary>
    public static string? CheckLifted()
    {
        int[,] map = SUtils.CurrentMapArray();
        GameObject? holder = SUtils.GetBlockHolders();
        if (holder is null)
        {
            return null;
        }

        foreach (GameObject block in holder.Children)
        {
            if (block.IsDestroyPending || !BoardNames.TryParseBlockName(block.Name, out int r, out int c))
            {
                continue;
            }

            string own = BoardNames.TypeName((Block_Type)map[r, c]);
            string shown = Shown(block);
            if (shown != own)
            {
                return $"after the lift {block.Name} shows '{shown}', not its kind {own}";
            }
        }

        return null;
    }

    private static bool IsStrokePiece(string shown) => shown switch
    {
        "btBlock_Normal" or "btBlock_Spot" or "btBlock_Up" or "btBlock_Down" or "btBlock_Left" or "btBlock_Right"
            or "btBlock_Up_Left" or "btBlock_Up_Right" or "btBlock_Down_Left" or "btBlock_Down_Right"
            or "btBlock_Up_Down" or "btBlock_Left_Right" or "" => true,
        _ => false,
    };

    private static string Shown(GameObject block)
    {
        foreach (GameObject child in block.Children)
        {
            if (child.ActiveSelf)
            {
                return child.Name;
            }
        }

        return string.Empty;
    }

    private static int ShownVisuals(GameObject block)
    {
        int n = 0;
        foreach (GameObject child in block.Children)
        {
            n += child.ActiveSelf ? 1 : 0;
        }

        return n;
    }
}
