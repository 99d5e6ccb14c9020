using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.Tests.Game;

/// <summary>
/// One game on the headless host, driven as a step list: every step is one frame. Cells are
/// addressed by row and column and turned into screen pixels through the game's camera.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    public static readonly string[] ClipNames =
        ["BGM", "Button_Click", "BlockForward", "BlockBack", "MouseUp", "Success", "StartBlockRemind", "BlockRefused"];

    private readonly MemoryLogSink _log;
    private readonly GameContext _context;

    public GameHarness(int currentMission = 1, int maxMission = 1, MemoryPreferenceStore? prefs = null, bool boot = true, int width = 1280, int height = 720)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        if (prefs is null)
        {
            Prefs.SetInt("CURRENT_MISSION", currentMission);
            Prefs.SetInt("MAX_MISSION", maxMission);
        }

        // The game's managers and event tables are its own, so games run side by side.
        _context = GameContext.Enter();
        _log = Log.Capture();
        Host = new HeadlessHost(null, width, height);
        UnbrokenGame.Populate(Host.Engine, Prefs);
        if (boot)
        {
            Frames(2);
        }
    }

    public HeadlessHost Host { get; }

    public MemoryPreferenceStore Prefs { get; }

    public Engine Engine => Host.Engine;

    public SGameManager Game => SGameManager.Instance;

    public SLogicManager Logic => Game.GameObject.GetComponent<SLogicManager>()!;

    public IReadOnlyList<string> Sounds => Host.Audio.PlayedClipNames;

    public IReadOnlyList<string> InfoLines => _log.Infos;

    public GameObject BlockHolder => Host.Scene.Find("Holders/BlockHolders")!;

    public GameHarness Frames(int count)
    {
        Host.RunFrames(count);
        return this;
    }

    /// <summary>Finger down on the cell (its block, or its marker when it has none).</summary>
    public GameHarness Press(int row, int col)
    {
        Vector2 p = ScreenOf(row, col);
        Host.PointerDown(p.X, p.Y);
        return Frames(1);
    }

    /// <summary>Finger at the cell for one frame, still down.</summary>
    public GameHarness Drag(int row, int col)
    {
        Vector2 p = ScreenOf(row, col);
        Host.PointerMove(p.X, p.Y);
        return Frames(1);
    }

    /// <summary>Finger at a world point for one frame, still down.</summary>
    public GameHarness DragWorld(Vector3 world)
    {
        Vector3 p = Engine.MainCamera!.WorldToScreen(world);
        Host.PointerMove(p.X, p.Y);
        return Frames(1);
    }

    public GameHarness Release()
    {
        Host.PointerUp();
        return Frames(1);
    }

    public Vector2 ScreenOf(int row, int col)
    {
        Vector3 world = WorldOf(row, col);
        Vector3 screen = Engine.MainCamera!.WorldToScreen(world);
        return new Vector2(screen.X, screen.Y);
    }

    public Vector3 WorldOf(int row, int col)
    {
        GameObject? block = Block(row, col);
        if (block is not null)
        {
            return block.Position;
        }

        return Host.Scene.Find("Holders/BlockBGHolders/" + BoardNames.BlockName(row, col))!.Position;
    }

    public GameObject? Block(int row, int col) => BlockHolder.FindChild(BoardNames.BlockName(row, col));

    public Block_State State(int row, int col) => Logic.logicMapBlockState[row, col];

    public string StartLink(int row, int col) => Logic.logicMapBlockStartState[row, col];

    public string EndLink(int row, int col) => Logic.logicMapBlockEndState[row, col];

    /// <summary>The name of the one child visual the cell's block shows, or "" when it shows none.</summary>
    public string Shown(int row, int col)
    {
        GameObject block = Block(row, col) ?? throw new InvalidOperationException("no block at " + row + "," + col);
        string shown = string.Empty;
        foreach (GameObject child in block.Children)
        {
            if (child.ActiveSelf)
            {
                Assert.True(shown.Length == 0, "more than one child visual shown on " + block.Name);
                shown = child.Name;
            }
        }

        return shown;
    }

    public Color32 TintOfShown(int row, int col)
    {
        GameObject block = Block(row, col)!;
        foreach (GameObject child in block.Children)
        {
            if (child.ActiveSelf)
            {
                return child.Sprite!.Tint;
            }
        }

        return default;
    }

    public List<string> BlockNames()
    {
        var names = new List<string>();
        foreach (GameObject child in BlockHolder.Children)
        {
            names.Add(child.Name);
        }

        return names;
    }

    public int SoundCount(string name)
    {
        int n = 0;
        foreach (string s in Sounds)
        {
            if (s == name)
            {
                n++;
            }
        }

        return n;
    }

    public void ClearSounds() => Host.Audio.ClearPlayed();

    /// <summary>The start cell of the mission being played.</summary>
    public (int Row, int Col) StartCell()
    {
        int[] cell = SUtils.GetLogicPosByName(SUtils.GetStartBlockName());
        return (cell[0], cell[1]);
    }

    /// <summary>A plain uncovered block beside the given cell.</summary>
    public (int Row, int Col) PlainNeighbour(int row, int col)
    {
        (int, int)[] around = [(row + 1, col), (row - 1, col), (row, col + 1), (row, col - 1)];
        foreach ((int r, int c) in around)
        {
            if (r >= 1 && r <= 6 && c >= 1 && c <= 13 && State(r, c) == Block_State.bsNormal)
            {
                return (r, c);
            }
        }

        throw new InvalidOperationException("no plain block beside " + row + "," + col);
    }

    /// <summary>How many blocks the catalogue gives a mission.</summary>
    public static int BlockCountOf(int mission)
    {
        int[,] map = SSettings.missionConfig[BoardNames.MissionKey(mission)].mapArray;
        int n = 0;
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                n += map[r, c] != 0 ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// Passes the mission without drawing it: the finger goes down on the start block, every
    /// waiting cell is marked covered, and the next drag frame finds the board complete.
    /// </summary>
    public GameHarness PassByForce()
    {
        string start = SUtils.GetStartBlockName();
        int[] cell = SUtils.GetLogicPosByName(start);
        Press(cell[0], cell[1]);
        Block_State[,] grid = Logic.logicMapBlockState;
        for (int r = 1; r <= 6; r++)
        {
            for (int c = 1; c <= 13; c++)
            {
                if (grid[r, c] is not (Block_State.bsNone or Block_State.bsDown or Block_State.bsDisable))
                {
                    grid[r, c] = Block_State.bsDrag;
                }
            }
        }

        Frames(1);
        Assert.Equal(GameState.PassCurrentMission, Game.currentState);
        return Release();
    }

    public void Dispose()
    {
        _log.Dispose();
        _context.Dispose();
    }
}
