/*
 * Feeds short scripts to InputScript.Parse, or through a file to InputScript.Load, and checks the
 * steps, frame counts and errors that come back. Mistakes are returned in the script's own error
 * list rather than thrown, so a test reads Steps, Errors or IsValid off the result. The parser
 * follows the finger from line to line: whether a press, drag, hold, release or click is accepted
 * depends on the lines before it, while key and pad commands are accepted in either state.
 */
using Unbroken.Platform;

namespace Unbroken.Tests.Services;

public sealed class InputScriptTests
{
    [Fact]
    public void ReadsEveryCommandWithLineNumbersSkippingBlanksAndComments()
    {
        const string text = """
            # solve the first board
            wait 3

            press cell 3 6      # start block
            drag cell 3 7
            	drag   px 640.5  -2
            hold 10
            release
            click Panel_Game/Button_Settings
            wait 1
            """;

        var script = InputScript.Parse(text.Replace("\n", "\r\n", StringComparison.Ordinal));

        Assert.Empty(script.Errors);
        // After the kind come the line number, the frames, the point and the button path. Press,
        // drag and release last one frame and a click two; wait and hold last the number they are
        // given.
        Assert.Equal(
            [
                new ScriptStep(ScriptStepKind.Wait, 2, 3, default, ""),
                new ScriptStep(ScriptStepKind.Press, 4, 1, ScriptPoint.Cell(3, 6), ""),
                new ScriptStep(ScriptStepKind.Drag, 5, 1, ScriptPoint.Cell(3, 7), ""),
                new ScriptStep(ScriptStepKind.Drag, 6, 1, ScriptPoint.Pixels(640.5f, -2f), ""),
                new ScriptStep(ScriptStepKind.Hold, 7, 10, default, ""),
                new ScriptStep(ScriptStepKind.Release, 8, 1, default, ""),
                new ScriptStep(ScriptStepKind.Click, 9, 2, default, "Panel_Game/Button_Settings"),
                new ScriptStep(ScriptStepKind.Wait, 10, 1, default, ""),
            ],
            script.Steps);
        // The sum of the eight steps in order: 3 + 1 + 1 + 1 + 10 + 1 + 2 + 1.
        Assert.Equal(20, script.FrameCount);
    }

    [Theory]
    [InlineData("key Up", ScriptStepKind.Key, Key.Up, false)]
    [InlineData("key ENTER", ScriptStepKind.Key, Key.Enter, false)]
    [InlineData("key shift+tab", ScriptStepKind.Key, Key.Tab, true)]
    [InlineData("key Shift+Tab", ScriptStepKind.Key, Key.Tab, true)]
    [InlineData("keydown backspace", ScriptStepKind.KeyDown, Key.Backspace, false)]
    [InlineData("keyup f11", ScriptStepKind.KeyUp, Key.F11, false)]
    [InlineData("key h", ScriptStepKind.Key, Key.H, false)]
    [InlineData("key Escape", ScriptStepKind.Key, Key.Escape, false)]
    public void KeyCommandsNameTheirKeyInAnyCase(string line, ScriptStepKind kind, Key key, bool shift)
    {
        ScriptStep step = Assert.Single(InputScript.Parse(line).Steps);

        // Shift is a flag beside the key: "shift+tab" gives Key.Tab with WithShift true, not a key
        // of its own.
        Assert.Equal((kind, key, shift), (step.Kind, step.Key, step.WithShift));
        // A whole key stroke takes two frames, while keydown and keyup take one each.
        Assert.Equal(kind == ScriptStepKind.Key ? 2 : 1, step.Frames);
    }

    [Theory]
    [InlineData("pad a", PadButton.A)]
    [InlineData("pad START", PadButton.Start)]
    [InlineData("pad Left", PadButton.Left)]
    [InlineData("pad x", PadButton.X)]
    public void PadCommandsNameTheirButtonInAnyCase(string line, PadButton button)
    {
        ScriptStep step = Assert.Single(InputScript.Parse(line).Steps);

        Assert.Equal((ScriptStepKind.Pad, button, 2), (step.Kind, step.PadButton, step.Frames));
    }

    [Fact]
    public void KeysWorkWhetherTheFingerIsUpOrDown()
    {
        var script = InputScript.Parse("key Up\npress cell 3 6\nkey Down\nkeydown R\nhold 2\nrpress\nkeyup R\nrelease\npad B\nrpress");

        Assert.True(script.IsValid, string.Join("; ", script.Errors));
    }

    [Fact]
    public void EmptyScriptIsValidAndHasNoSteps()
    {
        var script = InputScript.Parse("\n# nothing\n   \n");
        Assert.True(script.IsValid);
        Assert.Empty(script.Steps);
    }

