/*
 * Plays the game on the headless host from input scripts and checks that keys, gamepad and mouse
 * act on the board and the settings card as they should. A test builds a GameHarness, feeds it
 * script lines through ScriptAndSnapshotTests.Play, and then reads the game's state, its sounds or
 * its block grid. A second Play on the same harness carries on from where the first stopped, which
 * is how set-up and tested input are kept apart. Describe, Covered and StrokeSounds turn the game
 * into values that can be compared. The tap-order test drives a bare KeyInput instead, with no
 * game around it.
 */
using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.Tests.Game;
using Unbroken.UI;

namespace Unbroken.Tests.Input;

/// <summary>The keyboard and the gamepad in the game, played through input scripts on the headless host.</summary>
public sealed class KeyboardPlayTests
{
    // Mission 1 is one row: the start block at 3 6, then 3 7, 3 8 and 3 9.
    private const string StrokeTwo = "wait 2\nkey Right\nwait 3\nkey Right\nwait 3\n";

    /// <summary>
    /// Three steps fill mission 1's four blocks, since the start block is covered by the first of
    /// them. The keyboard run takes each step from a different source (arrow, letter, pad) to show
    /// that they extend one and the same stroke, and the two sound lists must match in order as
    /// well as in content.
    /// </summary>
    [Fact]
    public void AKeyboardStrokePassesAMissionWithTheSoundsOfTheSameMouseStroke()
    {
        using var mouse = new GameHarness(boot: false);
        ScriptAndSnapshotTests.Play(mouse, "wait 2\npress cell 3 6\ndrag cell 3 7\ndrag cell 3 8\ndrag cell 3 9\nhold 3\nrelease\nwait 2\n");
        List<string> mouseSounds = StrokeSounds(mouse);

        // The mouse run's sounds are already copied into a list here, so nothing the second game
        // plays can get into them. Both harnesses are disposed at the end of the method, this one
        // first.
        using var keys = new GameHarness(boot: false);
        ScriptAndSnapshotTests.Play(keys, "wait 2\nkey Right\nkey D\npad Right\nwait 6\n");

        Assert.Equal(GameState.PassCurrentMission, keys.Game.currentState);
        // The mission number moves on at the moment of passing, so it already reads 2 while the
        // pass panel is still up.
        Assert.Equal(2, keys.Game.currentMission);
        Assert.Equal(mouseSounds, StrokeSounds(keys));
        // The stroke ended by passing and not by a release, so this checks that the keys leave no
        // finger down on the board.
        Assert.False(keys.Engine.Input.IsDown);
    }

