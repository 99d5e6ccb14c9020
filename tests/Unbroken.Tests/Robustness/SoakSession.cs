using System.Numerics;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.Tests.Desktop;
using Unbroken.UI;

namespace Unbroken.Tests.Robustness;

/// <summary>
/// One long game on the headless host, played at random the way a restless player would: strokes
/// that wander and are thrown away, strokes that solve the mission and pass it, the settings
/// panel opened to switch music and sounds and to choose another mission. Everything runs in one
/// game, so whatever piles up over an hour of play shows.
/// </summary>
internal sealed class SoakSession : IDisposable
{
    private const string Settings = "Panel_Game/Button_Settings";
    private const string Continue = "Panel_PassMission/Button_PassMission";
    private static readonly string[] SettingsButtons =
        ["Panel_Settings/Button_Music", "Panel_Settings/Button_Sound", "Panel_Settings/Button_Left", "Panel_Settings/Button_Right"];

    private readonly Random _random;
    private readonly MemoryLogSink _log;
    private readonly GameContext _context;
    private readonly Dictionary<int, IReadOnlyList<(int Row, int Col)>> _solutions = [];
    private string? _fault;

    public SoakSession(int seed)
    {
        _random = new Random(seed);
        _context = GameContext.Enter();
        _log = Log.Capture();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CURRENT_MISSION", 1);
        prefs.SetInt("MAX_MISSION", 1);
        Host = new HeadlessHost();
        Host.Engine.ErrorReported += message => _fault ??= message;
        UnbrokenGame.Populate(Host.Engine, prefs);
        for (int mission = 1; mission <= 80; mission++)
        {
            _solutions[mission] = MissionPaths.Solution(mission);
        }

        Run(120);
    }

    public HeadlessHost Host { get; }

    public long Frames { get; private set; }

    public int Passes { get; private set; }

    public int Strokes { get; private set; }

    public int SettingsVisits { get; private set; }

    /// <summary>The first error the engine or the log reported, or null.</summary>
    public string? Fault => _fault;

    /// <summary>Plays until <paramref name="frames"/> more frames have run, or a fault.</summary>
    public void Play(long frames)
    {
        long end = Frames + frames;
        while (Frames < end && _fault is null)
        {
            switch (SGameManager.Instance.currentState)
            {
                case GameState.PassCurrentMission:
                    Run(_random.Next(20, 90));
                    Click(Continue);
                    Run(_random.Next(2, 40));
                    PastTheEndCard();
                    Passes++;
                    break;
                case GameState.OpenSettings:
                    PlaySettings();
                    break;
                default:
                    int roll = _random.Next(100);
                    if (roll < 6)
                    {
                        Click(Settings);
                        SettingsVisits++;
                    }
                    else if (roll < 40)
                    {
                        Solve();
                    }
                    else if (roll < 90)
                    {
                        Wander();
                    }
                    else
                    {
                        Run(_random.Next(1, 240));
                    }

                    break;
            }

            CheckLog();
        }
    }

    /// <summary>Lifts the finger, leaves any panel and lets every sound and effect run out.</summary>
    public void Settle()
    {
        Host.PointerUp();
        Run(2);
        for (int i = 0; i < 10 && SGameManager.Instance.currentState != GameState.Playing_WaitOperation; i++)
        {
            if (SGameManager.Instance.currentState == GameState.OpenSettings)
            {
                Click("Panel_Settings/Button_Close");
            }
            else if (SGameManager.Instance.currentState == GameState.PassCurrentMission)
            {
                Run(60);
                Click(Continue);
                Run(2);
                PastTheEndCard();
            }

            Run(60);
        }

        Run(600);

        // The start hint chimes now and then on an idle board; its sound object lives as long as
        // the chime, so wait for a moment between chimes rather than count one in passing.
        for (int i = 0; i < 600 && CountObjects().Sounds > 0; i++)
        {
            Run(1);
        }

        CheckLog();
    }

    /// <summary>
    /// <see cref="Settle"/>, then <paramref name="mission"/> chosen in the settings panel, so two
    /// moments of the game can be compared on the same board.
    /// </summary>
    public void SettleOn(int mission)
    {
        Settle();
        Click(Settings);
        for (int i = 0; i < 160 && SGameManager.Instance.currentMission != mission; i++)
        {
            Click(SGameManager.Instance.currentMission > mission ? "Panel_Settings/Button_Left" : "Panel_Settings/Button_Right");
        }

        Click("Panel_Settings/Button_Close");
        Settle();
    }

    /// <summary>Objects in the scene outside the board, and the board's blocks.</summary>
    public (int Others, int Blocks, int Sounds) CountObjects()
    {
        GameObject board = Host.Scene.Find("Holders/BlockHolders")!;
        int blocks = board.Children.Count;
        int all = 0;
        int sounds = 0;
        foreach (GameObject root in Host.Scene.Roots)
        {
            Count(root, board, ref all, ref sounds);
        }

        return (all, blocks, sounds);
    }

