using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.View;

/// <summary>
/// The stroke played from the keyboard or a gamepad. It is a finger like the mouse: it presses
/// the start block, is held down every frame, and lifts, all through the engine's pointer, so the
/// board, its sounds and the snapshot cannot tell it from a mouse stroke over the same blocks.
/// </summary>
/// <remarks>
/// <para>A direction asks for the block beside the stroke's end that way: the finger moves onto
/// that block for one frame (the stroke answers a drag frame with at most one step), then rests
/// on the stroke's end again, where a held finger changes nothing. So a refused block leaves the
/// stroke as it was, and asking for the block the stroke came from steps back, as with the mouse.
/// The first direction with no stroke drawn presses the start block first.</para>
/// <para>Requests are queued (a few at most) because the pointer answers a frame later than the
/// key was read: pointer events queued in a frame hook are played at the start of the next
/// frame. The stroke stays until <see cref="Lift"/>, a pass, a panel opening, or a mouse press,
/// which takes the finger over.</para>
/// </remarks>
public sealed class SKeyboardFinger : Component
{
    private const int MaxQueued = 8;

    private readonly Move[] _queue = new Move[MaxQueued];
    private int _queueStart;
    private int _queueCount;
    private Phase _phase = Phase.Up;

    /// <summary>One thing the keys ask of the stroke.</summary>
    public enum Move
    {
        /// <summary>The block above the end on screen.</summary>
        Up,

        /// <summary>The block below the end on screen.</summary>
        Down,

        /// <summary>The block left of the end on screen.</summary>
        Left,

        /// <summary>The block right of the end on screen.</summary>
        Right,

        /// <summary>The block the end came from.</summary>
        Back,
    }

    private enum Phase
    {
        // The keys do not hold the finger.
        Up,

        // The press on the start block is queued; the engine has not played it yet.
        Pressing,

        // Held, resting on the stroke's end.
        Resting,

        // Held on a block asked for; back to the end next frame.
        Asking,
    }

    /// <summary>
    /// Asks the stroke for a move. Ignored while the mouse holds the finger, or when the board is
    /// not being played.
    /// </summary>
    public void Ask(Move move)
    {
        PointerInput pointer = Engine.Input;
        if (pointer.IsDown && !pointer.IsKeyFinger && _phase != Phase.Pressing)
        {
            return;
        }

        if (!IsPlaying())
        {
            return;
        }

        if (_phase == Phase.Up)
        {
            // A stroke kept after a lift is gone on with from its end; otherwise a stroke starts
            // at the start block, and there is nothing to step back from.
            Vector2 press = default;
            bool kept = SKeepLine.IsOn(Engine) && TryKeptEnd(out press);
            if (!kept && (move == Move.Back || !TryStartScreenPoint(out press)))
            {
                return;
            }

            pointer.KeyFingerDown(press);
            _phase = Phase.Pressing;
        }

        if (_queueCount < MaxQueued)
        {
            _queue[(_queueStart + _queueCount) % MaxQueued] = move;
            _queueCount++;
        }
    }

    /// <summary>The finger lifts, exactly as when the mouse button is let go.</summary>
    public void Lift()
    {
        if (_phase == Phase.Up)
        {
            return;
        }

        Engine.Input.KeyFingerUp();
        _phase = Phase.Up;
        _queueCount = 0;
    }

    public override void Update()
    {
        if (_phase == Phase.Up)
        {
            return;
        }

        PointerInput pointer = Engine.Input;
        if (_phase != Phase.Pressing && !pointer.IsKeyFinger)
        {
            // The mouse took the finger over.
            _phase = Phase.Up;
            _queueCount = 0;
            return;
        }

        if (!IsPlaying())
        {
            // A pass ends the stroke where it is; a panel or a new board ends it as a lift would.
            Lift();
            return;
        }

        if (_phase == Phase.Pressing)
        {
            if (!pointer.IsKeyFinger)
            {
                // The press was not played (the mouse was down first): nothing to hold.
                _phase = Phase.Up;
                _queueCount = 0;
                return;
            }

            _phase = Phase.Resting;
        }

        if (_phase == Phase.Asking)
        {
            _phase = Phase.Resting;
            if (TryEndScreenPoint(out Vector2 end))
            {
                pointer.KeyFingerMove(end);
            }

            return;
        }

        while (_queueCount > 0)
        {
            Move move = _queue[_queueStart];
            _queueStart = (_queueStart + 1) % MaxQueued;
            _queueCount--;
            if (TryTargetScreenPoint(move, out Vector2 target))
            {
                pointer.KeyFingerMove(target);
                _phase = Phase.Asking;
                return;
            }
        }
    }

