/*
 * Checks how WindowGamepad turns the state of a physical pad into the game's own pad buttons. The
 * tests change a StandInPad, call Poll to pass its state to the engine's pad, and then run a
 * frame; only after that frame are presses and held buttons read. The last test sends the same
 * path through a whole game and passes mission 1 with it.
 */
using System.Numerics;
using Raylib_cs;
using Unbroken.Desktop;
using Unbroken.Flow;
using Unbroken.Platform;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.Input;

/// <summary>The window's gamepad reading, fed by a stand-in pad instead of raylib's.</summary>
public sealed class StandInGamepadTests
{
    /// <summary>
    /// The pad sits in slot 2, so the reader has to find it and cannot simply assume slot 0. The
    /// loop at the end compares every game button, so a raylib button that also set a second one
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.LeftFaceUp, PadButton.Up)]
    [InlineData(GamepadButton.LeftFaceDown, PadButton.Down)]
    [InlineData(GamepadButton.LeftFaceLeft, PadButton.Left)]
    [InlineData(GamepadButton.LeftFaceRight, PadButton.Right)]
    [InlineData(GamepadButton.RightFaceDown, PadButton.A)]
    [InlineData(GamepadButton.RightFaceRight, PadButton.B)]
    [InlineData(GamepadButton.RightFaceLeft, PadButton.X)]
    [InlineData(GamepadButton.RightFaceUp, PadButton.Y)]
    [InlineData(GamepadButton.MiddleRight, PadButton.Start)]
    public void EachButtonOfThePadIsTheGamesButtonInItsPlace(GamepadButton raylib, PadButton expected)
    {
        var host = new HeadlessHost();
        var pad = new StandInPad { Available = 2 };
        var reader = new WindowGamepad(host.Engine.Pad, pad);

        pad.Down.Add(raylib);
        reader.Poll();
        host.RunFrame();

        Assert.True(host.Engine.Pad.WasPressed(expected));
        Assert.True(host.Engine.Pad.IsConnected);
        foreach (PadButton other in Enum.GetValues<PadButton>())
        {
            Assert.Equal(other == expected, host.Engine.Pad.IsDown(other));
        }
    }

    /// <summary>
    /// The rows show that taking hold needs a firmer push than keeping hold: after 0.8 the
    /// direction survives at 0.4 but is let go at 0.3. Negative Y is up. A stick swung from right
    /// to up changes direction without passing through the centre, and a NaN on one axis gives no
    /// direction even with the other at 1.
    /// </summary>
    [Theory]
    // Stick positions over frames, and the direction held after the last one ("" for none).
    [InlineData("0.8,0.1", "Right")]
    [InlineData("-0.2,-0.9", "Up")]
    [InlineData("0.3,0.3", "")]
    [InlineData("0.8,0|0.4,0", "Right")]
    [InlineData("0.8,0|0.3,0", "")]
    [InlineData("0.8,0|0.1,-0.9", "Up")]
    [InlineData("NaN,1", "")]
    public void TheLeftStickPastItsDeadZoneHoldsADirection(string positions, string held)
    {
        var host = new HeadlessHost();
        var pad = new StandInPad { Available = 0 };
        var reader = new WindowGamepad(host.Engine.Pad, pad);
        foreach (string position in positions.Split('|'))
        {
            string[] xy = position.Split(',');
            // The invariant culture keeps "0.8" readable on machines whose decimal sign is a
            // comma.
            pad.Stick = new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
            reader.Poll();
            host.RunFrame();
        }

        // Joins all held buttons, so two directions at once would give a text with a comma and
        // fail.
        string actual = string.Join(",", Enum.GetValues<PadButton>().Where(b => host.Engine.Pad.IsDown(b)));
        Assert.Equal(held, actual);
    }

    [Fact]
    public void UnpluggingThePadLetsGoOfWhatItHeldAndAnotherPadTakesOver()
    {
        var host = new HeadlessHost();
        var pad = new StandInPad { Available = 0 };
        var reader = new WindowGamepad(host.Engine.Pad, pad);
        pad.Down.Add(GamepadButton.RightFaceDown);
        reader.Poll();
        host.RunFrame();
        Assert.True(host.Engine.Pad.IsDown(PadButton.A));

        // The button stays in Down, but no slot matches -1 any more, so the reader must let go of
        // A because the pad is gone and not because the button came up.
        pad.Available = -1;
        reader.Poll();
        host.RunFrame();
        Assert.False(host.Engine.Pad.IsDown(PadButton.A));
        Assert.False(host.Engine.Pad.IsConnected);

        // A pad in another slot appears with A already held. It must count as a fresh press, which
        // works only if unplugging cleared the old state.
        pad.Available = 3;
        reader.Poll();
        host.RunFrame();
        Assert.True(host.Engine.Pad.WasPressed(PadButton.A));
    }

    [Fact]
    public void TheStandInPadPlaysAStrokeThatPassesTheFirstMission()
    {
        using var game = new GameHarness(boot: false);
        var pad = new StandInPad { Available = 0 };
        var reader = new WindowGamepad(game.Engine.Pad, pad);
        game.Frames(3);

        // The D-pad twice, then the stick once; each held for a few frames and let go.
        foreach (bool stick in new[] { false, false, true })
        {
            if (stick)
            {
                pad.Stick = new Vector2(1f, 0f);
            }
            else
            {
                pad.Down.Add(GamepadButton.LeftFaceRight);
            }

            for (int i = 0; i < 3; i++)
            {
                reader.Poll();
                game.Frames(1);
            }

            // Letting go and polling again ends the hold, so the next push in the same direction
            // is a new press. Three pushes then give the three steps that mission 1 needs.
            pad.Down.Clear();
            pad.Stick = Vector2.Zero;
            reader.Poll();
            game.Frames(2);
        }

        game.Frames(4);
        Assert.Equal(GameState.PassCurrentMission, game.Game.currentState);
    }

    /// <summary>
    /// One pad whose slot is Available; the default of -1 means none is plugged in. Queries for
    /// other slots answer as absent, with no button down and axes at 0.
    /// </summary>
    private sealed class StandInPad : IGamepadSource
    {
        public int Available { get; set; } = -1;

        public HashSet<GamepadButton> Down { get; } = [];

        public Vector2 Stick { get; set; }

        public bool IsAvailable(int pad) => pad == Available;

        public bool IsButtonDown(int pad, GamepadButton button) => pad == Available && Down.Contains(button);

        /// <summary>
        /// Only the left stick's two axes carry a value; any other axis rests at 0.
        /// </summary>
        public float Axis(int pad, GamepadAxis axis) => pad != Available ? 0f : axis == GamepadAxis.LeftX ? Stick.X : axis == GamepadAxis.LeftY ? Stick.Y : 0f;
    }
}