    /// <summary>Handlers registered on the event bus, over every event.</summary>
    public static int CountHandlers()
    {
        int n = SEventManager.CountGlobalHandlers;
        for (SEventManager.EVENT ev = SEventManager.EVENT.BEGIN + 1; ev < SEventManager.EVENT.END; ev++)
        {
            n += SEventManager.CountHandlers(ev);
        }

        return n;
    }

    public void Dispose()
    {
        _log.Dispose();
        _context.Dispose();
    }

    private static void Count(GameObject obj, GameObject board, ref int all, ref int sounds)
    {
        if (ReferenceEquals(obj, board))
        {
            return;
        }

        all++;
        if (obj.Name.StartsWith("Audio:", StringComparison.Ordinal))
        {
            sounds++;
        }

        foreach (GameObject child in obj.Children)
        {
            Count(child, board, ref all, ref sounds);
        }
    }

    // The last mission's Continue brings the end card, which stands over everything until the
    // player goes on from it.
    private void PastTheEndCard()
    {
        if (SUIEndPanel.Instance is { isOpen: true })
        {
            Run(_random.Next(20, 90));
            Click(SUIEndPanel.PanelName + "/" + SUIEndPanel.ButtonContinueName);
            Run(_random.Next(2, 40));
        }
    }

    private void PlaySettings()
    {
        int clicks = _random.Next(0, 6);
        for (int i = 0; i < clicks; i++)
        {
            Click(SettingsButtons[_random.Next(SettingsButtons.Length)]);
            Run(_random.Next(1, 10));
        }

        Click("Panel_Settings/Button_Close");
        Run(_random.Next(1, 30));
    }

    // The mission's solution drawn at a player's pace, now and then given up half-way.
    private void Solve()
    {
        IReadOnlyList<(int Row, int Col)> path = SolutionOf(SGameManager.Instance.currentMission);
        if (!Press(path[0].Row, path[0].Col))
        {
            Run(1);
            return;
        }

        Strokes++;
        int giveUpAt = _random.Next(4) == 0 ? _random.Next(1, path.Count) : path.Count;
        for (int i = 1; i < giveUpAt; i++)
        {
            int dwell = _random.Next(1, 5);
            for (int f = 0; f < dwell; f++)
            {
                MoveTo(path[i].Row, path[i].Col, jitter: 0.3f);
            }
        }

        Run(_random.Next(1, 5));
        Host.PointerUp();
        Run(1);
    }

    // Presses the start block and drags about its neighbourhood, forward, back and off the board.
    private void Wander()
    {
        string start = SUtils.GetStartBlockName();
        if (!BoardNames.TryParseBlockName(start, out int row, out int col) || !Press(row, col))
        {
            Run(1);
            return;
        }

        Strokes++;
        int frames = _random.Next(5, 400);
        for (int f = 0; f < frames; f++)
        {
            if (_random.Next(4) == 0)
            {
                row = Math.Clamp(row + _random.Next(-1, 2), 0, 7);
                col = Math.Clamp(col + _random.Next(-1, 2), 0, 14);
            }

            MoveTo(row, col, jitter: 0.7f);
        }

        Host.PointerUp();
        Run(1);
    }

    private bool Press(int row, int col)
    {
        if (!UnbrokenGame.CellToScreen(Host.Engine, row, col, out Vector2 p))
        {
            return false;
        }

        Host.PointerDown(p.X, p.Y);
        Run(1);
        return true;
    }

    private void MoveTo(int row, int col, float jitter)
    {
        Camera camera = Host.Engine.MainCamera!;
        Vector3 world = Vector3.Zero;
        if (UnbrokenGame.CellToScreen(Host.Engine, Math.Clamp(row, 1, 6), Math.Clamp(col, 1, 13), out Vector2 p))
        {
            world = camera.ScreenToWorld(new Vector3(p, 0));
        }

        // Cells off the field lie beyond the edge of the one nearest them.
        world += new Vector3((col - Math.Clamp(col, 1, 13)) * 1.2f, (row - Math.Clamp(row, 1, 6)) * 1.2f, 0);
        world += new Vector3((float)(_random.NextDouble() - 0.5) * jitter, (float)(_random.NextDouble() - 0.5) * jitter, 0);
        Vector3 screen = camera.WorldToScreen(world);
        Host.PointerMove(screen.X, screen.Y);
        Run(1);
    }

    private void Click(string path)
    {
        GameObject? button = Host.Scene.Find("Canvas/" + path);
        if (button is null || !button.ActiveInHierarchy)
        {
            Run(1);
            return;
        }

        Vector2 p = button.GetComponent<UIRect>()!.GetScreenRect().Center;
        Host.PointerMove(p.X, p.Y);
        Host.PointerDown(p.X, p.Y);
        Run(1);
        Host.PointerUp();
        Run(1);
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame();
        }

        Frames += frames;
    }

    // The capture keeps every line and the silent device every sound played, so both are read
    // and emptied as play goes on: they are the test's records, not the game's.
    private void CheckLog()
    {
        Host.Audio.ClearPlayed();
        if (_fault is null && _log.Errors.Count > 0)
        {
            _fault = _log.Errors[0];
        }

        _log.Clear();
    }

    private IReadOnlyList<(int Row, int Col)> SolutionOf(int mission) => _solutions[mission];
}
