using System.Runtime.CompilerServices;

namespace Unbroken.Solver.Rules;

[InlineArray(Cells.Count)]
internal struct CellBytes
{
    private byte _first;
}

[InlineArray(16)]
internal struct StatePlanes
{
    private UInt128 _first;
}

/// <summary>
/// The board at one moment of a stroke: every cell's state, the stroke's links, the head and
/// the mode fields. A value type, so the solver keeps one copy per depth instead of undoing.
/// </summary>
internal struct PlayState
{
    public const byte NoLink = 255;

    /// <summary>State of every cell (<see cref="CellState"/> values).</summary>
    public CellBytes States;

    /// <summary>The cell the stroke came from when it entered each cell (start link).</summary>
    public CellBytes Behind;

    /// <summary>The cell the stroke went on to from each covered cell (end link).</summary>
    public CellBytes Next;

    /// <summary>One bit board per state value, kept in step with <see cref="States"/>.</summary>
    public StatePlanes Planes;

    public ulong CellHash1;
    public ulong CellHash2;
    public int Head;
    public byte OldMode;
    public byte NewMode;
    public bool ModeFlag;

    public readonly CellState StateOf(int cell) => (CellState)States[cell];

    public readonly UInt128 Plane(CellState state) => Planes[(int)state];

    /// <summary>Cells that still have to be covered (or, for the lock, opened and covered).</summary>
    public readonly UInt128 Waiting => CellStates.Waiting(Planes);

    /// <summary>Cells on the stroke, head included.</summary>
    public readonly UInt128 Stroke => Planes[(int)CellState.Covered] | Planes[(int)CellState.Head];

    public readonly bool IsComplete => Waiting == UInt128.Zero;

    /// <summary>A key that tells boards apart by everything that decides how the stroke may go on.</summary>
    public readonly UInt128 Key => new(
        CellHash1 ^ Zobrist.Head1[Head + 1] ^ Zobrist.Mode1[Zobrist.ModeIndex(OldMode, NewMode, ModeFlag)],
        CellHash2 ^ Zobrist.Head2[Head + 1] ^ Zobrist.Mode2[Zobrist.ModeIndex(OldMode, NewMode, ModeFlag)]);

    public void Set(int cell, CellState state)
    {
        byte old = States[cell];
        byte value = (byte)state;
        if (old == value)
        {
            return;
        }

        States[cell] = value;
        UInt128 bit = Cells.Bit(cell);
        Planes[old] &= ~bit;
        Planes[value] |= bit;
        CellHash1 ^= Zobrist.Cell1[cell * 16 + old] ^ Zobrist.Cell1[cell * 16 + value];
        CellHash2 ^= Zobrist.Cell2[cell * 16 + old] ^ Zobrist.Cell2[cell * 16 + value];
    }

    /// <summary>True when both boards agree on every cell's state, the head and the mode fields.</summary>
    public readonly bool SameAs(in PlayState other)
    {
        if (Head != other.Head || OldMode != other.OldMode || NewMode != other.NewMode || ModeFlag != other.ModeFlag)
        {
            return false;
        }

        for (int i = 0; i < Cells.Count; i++)
        {
            if (States[i] != other.States[i])
            {
                return false;
            }
        }

        return true;
    }

    public static PlayState Empty()
    {
        var s = default(PlayState);
        for (int i = 0; i < Cells.Count; i++)
        {
            s.Behind[i] = NoLink;
            s.Next[i] = NoLink;
        }

        s.Planes[(int)CellState.None] = Cells.Field;
        s.Head = -1;
        s.OldMode = 1;
        s.NewMode = 1;
        for (int i = 0; i < Cells.Count; i++)
        {
            s.CellHash1 ^= Zobrist.Cell1[i * 16];
            s.CellHash2 ^= Zobrist.Cell2[i * 16];
        }

        return s;
    }
}
