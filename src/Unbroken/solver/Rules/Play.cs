/*
 * Plays a stroke forward and back by changing a PlayState in place, with the Board supplying the
 * fixed relations between cells. Begin makes the state; Moves and BackTarget only read it to say
 * where the head may go; Forward and Back then change it without testing the target again, so
 * callers must ask first. Each cell left behind links to the one after it through Next, and
 * BackTarget finds the way back by that link. Back works out what to undo from the block kinds, so
 * an effect added to EnterEffect needs its reverse there. Check runs a whole path through Begin,
 * Moves and Forward.
 */
namespace Unbroken.Solver.Rules;

/// <summary>
/// The game's rules for one stroke, step by step: the board after the press on the start
/// block, the cells the head may move into, a step forward and a step back, each making exactly
/// the state changes the game makes (display-only effects left out).
/// </summary>
internal static class Play
{
    /// <summary>The board as built, with the active blocks' targets hidden and the start pressed.</summary>
    public static PlayState Begin(Board board)
    {
        var s = PlayState.Empty();
        foreach (int cell in board.BlockList)
        {
            if (Kinds.InitialState(board.Kind[cell]) is CellState state)
            {
                s.Set(cell, state);
            }
        }

        // Needs a pass of its own after all blocks are set: a target later in the scan than its
        // active block would otherwise be given its initial state again.
        foreach (int active in board.ActiveList)
        {
            foreach (int target in board.ActiveTargets[active])
            {
                s.Set(target, CellState.None);
            }
        }

        // Comes last because the first pass made the start Normal and an active block may have
        // hidden it. The start links back to itself, having no cell before it.
        if (board.Start != Board.NoCell)
        {
            s.Set(board.Start, CellState.Head);
            s.Behind[board.Start] = (byte)board.Start;
            s.Head = board.Start;
        }

        return s;
    }

    /// <summary>
    /// The cells a step forward can enter from the head: orthogonal neighbours in an enterable
    /// state under the mode rule, less arrows entered from any side but their entry.
    /// </summary>
    public static UInt128 Moves(Board board, in PlayState s)
    {
        if (s.Head < 0)
        {
            return UInt128.Zero;
        }

        UInt128 near = Cells.Around(Cells.Bit(s.Head)) & board.Blocks;
        // Head, Covered, Disabled, Lock, None and Error are missing here, so cells in those states
        // cannot be entered.
        UInt128 open = s.Plane(CellState.Normal) | s.Plane(CellState.Key) | s.Plane(CellState.Unlock)
            | s.Plane(CellState.Arrow) | s.Plane(CellState.Ok) | s.Plane(CellState.More)
            | s.Plane(CellState.Active) | s.Plane(CellState.Cancel);
        // Ordinary cells must be in the NewMode group, but a switch must be outside the OldMode
        // group. With both modes at 1, the head may go to group 1 cells and to a switch of group 2
        // or 3.
        UInt128 moves = near & ((open & board.GroupMask[s.NewMode & 3]) | (s.Plane(CellState.Switch) & ~board.GroupMask[s.OldMode & 3]));
        // Each round drops the lowest set bit, as x & (x - 1) does: 1100 becomes 1000, then 0. The
        // other bit-board loops here work the same way.
        for (UInt128 arrows = moves & s.Plane(CellState.Arrow); arrows != UInt128.Zero; arrows &= arrows - UInt128.One)
        {
            int a = Cells.First(arrows);
            if (board.ArrowEntry[a] != s.Head)
            {
                moves &= ~Cells.Bit(a);
            }
        }

        return moves;
    }

    /// <summary>Moves the head forward into <paramref name="target"/>, which must be one of <see cref="Moves"/>.</summary>
    public static void Forward(Board board, ref PlayState s, int target)
    {
        int head = s.Head;
        byte kind = board.Kind[target];
        // Chosen by the target's state, not its kind, and read before Enter overwrites that state
        // with Head.
        switch (s.StateOf(target))
        {
            case CellState.Arrow:
                LeaveHead(ref s, head, target);
                Enter(ref s, target, head);
                int exit = board.ArrowExit[target];
                // The exit must become Ok before MarkAroundArrow runs, since that turns every
                // neighbour still Normal into Error and would block the exit too.
                if (exit != Board.NoCell && s.StateOf(exit) == CellState.Normal)
                {
                    s.Set(exit, CellState.Ok);
                }

                MarkAroundArrow(board, ref s, target);
                break;

            case CellState.Switch:
                LeaveHead(ref s, head, target);
                Enter(ref s, target, head);
                // The flag lets BackTarget return to the previous cell although its group differs
                // from the new mode.
                s.ModeFlag = true;
                (s.OldMode, s.NewMode) = Kinds.SwitchModes(kind);
                break;

            default:
                LeaveHead(ref s, head, target);
                s.ModeFlag = false;
                // The first ordinary step after a switch settles the change: Switch_2 sets modes
                // (1, 2), and this step makes them (2, 2).
                s.OldMode = s.NewMode;
                // Kept before Enter, because EnterEffect needs the state the cell had before it
                // became Head.
                CellState entered = s.StateOf(target);
                Enter(ref s, target, head);
                EnterEffect(board, ref s, target, entered);
                break;
        }

        s.Head = target;
    }

