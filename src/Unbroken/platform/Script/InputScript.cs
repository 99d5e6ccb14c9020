using System.Globalization;

namespace Unbroken.Platform;

/// <summary>
/// A parsed input script: the finger actions that drive a replay, one command a line.
/// </summary>
/// <remarks>
/// <code>
/// # a comment; blank and comment lines take no frame
/// press cell 3 6        finger down on a board cell (rows 1-6, columns 1-13)
/// press px 640 360      ... or on a screen point in pixels, y down
/// drag cell 3 7         finger, still down, at that point for one frame
/// hold N                finger stays down where it is for N frames
/// release               finger up
/// click PATH            press the canvas button at PATH (under "Canvas"), release it next frame
/// wait N                N frames with no change of input
/// settle N              frames with no change of input until the game's background work (a
///                       hint being searched) is done, at most N; the next line runs the frame after
/// key NAME              tap a key: down for one frame, up the next ("key Shift+Tab" holds Shift with it)
/// keydown NAME          a key goes down and stays down
/// keyup NAME            a held key goes up
/// pad NAME              tap a gamepad button: down for one frame, up the next
/// rpress                press the right mouse button, let it go the next frame (the finger,
///                       up or down, stays as it is: the right button asks for a hint)
/// </code>
/// Key names (any case): Up Down Left Right W A S D Enter Space Escape Backspace Tab R M H L F1 F11
/// PageUp PageDown; pad names: Up Down Left Right A B X Y Start Back (or Select). Keys and pad
/// buttons work whether the finger is up or down.
/// The finger's state is checked as the script is read: <c>press</c> and <c>click</c> need the
/// finger up, <c>drag</c>, <c>hold</c> and <c>release</c> need it down. Every bad line gives one
/// <see cref="ScriptError"/> naming its line.
/// </remarks>
public sealed class InputScript
{
    /// <summary>The highest board row a cell may name.</summary>
    public const int MaxRow = 6;

    /// <summary>The highest board column a cell may name.</summary>
    public const int MaxColumn = 13;

    /// <summary>The most frames one <c>hold</c> or <c>wait</c> may take (over four hours at 60 Hz).</summary>
    public const int MaxFrames = 1_000_000;

    private const string Commands = "press, drag, hold, release, click, wait, settle, key, keydown, keyup, pad or rpress";

    private const string KeyNames = "Up Down Left Right W A S D Enter Space Escape Backspace Tab R M H L V F1 F11 PageUp PageDown Ctrl, or Shift+ one of them";

    private const string PadNames = "Up Down Left Right A B X Y Start Back";

