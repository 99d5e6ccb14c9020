/*
 * Shares pictures through the desktop share sheet into temporary folders and checks where the PNG
 * lands, what reaches the clipboard and what the player is told. A Sheet wires the share sheet to
 * two recording lists and a fixed clock, so a test can spell out the expected file name. After
 * sharing an RgbImage the tests call WaitForSaves before they look at the disk; after sharing
 * encoded bytes alone they read LastSavedPath at once. The last two theories call static helpers
 * and need no Sheet.
 */
using Unbroken.Desktop;
using Unbroken.Desktop.Share;
using Unbroken.Platform;
using Unbroken.Tests.Desktop;

namespace Unbroken.Tests.UI;

public sealed class DesktopShareSheetTests
{
    /// <summary>
    /// Shows up in file names as 20261223-010203, so a change here must be matched in the expected
    /// paths.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 12, 23, 1, 2, 3, DateTimeKind.Local);

    private sealed class Sheet
    {
        public readonly List<string> Clipboard = [];
        public readonly List<string> Notices = [];
        public readonly DesktopShareSheet Share;

        /// <summary>
        /// The lock keeps the list whole if notices arrive on several threads. The tests read it
        /// without the lock, so those that share an RgbImage wait for the saves first.
        /// </summary>
        public Sheet(string pictures, string data) =>
            Share = new DesktopShareSheet(pictures, data, Clipboard.Add, () => Stamp, n => { lock (Notices) { Notices.Add(n); } });
    }

    [Fact]
    public void APictureGoesIntoThePicturesFolderUnderATimeStampedName()
    {
        using var temp = new TempFolder();
        string pictures = Directory.CreateDirectory(temp.File("Pictures")).FullName;
        var sheet = new Sheet(pictures, temp.File("data"));

        Assert.True(sheet.Share.Share(new RgbImage(4, 3), "Can you draw a line?"));
        // Checked before WaitForSaves: the text must be on the clipboard by the time Share
        // returns.
        Assert.Equal(["Can you draw a line?"], sheet.Clipboard);
        sheet.Share.WaitForSaves(TimeSpan.FromSeconds(10));

        string expected = Path.Combine(pictures, "Unbroken", "Unbroken-20261223-010203.png");
        Assert.Equal(expected, sheet.Share.LastSavedPath);
        var png = PngFile.Read(expected);
        Assert.Equal((4, 3), (png.Width, png.Height));
        string notice = Assert.Single(sheet.Notices);
        Assert.Contains(expected, notice);
        Assert.Contains("\"Can you draw a line?\" is on the clipboard", notice);
    }

    [Fact]
    public void PicturesSharedInOneSecondKeepEachOther()
    {
        using var temp = new TempFolder();
        string pictures = Directory.CreateDirectory(temp.File("Pictures")).FullName;
        var sheet = new Sheet(pictures, "");

        // The fixed clock gives all three the same name, so the later ones get the suffixes -2 and
        // -3. The widths 2, 3 and 4 tell which picture ended up in which file, and mixing bytes
        // with images makes both overloads share one numbering.
        sheet.Share.Share(new RgbImage(2, 2).EncodePng(), "a");
        sheet.Share.Share(new RgbImage(3, 3), "a");
        sheet.Share.Share(new RgbImage(4, 4), "a");
        sheet.Share.WaitForSaves(TimeSpan.FromSeconds(10));

        string folder = Path.Combine(pictures, "Unbroken");
        Assert.Equal(2, PngFile.Read(Path.Combine(folder, "Unbroken-20261223-010203.png")).Width);
        Assert.Equal(3, PngFile.Read(Path.Combine(folder, "Unbroken-20261223-010203-2.png")).Width);
        Assert.Equal(4, PngFile.Read(Path.Combine(folder, "Unbroken-20261223-010203-3.png")).Width);
        Assert.Equal(3, sheet.Notices.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("missing")]
    public void WithoutAPicturesFolderThePictureGoesToTheDataFolder(string pictures)
    {
        using var temp = new TempFolder();
        // An empty string is passed on as it is, so the two cases are no path at all and a path to
        // a folder that does not exist.
        string picturesPath = pictures.Length == 0 ? "" : temp.File(pictures);
        string data = temp.File("data");
        var sheet = new Sheet(picturesPath, data);

        Assert.True(sheet.Share.Share(new RgbImage(2, 2).EncodePng(), "x"));
        Assert.Equal(Path.Combine(data, "Unbroken-20261223-010203.png"), sheet.Share.LastSavedPath);
        // Falling back must not create the absent pictures folder on the way.
        Assert.False(Directory.Exists(temp.File("missing")));
    }

    [Fact]
    public void APicturesFolderThatCannotBeWrittenFallsBackToTheDataFolder()
    {
        using var temp = new TempFolder();
        string pictures = Directory.CreateDirectory(temp.File("Pictures")).FullName;
        // A file where the game's sub-folder should be makes the pictures folder unusable.
        File.WriteAllText(Path.Combine(pictures, "Unbroken"), "in the way");
        var sheet = new Sheet(pictures, temp.File("data"));

        Assert.True(sheet.Share.Share(new RgbImage(2, 2).EncodePng(), "x"));
        Assert.StartsWith(temp.File("data"), sheet.Share.LastSavedPath, StringComparison.Ordinal);
    }

    [Fact]
    public void WithNowhereToSaveThePlayerIsToldAndTheRequestFails()
    {
        using var temp = new TempFolder();
        // A plain file occupies the data folder's path, so no folder can be made there, and the
        // empty pictures path leaves no other place.
        string blocked = temp.Write("data", "a file, not a folder");
        var sheet = new Sheet("", blocked);

        Assert.False(sheet.Share.Share(new RgbImage(2, 2).EncodePng(), "x"));
        Assert.Null(sheet.Share.LastSavedPath);
        Assert.StartsWith("The picture could not be saved", Assert.Single(sheet.Notices), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://example.com/more")]
    [InlineData("https://example.com/a b'; rm -rf ~")]
    public void TheWebAddressReachesItsHandlerAsOneArgumentWithoutAShell(string url)
    {
        // Only the start info is built, so nothing is launched. The second address holds a space,
        // a quote and a semicolon, and must still be a single list entry.
        System.Diagnostics.ProcessStartInfo start = SystemUrlOpener.StartInfoFor(url);
        Assert.False(start.UseShellExecute);
        Assert.Equal([url], start.ArgumentList);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
    }

    /// <summary>
    /// The home folder is matched as whole path segments: /home/anna begins with /home/ann but
    /// keeps its full path. A trailing slash on the home folder changes nothing, and a home that is
    /// empty or the root shortens nothing.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/Pictures/Unbroken/a.png", "/home/ann", "~/Pictures/Unbroken/a.png")]
    [InlineData("/home/ann/Pictures/a.png", "/home/ann/", "~/Pictures/a.png")]
    [InlineData("/home/ann", "/home/ann", "~")]
    [InlineData("/home/anna/Pictures/a.png", "/home/ann", "/home/anna/Pictures/a.png")]
    [InlineData("/tmp/Pictures/a.png", "/home/ann", "/tmp/Pictures/a.png")]
    [InlineData("/home/ann/a.png", "", "/home/ann/a.png")]
    [InlineData("/a.png", "/", "/a.png")]
    public void TheNoticeWritesTheHomeFolderAsATilde(string path, string home, string shown)
    {
        Assert.Equal(shown, DesktopShareSheet.ShortenHome(path, home));
    }
}