    /// <summary>
    /// Each row holds a script, the line at fault and the message or a part of it. Command words
    /// must be in lower case, unlike key names, so "PRESS" is unknown. Cells count from 1, which
    /// puts row 0 off the board as well as row 7 and column 14. Pixel numbers are plain decimals
    /// with a point: an exponent, a comma, NaN and Infinity are refused.
    /// </summary>
    [Theory]
    [InlineData("jump 3", 1, "unknown command \"jump\"")]
    [InlineData("PRESS cell 1 1", 1, "unknown command \"PRESS\"")]
    [InlineData("press", 1, "press takes \"cell ROW COL\" or \"px X Y\"")]
    [InlineData("press cell 3", 1, "press takes \"cell ROW COL\" or \"px X Y\"")]
    [InlineData("press cell 3 6 7", 1, "press takes \"cell ROW COL\" or \"px X Y\"")]
    [InlineData("press block 3 6", 1, "press takes \"cell ROW COL\" or \"px X Y\"")]
    [InlineData("press cell a 6", 1, "cell takes two whole numbers")]
    [InlineData("press cell 2.5 6", 1, "cell takes two whole numbers")]
    [InlineData("press cell 0 6", 1, "cell 0 6 is off the board")]
    [InlineData("press cell 7 6", 1, "cell 7 6 is off the board")]
    [InlineData("press cell 3 14", 1, "cell 3 14 is off the board")]
    [InlineData("press px 10 NaN", 1, "px takes two numbers")]
    [InlineData("press px Infinity 1", 1, "px takes two numbers")]
    [InlineData("press px 1e3 1", 1, "px takes two numbers")]
    [InlineData("press px 1,5 1", 1, "px takes two numbers")]
    [InlineData("wait", 1, "wait takes one whole number of frames")]
    [InlineData("wait 0", 1, "wait takes one whole number of frames")]
    [InlineData("wait -3", 1, "wait takes one whole number of frames")]
    [InlineData("wait 2 3", 1, "wait takes one whole number of frames")]
    [InlineData("wait 1000001", 1, "wait takes one whole number of frames")]
    [InlineData("wait 99999999999", 1, "wait takes one whole number of frames")]
    [InlineData("wait 1\nhold 5", 2, "hold needs the finger down")]
    [InlineData("press cell 1 1\nhold x", 2, "hold takes one whole number of frames")]
    [InlineData("drag cell 3 7", 1, "drag needs the finger down")]
    [InlineData("release", 1, "release needs the finger down")]
    [InlineData("press cell 1 1\nrelease now", 2, "release takes nothing after it")]
    [InlineData("press cell 1 1\n\n# still down\npress cell 1 2", 4, "press needs the finger up, but it is down since line 1")]
    [InlineData("press px 5 5\nclick Panel_Game/Button_Settings", 2, "click needs the finger up, but it is down since line 1")]
    [InlineData("click", 1, "click takes the path of a button")]
    [InlineData("click Panel_Game/", 1, "\"Panel_Game/\" is not such a path")]
    [InlineData("click /Panel_Game", 1, "is not such a path")]
    [InlineData("click Panel_Game//Button", 1, "is not such a path")]
    [InlineData("click ../Panel_Game", 1, "is not such a path")]
    [InlineData("click Panel Game", 1, "click takes the path of a button")]
    [InlineData("key", 1, "key takes one key name")]
    [InlineData("key Up Down", 1, "key takes one key name")]
    [InlineData("wait 1\nkey Esc", 2, "\"Esc\" is not a key")]
    [InlineData("key Ctrl+Tab", 1, "\"Ctrl+Tab\" is not a key")]
    [InlineData("key Shift+", 1, "\"Shift+\" is not a key")]
    [InlineData("keydown Q", 1, "\"Q\" is not a key")]
    [InlineData("keyup 7", 1, "\"7\" is not a key")]
    [InlineData("key Start", 1, "\"Start\" is not a key")]
    [InlineData("pad Enter", 1, "\"Enter\" is not a gamepad button")]
    [InlineData("pad", 1, "pad takes one gamepad button name")]
    [InlineData("rpress now", 1, "rpress takes nothing after it")]
    [InlineData("pad A B", 1, "pad takes one gamepad button name")]
    public void BadLineGivesOneErrorWithItsLineNumber(string text, int line, string message)
    {
        var script = InputScript.Parse(text);

        // Several of these scripts end with the finger still down, so a press that is never
        // released must not add a second error.
        ScriptError error = Assert.Single(script.Errors);
        Assert.Equal(line, error.Line);
        // Some rows give just the end of the message, such as "is not such a path", hence the
        // search for a part.
        Assert.Contains(message, error.Message);
        Assert.StartsWith("line " + line + ": ", error.ToString());
    }

    [Fact]
    public void EveryBadLineIsReportedWithoutKnockOnErrors()
    {
        const string text = """
            press cell 9 9
            drag cell 3 7
            release
            release
            wiat 3
            wait 2
            """;

        var script = InputScript.Parse(text);

        // The bad press still counts as a press, so the drag and the first release are fine.
        Assert.Equal([1, 4, 5], script.Errors.Select(e => e.Line));
    }

    [Fact]
    public void MissingFileGivesOneErrorNamingIt()
    {
        // A fresh GUID in the name makes sure that no file left in the temporary folder can match
        // it.
        string path = Path.Combine(Path.GetTempPath(), "unbroken-no-such-" + Guid.NewGuid().ToString("N") + ".txt");

        var script = InputScript.Load(path);

        ScriptError error = Assert.Single(script.Errors);
        Assert.Equal(0, error.Line);
        Assert.Contains(path, error.ToString());
    }

    [Fact]
    public void FileIsReadLikeText()
    {
        using var folder = new TempFolder();
        string path = folder.File("solve.txt");
        File.WriteAllText(path, "wait 2\npress px 1 2\n");

        var script = InputScript.Load(path);

        Assert.True(script.IsValid);
        Assert.Equal(2, script.Steps.Count);
    }
}
