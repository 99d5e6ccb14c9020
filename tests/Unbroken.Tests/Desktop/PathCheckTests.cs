/*
 * Checks that the desktop command line refuses paths that are special files, too large or the same
 * file as another path, and that text from outside is escaped and cut before it is shown. Most
 * path tests lay out a folder of odd files with MakeFixture, pass arguments to
 * DesktopCommandLine.TryParse inside the test process, and read the returned exit code and the
 * error text. Where a real open or the player's home folder matters, DesktopProcess.Run starts the
 * game instead. The remaining tests call RunSupport.LoadScript, InputScript.Parse and
 * PrintableText directly.
 */
using System.Runtime.Versioning;
using Unbroken.Desktop;
using Unbroken.Platform;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// Paths on the command line that are not what they seem: pipes and devices, scripts too large
/// to be scripts, outputs that are one of the inputs after links are resolved. Each is one line
/// and exit code 2 before anything is read or written.
/// </summary>
public sealed class PathCheckTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each case starts with an empty folder and
    /// none sees files another has left.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>The arguments (with {dir} for the test's folder), then the words the line must hold.</summary>
    public static TheoryData<string, string> BadPaths => new()
    {
        { "--headless --frames 1 --prefs {dir}/fifo", "--prefs: {dir}/fifo is not a regular file" },
        { "--headless --frames 1 --prefs /dev/null", "--prefs: /dev/null is not a regular file" },
        { "--headless --frames 1 --prefs {dir}", "is not a regular file" },
        { "--headless --replay {dir}/fifo", "--replay: {dir}/fifo is not a regular file" },
        { "--headless --replay /dev/zero", "--replay: /dev/zero is not a regular file" },
        { "--headless --replay {dir}/link-to-fifo", "is not a regular file" },
        { "--headless --replay {dir}/huge.txt", "--replay: {dir}/huge.txt is larger than 64 MB" },
        { "--headless --replay {dir}/script.txt --state-out {dir}/script.txt", "--state-out: {dir}/script.txt is the --replay script" },
        { "--headless --replay {dir}/script.txt --stats-out {dir}/link-to-script", "--stats-out: {dir}/link-to-script is the --replay script" },
        { "--headless --frames 1 --prefs {dir}/prefs.json --state-out {dir}/prefs.json", "is the --prefs file" },
        { "--headless --frames 1 --prefs {dir}/prefs.json --state-out {dir}/linked-dir/prefs.json", "is the --prefs file" },
        { "--headless --frames 1 --prefs {dir}/prefs.json --stats-out {dir}/hard-link", "is the --prefs file" },
        { "--headless --frames 1 --prefs {dir}/not-yet.json --state-out {dir}/./not-yet.json", "is the --prefs file" },
        { "--frames 1 --replay {dir}/script.txt --screenshot {dir}/link-to-script", "--screenshot: {dir}/link-to-script is the --replay script" },
        { "--headless --frames 1 --prefs {dir}/prefs.json --state-out {dir}/desktop.json", "--state-out: {dir}/desktop.json is the game's desktop settings file" },
        { "--headless --frames 1 --prefs {dir}/prefs.json --stats-out {dir}/linked-dir/desktop.json", "is the game's desktop settings file" },
        { "--headless --frames 1 --prefs {dir}/prefs.json --daily 2027-01-09 --state-out {dir}/daily.json", "--state-out: {dir}/daily.json is the game's record of the days passed" },
        { "--headless --frames 1 --data-dir {dir}/data --stats-out {dir}/data/cache/atlas.bin", "--stats-out: {dir}/data/cache/atlas.bin is the game's saved art" },
    };

    /// <summary>
    /// The rows rely on the names MakeFixture creates. not-yet.json is deliberately not among them:
    /// two spellings of a file that does not exist yet must still count as one. The desktop.json
    /// and daily.json rows have no such file either; they are refused for lying in the folder of
    /// the --prefs file, where the game keeps its own.
    /// </summary>
    [SkippableTheory]
    [SupportedOSPlatform("linux")]
    [MemberData(nameof(BadPaths))]
    public void PathsThatAreNotWhatTheySeemAreRefusedWithOneLine(string args, string expected)
    {
        // Skip.IfNot throws, and the Skippable attributes are what turn that into a skipped test;
        // under a plain Theory it would be a failure.
        Skip.IfNot(OperatingSystem.IsLinux(), "the odd paths (pipes, devices, links) are made with Linux tools");

        MakeFixture();
        // Several rows aim an output at one of these two files, some through a link, so their
        // bytes are taken before parsing and compared afterwards.
        byte[] script = File.ReadAllBytes(_temp.File("script.txt"));
        byte[] prefs = File.ReadAllBytes(_temp.File("prefs.json"));
        var error = new StringWriter();

        // {dir} is filled in before the split at spaces, so the temporary folder's path must hold
        // no space. A returned number is the exit code to end with; null means the game may start.
        int? exit = DesktopCommandLine.TryParse(args.Replace("{dir}", _temp.Path).Split(' '), TextWriter.Null, error, out _);

        Assert.Equal(ExitCode.BadInput, exit);
        // Assert.Single fails on no line as well as on two, and hands back the one it found.
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected.Replace("{dir}", _temp.Path), line);
        Assert.Equal(script, File.ReadAllBytes(_temp.File("script.txt")));
        Assert.Equal(prefs, File.ReadAllBytes(_temp.File("prefs.json")));
    }

    /// <summary>
    /// The counterpart of the refusals: a link is judged by what it leads to, and a preference file
    /// that does not exist yet is accepted, so the checks must not demand that each path exists.
    /// </summary>
    [Fact]
    public void ALinkToARegularFileAndANewPrefsFileAreFine()
    {
        MakeFixture();
        string[] args = ["--headless", "--replay", _temp.File("link-to-script"), "--prefs", _temp.File("new.json"), "--state-out", _temp.File("state.json")];

        Assert.Null(DesktopCommandLine.TryParse(args, TextWriter.Null, TextWriter.Null, out DesktopOptions? options));
        Assert.NotNull(options);
    }

    /// <summary>The real game given a pipe: it ends at once instead of waiting forever for a writer.</summary>
    [SkippableTheory]
    [SupportedOSPlatform("linux")]
    [Slow]
    [InlineData("--prefs")]
    [InlineData("--replay")]
    public void APipeEndsTheGameAtOnce(string option)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a named pipe is made with mkfifo");

        MakeFixture();
        // Opening a pipe for reading blocks until something opens it for writing, and nothing does
        // here, so the run can end by itself only if the path is refused before it is opened.
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "--frames", "1", option, _temp.File("fifo")]);

        Assert.Equal(ExitCode.BadInput, run.ExitCode);
        Assert.Single(run.StderrLines);
    }

    [Fact]
    public void AScriptLineIsEchoedWithItsControlCharactersEscaped()
    {
        // The first line is valid, so the reported number has to be 2. The second holds escape
        // sequences, a NUL and a right-to-left override.
        string path = _temp.Write("bad.txt", "wait 2\nfly \u001b[31mred\u001b[0m\0 \u202Eevil\n");

        Assert.Null(RunSupport.LoadScript(path, out string? error));

        Assert.NotNull(error);
        Assert.Contains("line 2: unknown command \"fly\"", error);
        // char.IsControl is also true for line breaks, so this keeps the message to one line. It
        // is false for U+202E, a format character, which the escaping cases below cover.
        Assert.DoesNotContain(error!, char.IsControl);

        // Parse collects its complaints in Errors instead of throwing. The ESC and BEL characters
        // come back as \x1B and \x07.
        var script = InputScript.Parse("\u001b]0;title\u0007");
        Assert.Contains("\\x1B]0;title\\x07", script.Errors[0].Message);
    }

    /// <summary>An output path with a line break, an escape sequence and a reordering mark, in a folder that is missing or is itself a folder.</summary>
    [Theory]
    [InlineData("--state-out", "missing\n\u001b[31m\u202Ered/state.json", "missing\\x0A\\x1B[31m\\u202Ered does not exist")]
    [InlineData("--stats-out", "folder\n\u001b]0;title\u0007", "folder\\x0A\\x1B]0;title\\x07 is a folder")]
    public void AnOutputPathIsShownEscapedInItsOneLine(string option, string name, string shown)
    {
        // Only the --stats-out case uses this folder. The --state-out case needs its parent folder
        // to be absent, so nothing is made for it.
        Directory.CreateDirectory(_temp.File("folder\n\u001b]0;title\u0007"));
        var error = new StringWriter();

        int? exit = DesktopCommandLine.TryParse(["--headless", "--frames", "1", option, _temp.File(name)], TextWriter.Null, error, out _);

        Assert.Equal(ExitCode.BadInput, exit);
        // A raw line break from the path would split the message in two and fail here.
        string line = Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(shown, line);
        // Escaping the line again changes nothing, which shows that no character in need of
        // escaping is left and that backslashes themselves are not escaped.
        Assert.Equal(line, PrintableText.Escape(line));
    }

    [Theory]
    [InlineData("plain text, 图片 and Изображения", "plain text, 图片 and Изображения")]
    [InlineData("esc \u001b[2J", "esc \\x1B[2J")]
    [InlineData("nul \0 del \u007f", "nul \\x00 del \\x7F")]
    [InlineData("c1 \u009b", "c1 \\x9B")]
    [InlineData("line\nbreak\ttab\r", "line\\x0Abreak\\x09tab\\x0D")]
    [InlineData("bidi \u202Eabc\u2066", "bidi \\u202Eabc\\u2066")]
    public void EscapingLeavesLettersAndShowsControls(string text, string shown)
    {
        Assert.Equal(shown, PrintableText.Escape(text));
    }

    [Fact]
    public void AWordOrALineFarTooLongIsCutAndSaysHowLongItWas()
    {
        string token = new string('A', 10_000_000);
        // Word and Line cut at limits of their own, but both report the length before the cut.
        Assert.Equal(new string('A', PrintableText.MaxWord) + "... (10000000 characters)", PrintableText.Word(token));
        Assert.Equal(new string('A', PrintableText.MaxLine) + "... (10000000 characters)", PrintableText.Line(token));

        // A character outside the basic plane is kept whole or left out, never halved.
        string emoji = new string('b', PrintableText.MaxWord - 1) + "\U0001F600";
        // The text is 63 letters and a surrogate pair, 65 UTF-16 units against a limit of 64. A
        // cut at 64 would keep half the pair, so it falls back to 63, while the count still says
        // 65.
        Assert.Equal(new string('b', PrintableText.MaxWord - 1) + "... (65 characters)", PrintableText.Word(emoji));
        // Line also drops the spaces at both ends, besides escaping what lies between.
        Assert.Equal("a\\x0Ab\\x00", PrintableText.Line(" a\nb\0 "));
    }

    /// <summary>
    /// Without --prefs the game reads the player's own files: an output onto one of them, by any
    /// path, is refused just the same, and the file is left as it was.
    /// </summary>
    [SkippableTheory]
    [SupportedOSPlatform("linux")]
    [InlineData("--state-out", "prefs.json", "is the player's own preference file")]
    [InlineData("--stats-out", "prefs.json", "is the player's own preference file")]
    [InlineData("--state-out", "desktop.json", "is the game's desktop settings file")]
    [InlineData("--state-out", "daily.json", "is the game's record of the days passed")]
    public void AnOutputOntoThePlayersOwnFilesIsRefused(string option, string name, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the player's files are found by their Linux folders");

        string config = Directory.CreateDirectory(_temp.File(Path.Combine("home", ".config", "unbroken"))).FullName;
        string file = _temp.Write(Path.Combine("home", ".config", "unbroken", name), "{\"MAX_MISSION\": 40}");
        // HOME leads into the temporary folder and the XDG variables are null, so the player's
        // files are looked for under home/.config/unbroken there.
        var environment = new Dictionary<string, string?> { ["HOME"] = _temp.File("home"), ["XDG_CONFIG_HOME"] = null, ["XDG_DATA_HOME"] = null };

        // Path.Combine keeps the "." segment, so the output is spelled differently from the game's
        // own path and comparing the strings would not match them.
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "--frames", "1", option, Path.Combine(config, ".", name)], environment);

        Assert.Equal(ExitCode.BadInput, run.ExitCode);
        Assert.Contains(expected, Assert.Single(run.StderrLines));
        Assert.Equal("{\"MAX_MISSION\": 40}", File.ReadAllText(file));
    }

    private void MakeFixture()
    {
        string dir = _temp.Path;
        // script.txt stands for the whole fixture: once it exists a second call does nothing,
        // since making the links and the pipe again would fail.
        if (File.Exists(_temp.File("script.txt")))
        {
            return;
        }

        _temp.Write("script.txt", "wait 2\n");
        _temp.Write("prefs.json", "{\"MAX_MISSION\": 3}");
        Directory.CreateDirectory(_temp.File(Path.Combine("data", "cache")));
        File.CreateSymbolicLink(_temp.File("link-to-script"), _temp.File("script.txt"));
        // This link leads back to the folder that holds it, so linked-dir/prefs.json and
        // prefs.json are one file.
        Directory.CreateSymbolicLink(_temp.File("linked-dir"), dir);
        using (var huge = new FileStream(_temp.File("huge.txt"), FileMode.Create))
        {
            // SetLength gives the file its size without writing the content; one byte over the
            // limit is the smallest script that must be refused.
            huge.SetLength(RunSupport.MaxScriptBytes + 1);
        }

        if (OperatingSystem.IsLinux())
        {
            Assert.True(ExternalTool.Run("mkfifo", _temp.File("fifo")));
            // ln without -s makes a hard link: a second name for the same file, with no link to
            // resolve, so only the file's identity gives it away.
            Assert.True(ExternalTool.Run("ln", _temp.File("prefs.json"), _temp.File("hard-link")));
            File.CreateSymbolicLink(_temp.File("link-to-fifo"), _temp.File("fifo"));
        }
    }
}