    /// <summary>The cell just behind the head that a step back may go to, or <see cref="Board.NoCell"/>.</summary>
    public static int BackTarget(Board board, in PlayState s)
    {
        if (s.Head < 0)
        {
            return Board.NoCell;
        }

        for (int d = 0; d < 4; d++)
        {
            int n = board.Neighbours[s.Head * 4 + d];
            // Several neighbours may be covered by the stroke; only the one whose Next link points
            // at the head was left last.
            if (n == Board.NoCell || !Cells.Has(board.Blocks, n) || s.StateOf(n) != CellState.Covered || s.Next[n] != s.Head)
            {
                continue;
            }

            byte g = board.Group[n];
            // Without the flag, the cell must match both modes. After Switch_2 and a step into
            // group 2 the modes are (2, 2), so the switch can be returned to only if it is in
            // group 2 itself.
            if (s.ModeFlag || (g == s.OldMode && g == s.NewMode))
            {
                return n;
            }
        }

        return Board.NoCell;
    }

    /// <summary>Steps back from the head onto <paramref name="target"/>, the cell given by <see cref="BackTarget"/>.</summary>
    public static void Back(Board board, ref PlayState s, int target)
    {
        int head = s.Head;
        int k = board.Kind[head];
        int t = board.Kind[target];
        // The first match wins, and the head's own lock, key or arrow kind is tested before the
        // target's. The target must be a real cell: NoCell would index Kind at -1.
        if (k == Kinds.Lock)
        {
            s.Set(head, CellState.Unlock);
            s.Behind[head] = PlayState.NoLink;
        }
        else if (k == Kinds.Key)
        {
            // The game leaves the key's start link in place; nothing reads it before the key is entered again.
            s.Set(head, CellState.Key);
            // With this key back on the board not all keys are taken, so the lock closes.
            if (board.Lock != Board.NoCell)
            {
                s.Set(board.Lock, CellState.Lock);
            }
        }
        else if (Kinds.IsArrow(k))
        {
            s.Set(head, CellState.Arrow);
            s.Behind[head] = PlayState.NoLink;
            ClearMarks(ref s, CellState.Ok);
            ClearMarks(ref s, CellState.Error);
        }
        else if (Kinds.IsArrow(t))
        {
            s.Set(target, CellState.Head);
            s.Next[target] = PlayState.NoLink;
            s.Set(head, CellState.Ok);
            s.Behind[head] = PlayState.NoLink;
            // Stepping onto the Ok cell cleared the Error marks, so they are set again now that
            // the head is back on the arrow.
            MarkAroundArrow(board, ref s, target);
        }
        else if (Kinds.IsMore(k))
        {
            s.Set(head, CellState.More);
            s.Behind[head] = PlayState.NoLink;
            // Entering took the other More cells out of play; this brings back the whole set.
            for (UInt128 more = board.MoreCells; more != UInt128.Zero; more &= more - UInt128.One)
            {
                s.Set(Cells.First(more), CellState.More);
            }
        }
        else if (Kinds.IsActive(k))
        {
            s.Set(head, CellState.Active);
            s.Behind[head] = PlayState.NoLink;
            foreach (int hidden in board.ActiveTargets[head])
            {
                s.Set(hidden, CellState.None);
            }
        }
        else if (Kinds.IsCancel(k))
        {
            s.Set(head, CellState.Cancel);
            s.Behind[head] = PlayState.NoLink;
            foreach (int back in board.CancelTargets[head])
            {
                // Covered cells are skipped here just as on entry, so the stroke itself is
                // untouched. The others restart from their kind, so a cancelled key comes back as
                // Key, not Normal.
                if (s.StateOf(back) != CellState.Covered && Kinds.InitialState(board.Kind[back]) is CellState initial)
                {
                    s.Set(back, initial);
                }
            }
        }
        else if (Kinds.IsSwitch(k))
        {
            s.Set(head, CellState.Switch);
            s.Behind[head] = PlayState.NoLink;
            s.ModeFlag = false;
            // Both fields return to one group: for Switch_2 from (1, 2) to (1, 1), for Switch_1
            // and Switch_3 to (2, 2).
            s.OldMode = s.NewMode = Kinds.SwitchBackMode(k);
        }
        else if (Kinds.IsSwitch(t))
        {
            s.Set(target, CellState.Head);
            s.Next[target] = PlayState.NoLink;
            // Puts back the flag and modes that entering the switch had set, so a further step
            // back can cross into the earlier group.
            s.ModeFlag = true;
            (s.OldMode, s.NewMode) = Kinds.SwitchModes(t);
            s.Set(head, CellState.Normal);
            s.Behind[head] = PlayState.NoLink;
        }
        else
        {
            s.Set(head, CellState.Normal);
            s.Behind[head] = PlayState.NoLink;
        }

        // False after the arrow and switch target branches, which have already made the target
        // Head.
        if (s.StateOf(target) == CellState.Covered)
        {
            s.Set(target, CellState.Head);
            s.Next[target] = PlayState.NoLink;
        }

        s.Head = target;
    }

