using Unbroken.Solver.Rules;

namespace Unbroken.Solver.Search;

/// <summary>
/// Cuts for the search: tests that a board can no longer be finished by any sequence of steps
/// forward. Each test reasons only about cells the stroke may still enter and cells it must
/// still cover, both taken so that the special rules cannot make the test wrong:
/// <list type="bullet">
/// <item>may still enter: every uncovered block in a waiting, OK or Error state (Error marks
/// are lifted again), plus hidden targets of active blocks not yet passed (they may appear)
/// and a lock out of play (collecting the keys opens it wherever it is); other cells taken out
/// of play and the blanked pieces of a passed more group stay out for good;</item>
/// <item>must still cover: waiting cells that no rule can take out of play first, so not the
/// pieces of a more group (passing one blanks the rest), not the cells a block not yet passed
/// takes out of play when entered (<see cref="Board.TakenOutAhead"/>), and not a plain neighbour of an uncovered arrow (the mission completes while
/// an arrow is the head with its neighbours marked OK and Error).</item>
/// </list>
/// The stroke ahead is a simple orthogonal path from the head through cells it may enter,
/// visiting every cell it must cover (boards where a rule can put a covered cell back into play
/// are searched without these cuts). From that alone:
/// <list type="bullet">
/// <item>connectivity: those cells are joined to the head;</item>
/// <item>dead ends: at most one of them has a single way in, and the stroke ends there;</item>
/// <item>forced links: a cell with exactly two ways in uses both, so no cell takes three such
/// links and the head (left once) takes one, allowing one spare when the end is not known;</item>
/// <item>parity: the path changes colour on the chequerboard at every step, so the colours of
/// the cells it visits balance for some choice of the optional cells;</item>
/// <item>cut cells: no cell splits off two parts that both hold cells to cover, nor one such
/// part while the forced end lies elsewhere; and when one cell v is the only way into a part,
/// both legs (head to v, and v through the part) balance their colours on their own.</item>
/// </list>
/// </summary>
internal sealed class Feasibility
{
    private readonly Board _board;
    private readonly int[] _disc = new int[Cells.Count];

    // Visit marks carry the run's number, so no clearing is needed between runs.
    private readonly int[] _seen = new int[Cells.Count];
    private int _run;
    private readonly int[] _low = new int[Cells.Count];
    private readonly int[] _size = new int[Cells.Count];
    private readonly int[] _must = new int[Cells.Count];

    // Cells under each node of the search tree, split by cover (must / optional) and by colour
    // (the head's colour or the other one).
    private readonly int[] _mustOther = new int[Cells.Count];
    private readonly int[] _mustSame = new int[Cells.Count];
    private readonly int[] _optOther = new int[Cells.Count];
    private readonly int[] _optSame = new int[Cells.Count];
    private UInt128 _other;
    private int _totalMustOther;
    private int _totalMustSame;
    private int _totalOptOther;
    private int _totalOptSame;
    private UInt128 _graph;
    private UInt128 _mustSet;
    private int _time;
    private int _forcedEnd;
    private bool _cut;

    public Feasibility(Board board)
    {
        _board = board;
    }

    /// <summary>Cells the stroke may still enter (uncovered, not out of play for good).</summary>
    public UInt128 MayEnter(in PlayState s)
    {
        // Every waiting cell, and the arrow's marks (they are lifted again).
        UInt128 enterable = s.Waiting | s.Plane(CellState.Ok) | s.Plane(CellState.Error);
        if (_board.ActiveCells != UInt128.Zero)
        {
            UInt128 stroke = s.Stroke;
            UInt128 hidden = UInt128.Zero;
            foreach (int a in _board.ActiveList)
            {
                if (!Cells.Has(stroke, a))
                {
                    hidden |= _board.ActiveTargetMask[a];
                }
            }

            enterable |= s.Plane(CellState.None) & hidden;
        }

        // A lock out of play comes back open when the last key is collected.
        if (_board.Lock != Board.NoCell && s.StateOf(_board.Lock) == CellState.None)
        {
            enterable |= Cells.Bit(_board.Lock);
        }

        return enterable & _board.Blocks;
    }

    /// <summary>Waiting cells that can leave play only by being covered.</summary>
    public UInt128 MustCover(in PlayState s)
    {
        UInt128 waiting = s.Waiting;
        if (!_board.HasSpecialRules)
        {
            return waiting;
        }

        UInt128 stroke = s.Stroke;
        UInt128 optional = s.Plane(CellState.More) | _board.TakenOutAhead(stroke);

        UInt128 arrows = _board.ArrowCells & ~stroke;
        if (arrows != UInt128.Zero)
        {
            optional |= Cells.Around(arrows) & s.Plane(CellState.Normal);
        }

        return waiting & ~optional;
    }