    private static bool IsPlaying() =>
        SGameManager.InstanceOrNull is { acceptsStroke: true };

    private bool TryStartScreenPoint(out Vector2 screen)
    {
        screen = default;
        GameObject? start = SUtils.GetBlockByName(SUtils.GetStartBlockName());
        return start is not null && ToScreen(start.Position, out screen);
    }

    private bool TryKeptEnd(out Vector2 screen)
    {
        screen = default;
        return SGameManager.InstanceOrNull?.GameObject.GetComponent<SLogicManager>() is { HasStroke: true }
            && TryEndScreenPoint(out screen);
    }

    private bool TryEndScreenPoint(out Vector2 screen)
    {
        screen = default;
        return TryEnd(out int row, out int col)
            && SUtils.GetBlockByName(BoardNames.BlockName(row, col)) is { } block
            && ToScreen(block.Position, out screen);
    }

    private bool TryTargetScreenPoint(Move move, out Vector2 screen)
    {
        screen = default;
        if (!TryEnd(out int row, out int col))
        {
            return false;
        }

        GameObject? target;
        if (move == Move.Back)
        {
            SLogicManager? logic = SGameManager.Instance.GameObject.GetComponent<SLogicManager>();
            string from = logic?.logicMapBlockStartState[row, col] ?? "";
            string endName = BoardNames.BlockName(row, col);
            target = from.Length == 0 || from == endName ? null : SUtils.GetBlockByName(from);
        }
        else
        {
            target = Beside(row, col, move);
        }

        return target is not null && ToScreen(target.Position, out screen);
    }

    // The way is read on the screen, so Up is up whichever way the board's rows run.
    private GameObject? Beside(int row, int col, Move move)
    {
        Vector3 here = SGameScene.MarkerPosition(row, col);
        Vector3 nextRow = SGameScene.MarkerPosition(row + 1, col);
        Vector3 nextCol = SGameScene.MarkerPosition(row, col + 1);
        if (!ToScreen(here, out Vector2 a) || !ToScreen(nextRow, out Vector2 b) || !ToScreen(nextCol, out Vector2 c))
        {
            return null;
        }

        int r = row;
        int k = col;
        switch (move)
        {
            case Move.Up:
                r += b.Y < a.Y ? 1 : -1;
                break;
            case Move.Down:
                r += b.Y > a.Y ? 1 : -1;
                break;
            case Move.Left:
                k += c.X < a.X ? 1 : -1;
                break;
            default:
                k += c.X > a.X ? 1 : -1;
                break;
        }

        if (r < 1 || r > SSettings.blockMaxRow || k < 1 || k > SSettings.blockMaxCol)
        {
            return null;
        }

        GameObject? block = SUtils.GetBlockByName(BoardNames.BlockName(r, k));
        return block is { IsDestroyPending: false, ActiveInHierarchy: true } ? block : null;
    }

    // The stroke's end: the cell the stroke is down on, or the start block before the press
    // has been answered.
    private static bool TryEnd(out int row, out int col)
    {
        row = 0;
        col = 0;
        SLogicManager? logic = SGameManager.InstanceOrNull?.GameObject.GetComponent<SLogicManager>();
        if (logic is null)
        {
            return false;
        }

        // The same head the stroke itself steps from.
        Block_State[,] states = logic.logicMapBlockState;
        if (HasDownCell(states))
        {
            string head = SUtils.GetBlockNameByWorldBlockPositionInBlockHolders(SUtils.getCurrentDownBlockPosition(states));
            return BoardNames.TryParseBlockName(head, out row, out col);
        }

        BoardNames.TryParseBlockName(SUtils.GetStartBlockName(), out row, out col);
        return row > 0 && col > 0;
    }

    private static bool HasDownCell(Block_State[,] states)
    {
        for (int r = 0; r < states.GetLength(0); r++)
        {
            for (int c = 0; c < states.GetLength(1); c++)
            {
                if (states[r, c] == Block_State.bsDown)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool ToScreen(Vector3 world, out Vector2 screen)
    {
        screen = default;
        Camera? camera = Engine.MainCamera;
        if (camera is null)
        {
            return false;
        }

        Vector3 s = camera.WorldToScreen(world);
        screen = new Vector2(s.X, s.Y);
        return true;
    }
}
