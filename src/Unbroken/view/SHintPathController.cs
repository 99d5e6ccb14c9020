using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.View;

/// <summary>
/// The ghost path of a hint, drawn over the board: a dot on every block to draw, thin
/// links between them (and from the block the stroke goes on from), and a clear ring on the block
/// to step back to. Its sprites are made once and only moved, so showing a hint allocates nothing.
/// </summary>
public sealed class SHintPathController : Component
{
    public const string DotVisual = "ghost_dot";
    public const string BackVisual = "ghost_back";
    public const string LinkVisual = "white";

    private const int MaxDots = 4;

    /// <summary>
    /// The path's colour: solid white, which stands out at least 3:1 from every colour a block
    /// or a board's background has (the lightest, the gold blocks, give 3.3:1; a see-through
    /// white did not on the orange and gold boards). The order the blocks are to be drawn in is
    /// read from the dots' sizes instead: each block further along has a smaller one.
    /// </summary>
    public static readonly Color32 GhostTint = Color32.White;

    /// <summary>The ring on the block to step back to: white with a warm touch, as clear as the path.</summary>
    public static readonly Color32 BackTint = new(255, 250, 225, 255);

    private static readonly float[] DotScales = [1f, 0.86f, 0.74f, 0.64f];

    private readonly GameObject[] _dots = new GameObject[MaxDots];
    private readonly GameObject[] _links = new GameObject[MaxDots];
    private GameObject? _back;
    private int _drawnVersion = -1;

    public override void Awake()
    {
        float pitch = SGameScene.BlockPitch;
        _back = Part("Ghost_Back", BackVisual, new Vector2(pitch, pitch), BackTint);
        for (int i = 0; i < MaxDots; i++)
        {
            _dots[i] = Part("Ghost_Dot_" + i, DotVisual, new Vector2(pitch, pitch) * DotScales[i], GhostTint);
            _links[i] = Part("Ghost_Link_" + i, LinkVisual, Vector2.One, GhostTint);
        }
    }

    public override void Update()
    {
        SHintManager? hint = SHintManager.Instance;
        int version = hint?.hintVersion ?? -1;
        if (version == _drawnVersion)
        {
            return;
        }

        _drawnVersion = version;
        HideParts();
        if (hint is null || !hint.hintShown)
        {
            return;
        }

        Vector3 from = Vector3.Zero;
        bool hasFrom = false;
        if (hint.hintStepBackTo is int[] back && _back is not null)
        {
            from = CellPosition(back[0], back[1]);
            hasFrom = true;
            _back.Position = from;
            _back.SetActive(true);
        }
        else if (HeadCell(out int headRow, out int headCol))
        {
            from = CellPosition(headRow, headCol);
            hasFrom = true;
        }

        IReadOnlyList<int[]> next = hint.hintNext;
        for (int i = 0; i < next.Count && i < MaxDots; i++)
        {
            Vector3 at = CellPosition(next[i][0], next[i][1]);
            _dots[i].Position = at;
            _dots[i].SetActive(true);
            if (hasFrom)
            {
                Link(_links[i], from, at);
            }

            from = at;
            hasFrom = true;
        }
    }

    private static void Link(GameObject link, Vector3 a, Vector3 b)
    {
        // A bar between the two dots' rims, so the faint parts never overlap into brighter spots.
        float pitch = SGameScene.BlockPitch;
        float length = pitch * 0.42f;
        float thickness = pitch * 0.07f;
        bool across = MathF.Abs(a.X - b.X) > MathF.Abs(a.Y - b.Y);
        link.Sprite!.Size = across ? new Vector2(length, thickness) : new Vector2(thickness, length);
        link.Position = (a + b) * 0.5f;
        link.SetActive(true);
    }

    private GameObject Part(string name, string visual, Vector2 size, Color32 tint)
    {
        GameObject part = Scene.CreateObject(name, GameObject);
        part.Sprite = new Sprite(visual, size, SGameScene.HintPathOrder) { Tint = tint };
        part.SetActive(false);
        return part;
    }

    private void HideParts()
    {
        _back?.SetActive(false);
        for (int i = 0; i < MaxDots; i++)
        {
            _dots[i].SetActive(false);
            _links[i].SetActive(false);
        }
    }

    private bool HeadCell(out int row, out int col)
    {
        row = 0;
        col = 0;
        SLogicManager? logic = SGameManager.InstanceOrNull?.GameObject.GetComponent<SLogicManager>();
        if (logic is null)
        {
            return false;
        }

        Block_State[,] states = logic.logicMapBlockState;
        for (int r = 1; r < states.GetLength(0); r++)
        {
            for (int c = 1; c < states.GetLength(1); c++)
            {
                if (states[r, c] == Block_State.bsDown)
                {
                    row = r;
                    col = c;
                    return true;
                }
            }
        }

        return false;
    }

    private static Vector3 CellPosition(int row, int col)
    {
        GameObject? block = SUtils.GetBlockByLogicPositionInBlockHolders(row, col);
        return block?.Position ?? SGameScene.MarkerPosition(row, col);
    }
}