    /// <summary>False when the board provably cannot be finished from here.</summary>
    public bool CanFinish(in PlayState s)
    {
        UInt128 headBit = Cells.Bit(s.Head);
        UInt128 may = MayEnter(s);
        UInt128 must = MustCover(s);
        UInt128 reach = Cells.Flood(Cells.Around(headBit) & may, may);
        if ((must & ~reach) != UInt128.Zero)
        {
            return false;
        }

        if (must == UInt128.Zero)
        {
            return true;
        }

        // Dead ends: a cell to cover with one way in must be the last cell of the stroke.
        UInt128 graph = reach | headBit;
        UInt128 a = Cells.Up(graph);
        UInt128 b = Cells.Down(graph);
        UInt128 c = Cells.Right(graph);
        UInt128 d = Cells.Left(graph);
        UInt128 twoOrMore = (a & b) | (c & d) | ((a | b) & (c | d));
        UInt128 ends = must & ~twoOrMore;
        int endCount = Cells.PopCount(ends);
        if (endCount > 1)
        {
            return false;
        }

        if (!ForcedEdgesFit(a, b, c, d, must, ends, endCount, headBit, graph))
        {
            return false;
        }

        // Parity: after the head the stroke alternates colours, starting with the other colour.
        UInt128 other = Cells.Has(Cells.Even, s.Head) ? ~Cells.Even & Cells.Field : Cells.Even;
        int diff = Cells.PopCount(must & other) - Cells.PopCount(must & ~other);
        UInt128 optional = reach & ~must;
        if (diff + Cells.PopCount(optional & other) < 0 || diff - Cells.PopCount(optional & ~other) > 1)
        {
            return false;
        }

        if (endCount == 1 && optional == UInt128.Zero && Cells.Has(other, Cells.First(ends)) != (Cells.PopCount(must) % 2 == 1))
        {
            // With nothing optional the stroke visits exactly the cells to cover, so its last
            // cell has the colour its length gives.
            return false;
        }

        return Articulation(s.Head, graph, must, endCount == 1 ? Cells.First(ends) : -1);
    }

    // A cell to cover with exactly two ways in uses both; with a forced end, every such cell is
    // passed through. No cell takes three of these forced links, and the head (which the stroke
    // leaves once) takes at most one. Without a forced end one of them may be the end: one spare.
    private static bool ForcedEdgesFit(UInt128 a, UInt128 b, UInt128 c, UInt128 d, UInt128 must, UInt128 ends, int endCount, UInt128 headBit, UInt128 graph)
    {
        UInt128 exactlyTwo = ExactlyTwo(a, b, c, d);
        UInt128 forced = (must & exactlyTwo) | ends;
        if (forced == UInt128.Zero)
        {
            return true;
        }

        UInt128 fa = Cells.Up(forced);
        UInt128 fb = Cells.Down(forced);
        UInt128 fc = Cells.Right(forced);
        UInt128 fd = Cells.Left(forced);
        int spare = endCount == 1 ? 0 : 1;
        UInt128 twoOrMore = (fa & fb) | (fc & fd) | ((fa | fb) & (fc | fd));
        UInt128 threeOrMore = (fa & fb & (fc | fd)) | (fc & fd & (fa | fb));
        if (spare == 0)
        {
            if ((threeOrMore & graph & ~headBit) != UInt128.Zero || (twoOrMore & headBit) != UInt128.Zero)
            {
                return false;
            }
        }
        else if ((threeOrMore & headBit) != UInt128.Zero || (fa & fb & fc & fd & graph) != UInt128.Zero)
        {
            return false;
        }

        return true;
    }

    private static UInt128 ExactlyTwo(UInt128 a, UInt128 b, UInt128 c, UInt128 d)
    {
        UInt128 s1 = a ^ b;
        UInt128 c1 = a & b;
        UInt128 s2 = c ^ d;
        UInt128 c2 = c & d;
        UInt128 bit0 = s1 ^ s2;
        UInt128 carry = s1 & s2;
        UInt128 bit1 = c1 ^ c2 ^ carry;
        UInt128 bit2 = (c1 & c2) | ((c1 ^ c2) & carry);
        return ~bit0 & bit1 & ~bit2;
    }