    /// <summary>
    /// Plays <paramref name="cells"/> (start first) as forward steps and says why it is not a
    /// solution, or null when it is: every step enterable, the board not complete before the
    /// last step, and complete after it.
    /// </summary>
    public static string? Check(Board board, IReadOnlyList<int> cells)
    {
        if (cells.Count == 0 || board.Start == Board.NoCell || cells[0] != board.Start)
        {
            return "a stroke begins on the start block";
        }

        PlayState s = Begin(board);
        for (int i = 1; i < cells.Count; i++)
        {
            // Tested before each step, so a path that goes on after completing the board is
            // refused. A path of the start alone skips the loop and is judged by the final test.
            if (s.IsComplete)
            {
                return $"the board is already complete before step {i}";
            }

            if (!Cells.Has(Moves(board, s), cells[i]))
            {
                return $"step {i} into {Cells.Name(cells[i])} is not possible";
            }

            Forward(board, ref s, cells[i]);
        }

        return s.IsComplete ? null : "the stroke leaves cells waiting";
    }

    private static void LeaveHead(ref PlayState s, int head, int target)
    {
        s.Set(head, CellState.Covered);
        // Cell indices stay below 84, so they fit a byte.
        s.Next[head] = (byte)target;
    }

    private static void Enter(ref PlayState s, int cell, int from)
    {
        s.Set(cell, CellState.Head);
        s.Behind[cell] = (byte)from;
    }

    private static void EnterEffect(Board board, ref PlayState s, int cell, CellState entered)
    {
        switch (entered)
        {
            case CellState.Key:
                // The entered key is already Head and so not counted. With two keys, the first
                // leaves one in the plane and the lock stays shut; the second empties it. Hidden
                // or cancelled keys are None and do not hold the lock.
                if ((s.Plane(CellState.Key) & board.KeyCells) == UInt128.Zero && board.Lock != Board.NoCell)
                {
                    s.Set(board.Lock, CellState.Unlock);
                }

                break;

            case CellState.Ok:
                ClearMarks(ref s, CellState.Error);
                break;

            case CellState.More:
                for (UInt128 more = board.MoreCells & ~Cells.Bit(cell); more != UInt128.Zero; more &= more - UInt128.One)
                {
                    s.Set(Cells.First(more), CellState.None);
                }

                break;

            case CellState.Active:
                foreach (int shown in board.ActiveTargets[cell])
                {
                    if (Kinds.InitialState(board.Kind[shown]) is CellState initial)
                    {
                        s.Set(shown, initial);
                    }
                }

                break;

            case CellState.Cancel:
                foreach (int gone in board.CancelTargets[cell])
                {
                    // A target the stroke has already covered stays, as removing it would break
                    // the path behind the head.
                    if (s.StateOf(gone) != CellState.Covered)
                    {
                        s.Set(gone, CellState.None);
                    }
                }

                break;
        }
    }

    private static void MarkAroundArrow(Board board, ref PlayState s, int arrow)
    {
        for (int d = 0; d < 4; d++)
        {
            int n = board.Neighbours[arrow * 4 + d];
            // Only Normal cells are marked, so keys, other arrows and special blocks beside the
            // arrow keep their states.
            if (n != Board.NoCell && s.StateOf(n) == CellState.Normal)
            {
                s.Set(n, CellState.Error);
            }
        }
    }

    private static void ClearMarks(ref PlayState s, CellState mark)
    {
        // Loops over a copy of the plane, so the Set calls do not disturb it. Normal is the right
        // state to return to because MarkAroundArrow and Forward mark only Normal cells.
        for (UInt128 marked = s.Plane(mark); marked != UInt128.Zero; marked &= marked - UInt128.One)
        {
            s.Set(Cells.First(marked), CellState.Normal);
        }
    }
}
