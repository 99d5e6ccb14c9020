using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Solver.Rules;
using Unbroken.Solver.Search;

namespace Unbroken.Flow;

/// <summary>
/// The board as the player has it at the press of the hint, copied on the frame thread so the
/// search can read it on a worker while play goes on: every cell's state and links, and the mode
/// fields. Nothing here touches the scene.
/// </summary>
internal sealed class HintBoardCopy
{
    private readonly int _mission;

    // The guest mission played when the copy was taken, read on the frame thread.
    private readonly Mission? _guest;
    private readonly Block_State[,] _states;
    private readonly string[,] _startLinks;
    private readonly string[,] _endLinks;
    private readonly int _oldMode;
    private readonly int _newMode;
    private readonly bool _modeChooseFlag;

    private HintBoardCopy(SLogicManager logic, int mission)
    {
        _mission = mission;
        _guest = SGuestMission.Board;
        _states = (Block_State[,])logic.logicMapBlockState.Clone();
        _startLinks = (string[,])logic.logicMapBlockStartState.Clone();
        _endLinks = (string[,])logic.logicMapBlockEndState.Clone();
        _oldMode = logic.oldMode;
        _newMode = logic.newMode;
        _modeChooseFlag = logic.modeChooseFlag;
    }

    /// <summary>Copies the live board of <paramref name="mission"/>.</summary>
    public static HintBoardCopy Take(SLogicManager logic, int mission) => new(logic, mission);

    /// <summary>Asks the solver; safe on any thread.</summary>
    public HintAnswer Solve(long budget = HintSearch.DefaultBudget)
    {
        if (_states.GetLength(0) <= SSettings.blockMaxRow || _states.GetLength(1) <= SSettings.blockMaxCol)
        {
            return HintAnswer.NoWay;
        }

        var board = new Board(_guest ?? Mission.FromCatalogue(_mission));
        PlayState live = ToPlayState(out int head);
        int[]? stroke = head < 0 ? [] : Stroke(live, head);
        return stroke is null ? HintAnswer.NoWay : HintSearch.Find(board, live, stroke, budget);
    }

    private PlayState ToPlayState(out int head)
    {
        var s = PlayState.Empty();
        head = -1;
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                int cell = Cells.Index(r, c);
                Block_State state = _states[r, c];
                if ((uint)state >= (uint)BlockFamilies.StateCount)
                {
                    continue;
                }

                s.Set(cell, (CellState)state);
                s.Behind[cell] = LinkCell(_startLinks[r, c]);
                s.Next[cell] = LinkCell(_endLinks[r, c]);
                if (state == Block_State.bsDown)
                {
                    head = cell;
                }
            }
        }

        s.Head = head;
        s.OldMode = (byte)Math.Clamp(_oldMode, 0, 255);
        s.NewMode = (byte)Math.Clamp(_newMode, 0, 255);
        s.ModeFlag = _modeChooseFlag;
        return s;
    }

    // The stroke in order: from the start block (whose start link is its own name) along the end
    // links to the head. Null when the links do not make one chain.
    private static int[]? Stroke(in PlayState s, int head)
    {
        int start = -1;
        for (UInt128 rest = s.Stroke; rest != UInt128.Zero; rest &= rest - UInt128.One)
        {
            int cell = Cells.First(rest);
            if (s.Behind[cell] == cell)
            {
                start = cell;
            }
        }

        var stroke = new List<int>();
        for (int cell = start; cell >= 0 && stroke.Count <= Cells.Count; cell = s.Next[cell] == PlayState.NoLink ? -1 : s.Next[cell])
        {
            stroke.Add(cell);
            if (cell == head)
            {
                return [.. stroke];
            }
        }

        return null;
    }

    private static byte LinkCell(string? name)
    {
        if (BoardNames.TryParseBlockName(name, out int row, out int col) && Cells.OnField(row, col))
        {
            return (byte)Cells.Index(row, col);
        }

        return PlayState.NoLink;
    }
}