    private bool Articulation(int head, UInt128 graph, UInt128 must, int forcedEnd)
    {
        _graph = graph;
        _mustSet = must;
        _other = Cells.Has(Cells.Even, head) ? ~Cells.Even & Cells.Field : Cells.Even;
        UInt128 optional = graph & ~must & ~Cells.Bit(head);
        _totalMustOther = Cells.PopCount(must & _other);
        _totalMustSame = Cells.PopCount(must & ~_other);
        _totalOptOther = Cells.PopCount(optional & _other);
        _totalOptSame = Cells.PopCount(optional & ~_other);
        _time = 0;
        _forcedEnd = forcedEnd;
        _cut = false;
        _run++;
        _time = 1;
        _seen[head] = _run;
        _disc[head] = _low[head] = _time++;
        _size[head] = 1;
        int parts = 0;
        for (int dir = 0; dir < 4; dir++)
        {
            int n = _board.Neighbours[head * 4 + dir];
            if (n == Board.NoCell || !Cells.Has(graph, n) || _seen[n] == _run)
            {
                continue;
            }

            Visit(n, head);
            if (_cut)
            {
                return false;
            }

            if (_must[n] > 0)
            {
                parts++;
            }
        }

        // The stroke leaves the head once: it cannot serve two parts that only the head joins.
        return parts <= 1;
    }

    private void Visit(int v, int parent)
    {
        _seen[v] = _run;
        _disc[v] = _low[v] = _time++;
        _size[v] = 1;
        bool isMust = Cells.Has(_mustSet, v);
        bool isOther = Cells.Has(_other, v);
        _must[v] = isMust ? 1 : 0;
        _mustOther[v] = isMust && isOther ? 1 : 0;
        _mustSame[v] = isMust && !isOther ? 1 : 0;
        _optOther[v] = !isMust && isOther ? 1 : 0;
        _optSame[v] = !isMust && !isOther ? 1 : 0;
        int separated = 0;
        bool endBeyond = false;
        for (int dir = 0; dir < 4; dir++)
        {
            int n = _board.Neighbours[v * 4 + dir];
            if (n == Board.NoCell || n == parent || !Cells.Has(_graph, n))
            {
                continue;
            }

            if (_seen[n] != _run)
            {
                Visit(n, v);
                if (_cut)
                {
                    return;
                }

                _size[v] += _size[n];
                _must[v] += _must[n];
                _mustOther[v] += _mustOther[n];
                _mustSame[v] += _mustSame[n];
                _optOther[v] += _optOther[n];
                _optSame[v] += _optSame[n];
                _low[v] = Math.Min(_low[v], _low[n]);
                if (_low[n] >= _disc[v] && _must[n] > 0)
                {
                    // Everything under n hangs on v: the stroke goes through v into it and
                    // never comes back, so it ends there.
                    separated++;
                    if (!SegmentsFit(v, n, isMust, isOther))
                    {
                        _cut = true;
                        return;
                    }

                    if (_forcedEnd >= 0 && _seen[_forcedEnd] == _run && _disc[_forcedEnd] >= _disc[n] && _disc[_forcedEnd] < _disc[n] + _size[n])
                    {
                        endBeyond = true;
                    }
                }
            }
            else
            {
                _low[v] = Math.Min(_low[v], _disc[n]);
            }
        }

        if (separated > 1 || (separated == 1 && _forcedEnd >= 0 && _forcedEnd != v && !endBeyond))
        {
            _cut = true;
        }
    }

    // With v the only way into the part X under n, the stroke runs head -> ... -> v through the
    // rest, then from v through X to its end. Each leg alternates colours, so each leg's cells
    // must balance for some choice of its optional cells.
    private bool SegmentsFit(int v, int n, bool vMust, bool vOther)
    {
        int xMustOppV = vOther ? _mustSame[n] : _mustOther[n];
        int xMustSameV = vOther ? _mustOther[n] : _mustSame[n];
        int xOptOppV = vOther ? _optSame[n] : _optOther[n];
        int xOptSameV = vOther ? _optOther[n] : _optSame[n];
        int inX = xMustOppV - xMustSameV;
        if (inX + xOptOppV < 0 || inX - xOptSameV > 1)
        {
            return false;
        }

        int restMustOther = _totalMustOther - _mustOther[n] - (vMust && vOther ? 1 : 0);
        int restMustSame = _totalMustSame - _mustSame[n] - (vMust && !vOther ? 1 : 0);
        int restOptOther = _totalOptOther - _optOther[n] - (!vMust && vOther ? 1 : 0);
        int restOptSame = _totalOptSame - _optSame[n] - (!vMust && !vOther ? 1 : 0);

        // The first leg ends on v: it has one cell more of the other colour than of the head's
        // when it has odd length (v of the other colour), as many when even; v itself excluded.
        int need = vOther ? 0 : 1;
        int rest = restMustOther - restMustSame;
        return rest + restOptOther >= need && rest - restOptSame <= need;
    }
}