    /// <summary>
    /// The expected text is a piece of Describe's line, so a piece naming several values must keep
    /// that method's order. The space after a number makes it match whole: "mission=1 " does not
    /// match mission=12. In the held-key rows, 16 frames give only the first press (start plus one
    /// is 2 blocks), 22 frames pass the repeat at frame 18 (3 blocks), and 30 frames also pass the
    /// one at 25.5 (4 blocks).
    /// </summary>
    [Theory]
    // On the board.
    [InlineData("", StrokeTwo, "stroke=3 ")]
    [InlineData("", StrokeTwo + "key Backspace\nwait 3\n", "stroke=2 ")]
    [InlineData("", StrokeTwo + "key Left\nwait 3\n", "stroke=2 ")]
    [InlineData("", StrokeTwo + "key Up\nwait 3\n", "stroke=3 ")]
    [InlineData("", StrokeTwo + "key R\nwait 3\n", "stroke=0 ")]
    [InlineData("", StrokeTwo + "pad B\nwait 3\n", "stroke=2 ")]
    [InlineData("", StrokeTwo + "pad Y\nwait 3\n", "stroke=0 ")]
    [InlineData("", "wait 2\nkey Left\nwait 3\n", "stroke=1 ")]
    [InlineData("", "wait 2\nkey Backspace\nwait 3\n", "stroke=0 ")]
    [InlineData("", "wait 2\nkey M\nwait 2\n", "music=True sound=True settings=False")]
    [InlineData("", "wait 2\nkey Escape\nwait 2\n", "settings=True")]
    [InlineData("", "wait 2\npad Start\nwait 2\n", "settings=True")]
    [InlineData("", "wait 2\nkey Enter\nwait 2\n", "Playing_WaitOperation mission=1 ")]
    // A key held down repeats after about 0.3 s: 0.3 s is 18 frames, then one more every 7.5.
    [InlineData("", "wait 2\nkeydown Right\nwait 16\nkeyup Right\nwait 3\n", "stroke=2 ")]
    [InlineData("", "wait 2\nkeydown Right\nwait 22\nkeyup Right\nwait 3\n", "stroke=3 ")]
    [InlineData("", "wait 2\nkeydown Right\nwait 30\nkeyup Right\nwait 3\n", "stroke=4 ")]
    // In the settings panel.
    [InlineData("key Escape", "key Escape\nwait 2\n", "settings=False")]
    [InlineData("key Escape", "pad B\nwait 2\n", "settings=False")]
    [InlineData("key Escape", "key Right\nwait 2\n", "mission=3 ")]
    [InlineData("key Escape", "pad Left\nwait 2\n", "mission=1 ")]
    [InlineData("key Escape", "key M\nwait 2\n", "music=False sound=True settings=True")]
    [InlineData("key Escape", "key S\nwait 2\n", "music=True sound=False settings=True")]
    [InlineData("key Escape", "key W\nkey A\nkey Backspace\nwait 2\n", "mission=2 stroke=0 music=True sound=True settings=True focus= ")]
    [InlineData("key Escape", "key Tab\nwait 1\n", "focus=Panel_Settings/Button_Close")]
    [InlineData("key Escape", "key Tab\nkey Tab\nkey Enter\nwait 2\n", "music=False sound=True settings=True focus=Panel_Settings/Button_Music")]
    // The ring goes round to the last button, the help card's, which Space presses: the card covers the panel.
    [InlineData("key Escape", "key Shift+Tab\nkey Space\nwait 2\n", "OpenSettings mission=2 stroke=0 music=True sound=True settings=False focus= ")]
    [InlineData("key Escape", "pad Down\npad Down\npad Down\npad A\nwait 2\n", "music=True sound=False settings=True focus=Panel_Settings/Button_Sound")]
    [InlineData("key Escape", "key Up\nwait 1\n", "focus=Panel_Settings/Button_Help")]
    public void EachKeyDoesItsPartInEachState(string setUp, string keys, string expected)
    {
        // The board cases play mission 1 (one row of four); the settings cases start on mission 2
        // so both mission buttons have somewhere to go.
        using var game = new GameHarness(currentMission: setUp.Length == 0 ? 1 : 2, maxMission: 5, boot: false);
        // A board case has an empty set-up, which leaves a blank line in the script, so these
        // cases also rely on blank lines being accepted. The wait after the set-up lets the panel
        // open before the tested keys arrive.
        ScriptAndSnapshotTests.Play(game, "wait 3\n" + setUp + "\nwait 2\n" + keys);

        // The whole line doubles as the failure message, so a failing row shows each value and not
        // just the one it looked for.
        string state = Describe(game);
        Assert.True(state.Contains(expected, StringComparison.Ordinal), state);
    }

    // Every way the board comes back into play: the keys, the pad and the mouse must all draw on
    // it as they do on a fresh board. A mission chosen in the settings card is mission 2 and back
    // again, so every case plays mission 1's one row.
    public static readonly TheoryData<string, string, int> StatesAndInputs = Cross(
        [
            "",
            "key Escape\nwait 2\nkey Escape",
            "pad Start\nwait 2\npad B",
            "click Panel_Game/Button_Settings\nwait 2\nclick Panel_Settings/Button_Close",
            "key Escape\nwait 2\nkey Right\nwait 2\nkey Left\nwait 2\nkey Escape",
            "click Panel_Game/Button_Settings\nwait 2\nclick Panel_Settings/Button_Right\nwait 2\nclick Panel_Settings/Button_Left\nwait 2\nclick Panel_Settings/Button_Close",
        ],
        [
            ("key Right\nwait 3\nkey D", 3),
            ("pad Right\nwait 3\npad Right", 3),
            ("key Right\nwait 3\nkey Right\nwait 3\nkey Backspace", 2),
            ("pad Right\nwait 3\npad Right\nwait 3\npad B", 2),
            ("key Right\nwait 3\nkey R", 0),
            ("pad Right\nwait 3\npad Y", 0),
            ("press cell 3 6\ndrag cell 3 7\ndrag cell 3 8\nhold 2", 3),
        ]);

