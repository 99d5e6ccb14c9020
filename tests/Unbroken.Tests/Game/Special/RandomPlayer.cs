using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.Tests.Game.Special;

/// <summary>
/// Seeded, reproducible random play over the catalogue: presses on the start block (and now and
/// then on another block), drags to neighbours, diagonals, the cell behind the head, points
/// between blocks, far jumps across and off the board, frames held still, and releases. After
/// every frame the board invariants must hold, the stroke may have grown or shrunk by at most one
/// block, and nothing may have failed.
/// </summary>
internal sealed class RandomPlayer
{
    private readonly Random _random;
    private readonly List<string> _recent = new(16);
    private GameHarness _game = null!;
    private string? _error;
    private bool _down;
    private int _framesSinceBuild;

    // While the appear wave still runs, blocks it has not reached show nothing whatever their
    // state, so the check that every block shows what its state calls for waits for the wave (or
    // for a lift, which redraws every block). No block may show two visuals at any time.
    private bool _visualsTrusted;

    // True on the frame of a lift that reached the board: every block then shows its own kind.
    // A press where a hidden block stands touches nothing, and neither does its lift.
    private bool _lifted;
    private bool _pressedABlock;

    public RandomPlayer(int seed)
    {
        _random = new Random(seed);
    }

    public long Frames { get; private set; }

    public int Strokes { get; private set; }

    public int Passes { get; private set; }

    /// <summary>Plays <paramref name="framesPerMission"/> frames on each mission in turn; the first fault, or null.</summary>
    public string? Play(int firstMission, int lastMission, int framesPerMission)
    {
        for (int mission = firstMission; mission <= lastMission; mission++)
        {
            string? fault = PlayMission(mission, framesPerMission);
            if (fault is not null)
            {
                return fault;
            }
        }

        return null;
    }

    private string? PlayMission(int mission, int frames)
    {
        Begin(mission);
        try
        {
            int previousStroke = 0;
            for (int f = 0; f < frames; f++)
            {
                bool pressOrLift = Step();
                Frames++;
                _framesSinceBuild++;
                if (_error is null && _game.Game.currentState == GameState.PassCurrentMission)
                {
                    // The passed board stays as it was while the mission number already names
                    // the next one; play goes on with a fresh board of the same mission.
                    Passes++;
                    _game.Dispose();
                    Begin(mission);
                    previousStroke = 0;
                    continue;
                }

                string? fault = _error ?? BoardInvariants.Check(_game.Logic);
                if (fault is null && _visualsTrusted)
                {
                    fault = _lifted ? BoardInvariants.CheckLifted() : BoardInvariants.CheckViews(_game.Logic);
                }

                int stroke = StrokeLength();
                if (fault is null && !pressOrLift && Math.Abs(stroke - previousStroke) > 1)
                {
                    fault = $"the stroke went from {previousStroke} to {stroke} cells in one frame";
                }

                if (fault is not null)
                {
                    return $"mission {mission}, frame {f}: {fault}; last input: {string.Join(" | ", _recent)}";
                }

                previousStroke = stroke;
            }

            return null;
        }
        finally
        {
            _game.Dispose();
        }
    }

    private void Begin(int mission)
    {
        _game = new GameHarness(mission, mission);
        _game.Engine.ErrorReported += message => _error ??= message;
        _down = false;
        _recent.Clear();

        // Sometimes start before the appear wave has finished.
        _visualsTrusted = _random.Next(2) == 0;
        _game.Frames(_visualsTrusted ? 60 : 1);
        _framesSinceBuild = 0;
    }

    /// <summary>One frame of input; true when the finger went down or up in it.</summary>
    private bool Step()
    {
        _lifted = false;
        int roll = _random.Next(100);
        if (!_down)
        {
            if (roll < 80)
            {
                (int r, int c) = _game.StartCell();
                Note($"press start {r},{c}");
                _game.Press(r, c);
                _pressedABlock = true;
                Strokes++;
            }
            else if (roll < 90)
            {
                (int r, int c) = RandomBlockCell();
                Note($"press {r},{c}");
                _pressedABlock = _game.IsShown(r, c);
                _game.Press(r, c);
            }
            else
            {
                Note("wait");
                _game.Frames(1);
                return false;
            }

            _down = true;
            return true;
        }

        if (roll < 3)
        {
            Note("release");
            _game.Release();
            _down = false;
            _lifted = _pressedABlock;
            _visualsTrusted |= _framesSinceBuild > 60;
            return true;
        }

        (int hr, int hc) = _game.Head();
        if (hr == 0)
        {
            (hr, hc) = _game.StartCell();
        }

        Vector3 head = _game.WorldOf(hr, hc);
        const float pitch = 1.2f;
        Vector3 point;
        if (roll < 45)
        {
            // An orthogonal neighbour, possibly a cell with no block or off the field.
            (int dr, int dc) = Orthogonal(_random.Next(4));
            point = head + new Vector3(dc * pitch, dr * pitch, 0f);
            Note($"drag beside {hr},{hc} by {dr},{dc}");
        }
        else if (roll < 60)
        {
            // Back along the stroke.
            string behind = _game.StartLink(hr, hc);
            if (BoardNames.TryParseBlockName(behind, out int br, out int bc))
            {
                point = _game.WorldOf(br, bc);
                Note($"drag back to {br},{bc}");
            }
            else
            {
                point = head;
                Note("drag on head");
            }
        }
        else if (roll < 70)
        {
            int dr = _random.Next(2) == 0 ? -1 : 1;
            int dc = _random.Next(2) == 0 ? -1 : 1;
            point = head + new Vector3(dc * pitch, dr * pitch, 0f);
            Note($"drag diagonal {dr},{dc}");
        }
        else if (roll < 80)
        {
            point = head + new Vector3(RandomOffset(), RandomOffset(), 0f);
            Note($"drag near head {point.X:F2},{point.Y:F2}");
        }
        else if (roll < 90)
        {
            float x = (float)((_random.NextDouble() * 1500) - 110);
            float y = (float)((_random.NextDouble() * 900) - 90);
            Note($"jump px {x:F0},{y:F0}");
            _game.Host.PointerMove(x, y);
            _game.Frames(1);
            return false;
        }
        else
        {
            Note("hold");
            _game.Frames(1);
            return false;
        }

        _game.DragWorld(point);
        return false;
    }

    private float RandomOffset() => (float)((_random.NextDouble() * 2.4) - 1.2);

    private (int Row, int Col) RandomBlockCell()
    {
        ObjectList blocks = _game.BlockHolder.Children;
        GameObject block = blocks[_random.Next(blocks.Count)];
        BoardNames.TryParseBlockName(block.Name, out int r, out int c);
        return (r, c);
    }

    private static (int, int) Orthogonal(int d) => d switch
    {
        0 => (1, 0),
        1 => (-1, 0),
        2 => (0, 1),
        _ => (0, -1),
    };

    private int StrokeLength()
    {
        int n = 0;
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                if (_game.State(r, c) is Block_State.bsDown or Block_State.bsDrag)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private void Note(string input)
    {
        if (_recent.Count == 12)
        {
            _recent.RemoveAt(0);
        }

        _recent.Add(input);
    }
}
