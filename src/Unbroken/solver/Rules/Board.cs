namespace Unbroken.Solver.Rules;

/// <summary>
/// A mission compiled for play: kinds, groups and the fixed relations between cells (arrow
/// entries and exits, active and cancel targets, the lock), all by bit-board cell index.
/// </summary>
internal sealed class Board
{
    public const int NoCell = -1;

    public Board(Mission mission)
    {
        Mission = mission;
        Kind = new byte[Cells.Count];
        Group = new byte[Cells.Count];
        Neighbours = new int[Cells.Count * 4];
        ArrowEntry = new int[Cells.Count];
        ArrowExit = new int[Cells.Count];
        ActiveTargets = new int[Cells.Count][];
        CancelTargets = new int[Cells.Count][];
        ActiveTargetMask = new UInt128[Cells.Count];
        GroupMask = new UInt128[256];
        Start = NoCell;
        Lock = NoCell;
        Array.Fill(Neighbours, NoCell);
        Array.Fill(ArrowEntry, NoCell);
        Array.Fill(ArrowExit, NoCell);
        var cellList = new List<int>();
        for (int r = 1; r <= Cells.Rows; r++)
        {
            for (int c = 1; c <= Cells.Cols; c++)
            {
                int i = Cells.Index(r, c);
                int kind = mission.Kinds[r, c];
                Kind[i] = (byte)(kind is < 0 or > 255 ? 255 : kind);
                int group = mission.Modes[r, c];
                // Groups outside 1-3 are the data's fault; kept apart so they match no mode, as in the game.
                Group[i] = (byte)Math.Clamp(group, 0, 255);
                GroupMask[Group[i]] |= Cells.Bit(i);
                ActiveTargets[i] = [];
                CancelTargets[i] = [];
                Neighbours[i * 4 + 0] = r < Cells.Rows ? Cells.Index(r + 1, c) : NoCell;
                Neighbours[i * 4 + 1] = r > 1 ? Cells.Index(r - 1, c) : NoCell;
                Neighbours[i * 4 + 2] = c < Cells.Cols ? Cells.Index(r, c + 1) : NoCell;
                Neighbours[i * 4 + 3] = c > 1 ? Cells.Index(r, c - 1) : NoCell;
                if (kind == 0)
                {
                    continue;
                }

                cellList.Add(i);
                Blocks |= Cells.Bit(i);
                if (kind == Kinds.Start)
                {
                    // The game takes the last start block of the row-major scan.
                    Start = i;
                }
                else if (kind == Kinds.Key)
                {
                    KeyCells |= Cells.Bit(i);
                }
                else if (kind == Kinds.Lock && Lock == NoCell)
                {
                    Lock = i;
                }
                else if (Kinds.IsArrow(kind))
                {
                    ArrowCells |= Cells.Bit(i);
                    (int er, int ec) = Kinds.ArrowEntryMove(kind);
                    ArrowEntry[i] = Cells.OnField(r - er, c - ec) ? Cells.Index(r - er, c - ec) : NoCell;
                    (int xr, int xc) = Kinds.ArrowExit(kind);
                    ArrowExit[i] = Cells.OnField(r + xr, c + xc) ? Cells.Index(r + xr, c + xc) : NoCell;
                }
                else if (Kinds.IsMore(kind))
                {
                    MoreCells |= Cells.Bit(i);
                }
                else if (Kinds.IsActive(kind))
                {
                    ActiveCells |= Cells.Bit(i);
                    ActiveTargets[i] = Targets(r, c, Kinds.ActiveTargets(kind));
                    foreach (int t in ActiveTargets[i])
                    {
                        ActiveTargetMask[i] |= Cells.Bit(t);
                    }
                }
                else if (Kinds.IsCancel(kind))
                {
                    CancelCells |= Cells.Bit(i);
                    CancelTargets[i] = Targets(r, c, Kinds.CancelTargets(kind));
                    foreach (int t in CancelTargets[i])
                    {
                        CancelTargetMask |= Cells.Bit(t);
                    }
                }
                else if (Kinds.IsSwitch(kind))
                {
                    SwitchCells |= Cells.Bit(i);
                }
            }
        }

        BlockList = [.. cellList];
        var actives = new List<int>();
        for (UInt128 rest = ActiveCells; rest != UInt128.Zero; rest &= rest - UInt128.One)
        {
            actives.Add(Cells.First(rest));
        }

        ActiveList = [.. actives];
        StrokeStaysSimple = FindStrokeStaysSimple();
    }

    public Mission Mission { get; }

    public byte[] Kind { get; }

    public byte[] Group { get; }

    /// <summary>Up, down, right, left neighbour of each cell on the field, or <see cref="NoCell"/>.</summary>
    public int[] Neighbours { get; }

    public UInt128 Blocks { get; }

    public UInt128[] GroupMask { get; }

    public int[] BlockList { get; }

    public int Start { get; }

    /// <summary>The lock the keys open: the first lock of the row-major scan.</summary>
    public int Lock { get; }

    public UInt128 KeyCells { get; }

    public UInt128 ArrowCells { get; }

    public int[] ArrowEntry { get; }

    public int[] ArrowExit { get; }

    public UInt128 MoreCells { get; }

    public UInt128 ActiveCells { get; }

    public int[] ActiveList { get; }

    public int[][] ActiveTargets { get; }

    public UInt128[] ActiveTargetMask { get; }

    public UInt128 CancelCells { get; }

    public int[][] CancelTargets { get; }

    public UInt128 CancelTargetMask { get; }

    public UInt128 SwitchCells { get; }

    /// <summary>
    /// True when no rule can put a covered cell back into play, so a stroke never enters a cell
    /// twice. Only an active block can do it: by showing a target that is already on the
    /// stroke (the start, or a cell another active block showed before), or by showing a key
    /// after the lock was passed, which opens the lock again under the stroke.
    /// </summary>
    public bool StrokeStaysSimple { get; }

    /// <summary>
    /// The cells that blocks not yet on <paramref name="stroke"/> take out of play when entered:
    /// such a cell may leave play without being covered.
    /// </summary>
    public UInt128 TakenOutAhead(UInt128 stroke)
    {
        UInt128 taken = UInt128.Zero;
        for (UInt128 cancels = CancelCells & ~stroke; cancels != UInt128.Zero; cancels &= cancels - UInt128.One)
        {
            foreach (int t in CancelTargets[Cells.First(cancels)])
            {
                taken |= Cells.Bit(t);
            }
        }

        return taken;
    }

    public bool HasSpecialRules => (ArrowCells | MoreCells | ActiveCells | CancelCells | SwitchCells | KeyCells) != UInt128.Zero || Lock != NoCell;

    private bool FindStrokeStaysSimple()
    {
        UInt128 seen = UInt128.Zero;
        foreach (int a in ActiveList)
        {
            UInt128 targets = ActiveTargetMask[a];
            if ((seen & targets) != UInt128.Zero)
            {
                return false;
            }

            seen |= targets;
        }

        return (Start == NoCell || !Cells.Has(seen, Start)) && (seen & KeyCells) == UInt128.Zero;
    }

    private static int[] Targets(int r, int c, (int Dr, int Dc)[] offsets)
    {
        // Targets off the field are the data's fault (checked by verify); play ignores them.
        var list = new List<int>();
        foreach ((int dr, int dc) in offsets)
        {
            if (Cells.OnField(r + dr, c + dc))
            {
                list.Add(Cells.Index(r + dr, c + dc));
            }
        }

        return [.. list];
    }
}