    /// <summary>
    /// Six ways back to the board times seven inputs make 42 cases. The expected count depends on
    /// the input alone, which is the point: how the board was reached must make no difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(StatesAndInputs))]
    public void KeysPadAndMouseDrawInEveryStateTheBoardIsPlayedIn(string setUp, string input, int stroke)
    {
        using var game = new GameHarness(currentMission: 1, maxMission: 5, boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\n" + setUp + "\nwait 3\n");
        // These two checks stand between the set-up and the input, so a set-up that ends on the
        // wrong mission or on a board that takes no stroke fails here and is not mistaken for an
        // input that drew nothing.
        Assert.Equal(1, game.Game.currentMission);
        Assert.True(game.Game.acceptsStroke, game.Game.currentState.ToString());

        ScriptAndSnapshotTests.Play(game, input + "\nwait 3\n");

        // The mouse case never releases its button, so its three blocks are still covered when
        // they are counted.
        Assert.Equal(stroke, Covered(game));
    }

    // What the window hands over between two frames (R+ is Right going down, R- it going up;
    // L is Left, S Shift, T Tab), and each of the next frames as the game reads it: the keys
    // pressed in that frame, then '*' for each key still held at its end.
    [Theory]
    [InlineData("R+ R-", "R|||")]
    [InlineData("R+ R- R+ R- R+ R-", "R|R|R||")]
    [InlineData("R+", "R*|*|*")]
    [InlineData("R+ R- R+", "R|R*|*")]
    [InlineData("R- R- R+", "R*|*")]
    [InlineData("R+ R- L+ L- R+ R-", "R|L|R||")]
    [InlineData("L+ R+ L- R-", "L*|R||")]
    [InlineData("S+ T+ S- T-", "ST||")]
    [InlineData("S+ T+ T- T+ T- S-", "ST*|T||")]
    public void EveryTapBetweenTwoFramesIsAPressOfItsOwnInTheOrderItCame(string events, string frames)
    {
        // The events all go in before the first Process call, as if they had arrived within a
        // single frame. In "L+ R+ L- R-" the first frame takes only L going down, so L is still
        // held at its end; the second takes R going down and both releases, which gives "L*|R|"
        // and then a quiet frame. A release of a key that is not down, as in "R- R- R+", uses up
        // no frame.
        var keys = new KeyInput();
        foreach (string e in events.Split(' '))
        {
            if (e[1] == '+')
            {
                keys.KeyDown(KeyOf(e[0]));
            }
            else
            {
                keys.KeyUp(KeyOf(e[0]));
            }
        }

        var seen = new List<string>();
        // The expected text sets how many frames are run, so its empty tail is checked too: "R|||"
        // is four frames, the last three of which must show no press and no held key.
        for (int frame = 0; frame < frames.Split('|').Length; frame++)
        {
            // Time is given in seconds at 60 frames a second. The longest case ends at 4/60 s,
            // well short of the 0.3 s after which a held key repeats, so a second press seen here
            // can only come from a second tap.
            keys.Process(frame / 60.0);
            string pressed = "";
            int held = 0;
            // Letters come out in this fixed order and not in order of arrival, so keys pressed in
            // the same frame must be written in the expected text as R, L, S, T.
            foreach (char k in "RLST")
            {
                pressed += keys.WasPressed(KeyOf(k)) ? k.ToString() : "";
                held += keys.IsDown(KeyOf(k)) ? 1 : 0;
            }

            seen.Add(pressed + new string('*', held));
        }

        Assert.Equal(frames, string.Join('|', seen));
    }

    /// <summary>
    /// The same queueing of taps, now through a whole game. Mission 1 passes only when all three
    /// steps are drawn, so losing one tap, or merging two of them, would leave the state short of
    /// PassCurrentMission.
    /// </summary>
    [Fact]
    public void ThreeTapsBetweenTwoFramesDrawThreeSteps()
    {
        using var game = new GameHarness(boot: false);
        game.Frames(3);
        for (int i = 0; i < 3; i++)
        {
            game.Engine.Keys.KeyDown(Key.Right);
            game.Engine.Keys.KeyUp(Key.Right);
        }

        // Each tap needs a frame of its own, so three frames go to the steps and the rest leave
        // room for the pass to register.
        game.Frames(8);

        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
    }

    /// <summary>
    /// The pass panel has to be open before the tested key is sent, so the mission is first played
    /// through and the state checked. The key must then start mission 2 and also close the panel.
    /// </summary>
    [Theory]
    [InlineData("key Enter")]
    [InlineData("key Space")]
    [InlineData("pad A")]
    public void EnterSpaceAndPadAContinueFromThePassPanel(string key)
    {
        using var game = new GameHarness(boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 2\nkey Right\nkey Right\nkey Right\nwait 6\n");
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
        game.ClearSounds();

        ScriptAndSnapshotTests.Play(game, key + "\nwait 3\n");

        Assert.Equal(GameState.Playing_WaitOperation, game.Game.currentState);
        Assert.Equal(2, game.Game.currentMission);
        Assert.False(game.Host.Scene.Find("Canvas/Panel_PassMission")!.ActiveInHierarchy);
    }

    /// <summary>
    /// The keys first cover 3 6 and 3 7. The mouse press then has to drop that stroke and begin its
    /// own on the start block, and the two Right keys that follow must not extend it.
    /// </summary>
    [Fact]
    public void AMousePressLiftsAKeyboardStrokeAndKeysDoNothingDuringAMouseDrag()
    {
        using var game = new GameHarness(boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 2\nkey Right\nwait 3\n");
        Assert.Equal(Block_State.bsDown, game.State(3, 7));
        game.ClearSounds();

        // The press lands on the start block: the keys' stroke lifts, the mouse's begins.
        ScriptAndSnapshotTests.Play(game, "press cell 3 6\nkey Right\nkey Right\nwait 3\n");

        // Exactly two sounds: the keys' stroke being lifted, then the mouse's first block. A key
        // step taken during the drag would add another. StartBlockRemind is filtered out so that
        // its timing cannot upset the comparison.
        Assert.Equal(["MouseUp", "BlockForward"], game.Sounds.Where(s => s != "StartBlockRemind"));
        Assert.Equal(Block_State.bsDown, game.State(3, 6));
        Assert.NotEqual(Block_State.bsDown, game.State(3, 7));
        Assert.False(game.Engine.Input.IsKeyFinger);
    }

    /// <summary>
    /// Escape first opens the settings card and then closes it, and each press must sound once, as
    /// a click on the matching button would.
    /// </summary>
    [Fact]
    public void AKeyPressOfAButtonIsItsClickWithItsSound()
    {
        using var game = new GameHarness(boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\n");
        game.ClearSounds();

        ScriptAndSnapshotTests.Play(game, "key Escape\nwait 2\nkey Escape\nwait 2\n");

        Assert.Equal(["Button_Click", "Button_Click"], game.Sounds.Where(s => s != "StartBlockRemind"));
    }

    /// <summary>
    /// A letter without an arm of its own becomes Tab, so a new key in the event strings needs a
    /// new arm here and a place in the "RLST" loop.
    /// </summary>
    private static Key KeyOf(char k) => k switch
    {
        'R' => Key.Right,
        'L' => Key.Left,
        'S' => Key.Shift,
        _ => Key.Tab,
    };

    /// <summary>
    /// Pairs each set-up with each input, so one more set-up adds a case for every input.
    /// </summary>
    private static TheoryData<string, string, int> Cross(string[] setUps, (string Input, int Stroke)[] inputs)
    {
        var data = new TheoryData<string, string, int>();
        foreach (string setUp in setUps)
        {
            foreach ((string input, int stroke) in inputs)
            {
                data.Add(setUp, input, stroke);
            }
        }

        return data;
    }

    /// <summary>
    /// Counts blocks in either state a stroke can give them, the start block included: a stroke of
    /// two steps counts 3, and a lifted stroke counts 0.
    /// </summary>
    private static int Covered(GameHarness game)
    {
        int covered = 0;
        foreach (Block_State state in game.Logic.logicMapBlockState)
        {
            covered += state is Block_State.bsDown or Block_State.bsDrag ? 1 : 0;
        }

        return covered;
    }

    /// <summary>
    /// Drops the two sounds that do not come from drawing, so runs of different lengths can be
    /// compared. The result is a new list, detached from the game's own.
    /// </summary>
    private static List<string> StrokeSounds(GameHarness game) =>
        game.Sounds.Where(s => s is not ("StartBlockRemind" or "BGM")).ToList();

    /// <summary>
    /// Writes the state as one line of name=value pairs for the key table to search. Each value is
    /// followed by a space, the last one too, so "focus= " can be told from a focus that has a
    /// path. The stroke is counted as in Covered.
    /// </summary>
    private static string Describe(GameHarness game)
    {
        SGameManager manager = game.Game;
        int covered = 0;
        Block_State[,] states = game.Logic.logicMapBlockState;
        for (int r = 0; r < states.GetLength(0); r++)
        {
            for (int c = 0; c < states.GetLength(1); c++)
            {
                covered += states[r, c] is Block_State.bsDown or Block_State.bsDrag ? 1 : 0;
            }
        }

        Canvas canvas = game.Host.Scene.Find("Canvas")!.GetComponent<Canvas>()!;
        // An empty text means that no button has the focus.
        string focus = canvas.Focused is { } f ? PathUnderCanvas(f.GameObject) : "";
        bool settings = game.Host.Scene.Find("Canvas/Panel_Settings")!.ActiveInHierarchy;
        return manager.currentState + " mission=" + manager.currentMission + " stroke=" + covered
            + " music=" + SPlayerData.Instance.isMusicOn + " sound=" + SPlayerData.Instance.isSoundOn
            + " settings=" + settings + " focus=" + focus + " ";
    }

    /// <summary>
    /// Builds the path the way scripts name buttons, such as Panel_Settings/Button_Close. It climbs
    /// from the object to its parents and stops before the canvas, whose name is left out, or at a
    /// root if there is no canvas above.
    /// </summary>
    private static string PathUnderCanvas(GameObject obj)
    {
        string path = obj.Name;
        for (GameObject? p = obj.Parent; p is not null && p.Name != SGameCanvas.CanvasName; p = p.Parent)
        {
            path = p.Name + "/" + path;
        }

        return path;
    }
}