    private static readonly Dictionary<string, Key> KeysByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Up"] = Key.Up,
        ["V"] = Key.V,
        ["Ctrl"] = Key.Control,
        ["Down"] = Key.Down,
        ["Left"] = Key.Left,
        ["Right"] = Key.Right,
        ["W"] = Key.W,
        ["A"] = Key.A,
        ["S"] = Key.S,
        ["D"] = Key.D,
        ["Enter"] = Key.Enter,
        ["Space"] = Key.Space,
        ["Escape"] = Key.Escape,
        ["Backspace"] = Key.Backspace,
        ["Tab"] = Key.Tab,
        ["R"] = Key.R,
        ["M"] = Key.M,
        ["H"] = Key.H,
        ["F11"] = Key.F11,
        ["L"] = Key.L,
        ["F1"] = Key.F1,
        ["PageUp"] = Key.PageUp,
        ["PageDown"] = Key.PageDown,
    };

    private static readonly Dictionary<string, PadButton> PadButtonsByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Up"] = PadButton.Up,
        ["Down"] = PadButton.Down,
        ["Left"] = PadButton.Left,
        ["Right"] = PadButton.Right,
        ["A"] = PadButton.A,
        ["B"] = PadButton.B,
        ["X"] = PadButton.X,
        ["Y"] = PadButton.Y,
        ["Start"] = PadButton.Start,
        ["Back"] = PadButton.Back,
        ["Select"] = PadButton.Back,
    };

    private InputScript(List<ScriptStep> steps, List<ScriptError> errors)
    {
        Steps = steps;
        Errors = errors;
    }

    /// <summary>The steps in script order.</summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>One entry per bad line, in line order; empty when the script is sound.</summary>
    public IReadOnlyList<ScriptError> Errors { get; }

    /// <summary>True when no line is bad.</summary>
    public bool IsValid => Errors.Count == 0;

    /// <summary>How many frames the whole script takes.</summary>
    public long FrameCount
    {
        get
        {
            long frames = 0;
            foreach (ScriptStep step in Steps)
            {
                frames += step.Frames;
            }

            return frames;
        }
    }

    /// <summary>Reads a script from its text.</summary>
    public static InputScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parser = new Parser();
        int lineNumber = 0;
        foreach (ReadOnlySpan<char> rawLine in text.AsSpan().EnumerateLines())
        {
            lineNumber++;
            parser.ParseLine(lineNumber, rawLine);
        }

        return new InputScript(parser.Steps, parser.Errors);
    }

    /// <summary>Reads a script file; a file that cannot be read gives one error (line 0).</summary>
    public static InputScript Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new InputScript([], [new ScriptError(0, "cannot read input script " + path + ": " + e.Message)]);
        }

        return Parse(text);
    }

    private sealed class Parser
    {
        private readonly List<string> _tokens = [];
        private int _fingerDownLine;

        public List<ScriptStep> Steps { get; } = [];

        public List<ScriptError> Errors { get; } = [];

        public void ParseLine(int line, ReadOnlySpan<char> text)
        {
            int hash = text.IndexOf('#');
            if (hash >= 0)
            {
                text = text[..hash];
            }

            Tokenize(text);
            if (_tokens.Count == 0)
            {
                return;
            }

            string command = _tokens[0];
            switch (command)
            {
                case "press":
                    ParsePress(line);
                    break;
                case "drag":
                    ParseDrag(line);
                    break;
                case "hold":
                    ParseCount(line, ScriptStepKind.Hold, needsFingerDown: true);
                    break;
                case "wait":
                    ParseCount(line, ScriptStepKind.Wait, needsFingerDown: false);
                    break;
                case "settle":
                    ParseCount(line, ScriptStepKind.Settle, needsFingerDown: false);
                    break;
                case "release":
                    ParseRelease(line);
                    break;
                case "click":
                    ParseClick(line);
                    break;
                case "key":
                    ParseKey(line, ScriptStepKind.Key, 2);
                    break;
                case "keydown":
                    ParseKey(line, ScriptStepKind.KeyDown, 1);
                    break;
                case "keyup":
                    ParseKey(line, ScriptStepKind.KeyUp, 1);
                    break;
                case "pad":
                    ParsePad(line);
                    break;
                case "rpress":
                    if (_tokens.Count != 1)
                    {
                        Fail(line, "rpress takes nothing after it");
                    }
                    else
                    {
                        Steps.Add(new ScriptStep(ScriptStepKind.RightPress, line, 2, default, ""));
                    }

                    break;
                default:
                    Fail(line, "unknown command \"" + command + "\"; expected " + Commands);
                    break;
            }
        }

        private void ParsePress(int line)
        {
            bool fingerWasDown = _fingerDownLine != 0;
            int downSince = _fingerDownLine;

            // Whatever is wrong with the line, the writer meant the finger to be down after it;
            // assuming so keeps one mistake from reporting every later line as well.
            _fingerDownLine = line;
            if (!TryParsePoint(line, "press", out ScriptPoint point))
            {
                return;
            }

            if (fingerWasDown)
            {
                Fail(line, "press needs the finger up, but it is down since line " + downSince + "; add \"release\" first");
                return;
            }

            Steps.Add(new ScriptStep(ScriptStepKind.Press, line, 1, point, ""));
        }

        private void ParseDrag(int line)
        {
            if (!TryParsePoint(line, "drag", out ScriptPoint point))
            {
                return;
            }

            if (_fingerDownLine == 0)
            {
                Fail(line, "drag needs the finger down; start the stroke with \"press\"");
                return;
            }

            Steps.Add(new ScriptStep(ScriptStepKind.Drag, line, 1, point, ""));
        }

        private void ParseCount(int line, ScriptStepKind kind, bool needsFingerDown)
        {
            string name = kind switch
            {
                ScriptStepKind.Hold => "hold",
                ScriptStepKind.Settle => "settle",
                _ => "wait",
            };
            string usage = name + " takes one whole number of frames from 1 to " + MaxFrames + ", e.g. \"" + name + " 30\"";
            if (_tokens.Count != 2
                || !int.TryParse(_tokens[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames)
                || frames < 1
                || frames > MaxFrames)
            {
                Fail(line, usage);
                return;
            }

            if (needsFingerDown && _fingerDownLine == 0)
            {
                Fail(line, "hold needs the finger down; use \"wait\" to pass frames with the finger up");
                return;
            }

            Steps.Add(new ScriptStep(kind, line, frames, default, ""));
        }

        private void ParseRelease(int line)
        {
            bool fingerWasDown = _fingerDownLine != 0;
            _fingerDownLine = 0;
            if (_tokens.Count != 1)
            {
                Fail(line, "release takes nothing after it");
                return;
            }

            if (!fingerWasDown)
            {
                Fail(line, "release needs the finger down, but it is already up");
                return;
            }

            Steps.Add(new ScriptStep(ScriptStepKind.Release, line, 1, default, ""));
        }

        private void ParseClick(int line)
        {
            const string usage = "click takes the path of a button under \"Canvas\", e.g. \"click Panel_Game/Button_Settings\"";
            if (_tokens.Count != 2)
            {
                Fail(line, usage);
                return;
            }

            string path = _tokens[1];
            if (!IsButtonPath(path))
            {
                Fail(line, usage + "; \"" + path + "\" is not such a path");
                return;
            }

            if (_fingerDownLine != 0)
            {
                Fail(line, "click needs the finger up, but it is down since line " + _fingerDownLine + "; add \"release\" first");
                return;
            }

            Steps.Add(new ScriptStep(ScriptStepKind.Click, line, 2, default, path));
        }

        private void ParseKey(int line, ScriptStepKind kind, int frames)
        {
            string command = _tokens[0];
            if (_tokens.Count != 2)
            {
                Fail(line, command + " takes one key name: " + KeyNames);
                return;
            }

            string name = _tokens[1];
            bool shift = false;
            const string ShiftPrefix = "Shift+";
            if (name.StartsWith(ShiftPrefix, StringComparison.OrdinalIgnoreCase))
            {
                shift = true;
                name = name[ShiftPrefix.Length..];
            }

            if (!KeysByName.TryGetValue(name, out Key key))
            {
                Fail(line, "\"" + _tokens[1] + "\" is not a key; " + command + " takes one of " + KeyNames);
                return;
            }

            Steps.Add(new ScriptStep(kind, line, frames, default, "", key, shift));
        }

        private void ParsePad(int line)
        {
            if (_tokens.Count != 2)
            {
                Fail(line, "pad takes one gamepad button name: " + PadNames);
                return;
            }

            if (!PadButtonsByName.TryGetValue(_tokens[1], out PadButton button))
            {
                Fail(line, "\"" + _tokens[1] + "\" is not a gamepad button; pad takes one of " + PadNames);
                return;
            }

            Steps.Add(new ScriptStep(ScriptStepKind.Pad, line, 2, default, "", PadButton: button));
        }

        private bool TryParsePoint(int line, string command, out ScriptPoint point)
        {
            point = default;
            string usage = command + " takes \"cell ROW COL\" or \"px X Y\"";
            if (_tokens.Count != 4)
            {
                Fail(line, usage);
                return false;
            }

            switch (_tokens[1])
            {
                case "cell":
                    if (!int.TryParse(_tokens[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int row)
                        || !int.TryParse(_tokens[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int column))
                    {
                        Fail(line, "cell takes two whole numbers, ROW and COL");
                        return false;
                    }

                    if (row < 1 || row > MaxRow || column < 1 || column > MaxColumn)
                    {
                        Fail(line, "cell " + row + " " + column + " is off the board (rows 1 to " + MaxRow + ", columns 1 to " + MaxColumn + ")");
                        return false;
                    }

                    point = ScriptPoint.Cell(row, column);
                    return true;

                case "px":
                    if (!TryParsePixel(_tokens[2], out float x) || !TryParsePixel(_tokens[3], out float y))
                    {
                        Fail(line, "px takes two numbers, X and Y in screen pixels");
                        return false;
                    }

                    point = ScriptPoint.Pixels(x, y);
                    return true;

                default:
                    Fail(line, usage);
                    return false;
            }
        }

        private static bool TryParsePixel(string token, out float value) =>
            float.TryParse(token, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);

        private static bool IsButtonPath(string path)
        {
            foreach (string segment in path.Split('/'))
            {
                if (segment.Length == 0 || segment == "." || segment == "..")
                {
                    return false;
                }
            }

            return true;
        }

        private void Tokenize(ReadOnlySpan<char> text)
        {
            _tokens.Clear();
            int i = 0;
            while (i < text.Length)
            {
                while (i < text.Length && char.IsWhiteSpace(text[i]))
                {
                    i++;
                }

                int start = i;
                while (i < text.Length && !char.IsWhiteSpace(text[i]))
                {
                    i++;
                }

                if (i > start)
                {
                    _tokens.Add(text[start..i].ToString());
                }
            }
        }

        // The message quotes the line's own words, which may hold anything: escaped, they cannot
        // drive the terminal they are echoed on.
        private void Fail(int line, string message) => Errors.Add(new ScriptError(line, PrintableText.Escape(message)));
    }
}
