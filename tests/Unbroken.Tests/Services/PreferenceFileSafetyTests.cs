/*
 * Tests what a save does to the files around it as well as to the preference file. Each test first
 * arranges the disk, for instance with a damaged file, a link, a pipe or a mount, and then lets a
 * store write through that path. The outcome is judged from the disk, by a freshly opened store,
 * by the raw content or by the sorted list of names from Entries, because the writing store would
 * also answer from memory. The tests with two stores depend on the order in which their writes
 * alternate.
 */
using System.Runtime.Versioning;
using System.Text;
using Unbroken.Platform;

namespace Unbroken.Tests.Services;

/// <summary>
/// The preference file never loses what it did not write: damaged files are kept beside, files
/// that are not ours are left alone, modes and links survive a rewrite, a stale copy never sets
/// progress back, and a link planted where a temporary file might go is never followed.
/// </summary>
public sealed class PreferenceFileSafetyTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Listens from before the first store is opened, so warnings about loading and about saving
    /// land in the same list.
    /// </summary>
    private readonly MemoryLogSink _log = Log.Capture();

    private string PrefsPath => _folder.File("prefs.json");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    public static TheoryData<string> DamagedContents => new()
    {
        "",
        "my shopping list: eggs, milk\n",
        "{\"MUSIC_ON\": \"False\", \"CURRENT_MISSION\": 12",
        "{\"MUSIC_ON\": 1, \"MAX_MISSION\": 6}",
        Oversized,
    };

    /// <summary>
    /// A marker, not file content: the theory carries this short text, and the test swaps it for
    /// one that is over the size limit.
    /// </summary>
    private const string Oversized = "(larger than a preference file may be)";

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void ADamagedFileIsKeptBesideBeforeTheFirstWriteAndOnlyTheLatestCopyStays(string content)
    {
        if (content == Oversized)
        {
            // The padding alone reaches the limit, so the text around it takes the file past it.
            content = "{\"MAX_MISSION\": 6, \"PAD\": \"" + new string('x', JsonFilePreferenceStore.MaxFileBytes) + "\"}";
        }

        string bad = PrefsPath + ".bad";
        // A copy from an earlier incident, which the new one has to replace rather than sit
        // beside.
        File.WriteAllText(bad, "an older copy");
        File.WriteAllText(PrefsPath, content);
        var store = new JsonFilePreferenceStore(PrefsPath);
        // Reads once, so the store has met the damage before anything is written.
        _ = store.GetString("MUSIC_ON", "");

        // Two writes on purpose: after the first, the file is sound, and a copy taken again at the
        // second would overwrite the damaged content that the check below expects.
        store.SetString("SOUND_ON", "False");
        store.SetString("SOUND_ON", "True");

        // A huge file is kept only as far as a preference file may go.
        Assert.Equal(content.Length > JsonFilePreferenceStore.MaxFileBytes ? content[..JsonFilePreferenceStore.MaxFileBytes] : content, File.ReadAllText(bad));
        Assert.Equal("True", new JsonFilePreferenceStore(PrefsPath).GetString("SOUND_ON", ""));
        // Nothing but the file and one copy: neither a temporary file nor a numbered second copy
        // may remain.
        Assert.Equal(["prefs.json", "prefs.json.bad"], Entries());
    }

    /// <summary>
    /// The counterpart to the damaged cases: a rewrite of a valid file has nothing to preserve, so
    /// no copy may appear.
    /// </summary>
    [Fact]
    public void ASoundFileLeavesNoCopyBehind()
    {
        File.WriteAllText(PrefsPath, "{\"MAX_MISSION\": 6}");
        new JsonFilePreferenceStore(PrefsPath).SetInt("CURRENT_MISSION", 2);

        Assert.Equal(["prefs.json"], Entries());
    }

    [SkippableTheory]
    [UnsupportedOSPlatform("windows")]
    [InlineData("600")]
    [InlineData("640")]
    [InlineData("664")]
    public void ARewriteKeepsTheFilesMode(string octal)
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are POSIX");

        // The digits are read in base 8, and the resulting bits match the enum. "640" becomes 6 ×
        // 64 + 4 × 8 = 416, read and write for the owner and read for the group.
        var mode = (UnixFileMode)Convert.ToInt32(octal, 8);
        File.WriteAllText(PrefsPath, "{\"MAX_MISSION\": 6}");
        File.SetUnixFileMode(PrefsPath, mode);

        new JsonFilePreferenceStore(PrefsPath).SetInt("CURRENT_MISSION", 2);

        // A file put in place by renaming a new one over it would get the new one's mode, so the
        // old mode has to be carried over.
        Assert.Equal(mode, File.GetUnixFileMode(PrefsPath));
        Assert.Equal(2, new JsonFilePreferenceStore(PrefsPath).GetInt("CURRENT_MISSION", 0));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void AReadOnlyFileIsLeftAsItIsWithOneWarning()
    {
        Skip.If(OperatingSystem.IsWindows(), "a read-only file is made with POSIX file modes");

        const string content = "{\"CURRENT_MISSION\": 5, \"MAX_MISSION\": 5}";
        File.WriteAllText(PrefsPath, content);
        // Renaming over a file needs rights on its folder only, so the missing write permission
        // would not stop a replacement by itself; the store has to heed the mode.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var store = new JsonFilePreferenceStore(PrefsPath);

        store.SetInt("CURRENT_MISSION", 6);
        store.SetInt("MAX_MISSION", 6);

        Assert.Equal(content, File.ReadAllText(PrefsPath));
        // The refused values still count for the running game, while IsSaved tells that they are
        // not on disk.
        Assert.Equal(6, store.GetInt("CURRENT_MISSION", 0));
        Assert.False(store.IsSaved);
        // Two writes were refused, but the user hears of it once.
        Assert.Contains(PrefsPath, Assert.Single(_log.Warnings));
    }

    [Theory]
    [InlineData("absolute")]
    [InlineData("relative")]
    [InlineData("chain")]
    [InlineData("dangling")]
    public void ALinkIsFollowedAndItsTargetReplacedInItsOwnFolder(string kind)
    {
        string dotfiles = Directory.CreateDirectory(_folder.File("dotfiles")).FullName;
        string config = Directory.CreateDirectory(_folder.File("config")).FullName;
        string target = Path.Combine(dotfiles, "prefs.json");
        // For the dangling link only the target's folder exists, and the first write has to create
        // the file there.
        if (kind != "dangling")
        {
            File.WriteAllText(target, "{\"MAX_MISSION\": 6, \"KEPT\": \"yes\"}");
        }

        string link = Path.Combine(config, "prefs.json");
        switch (kind)
        {
            case "relative":
                // A relative target is resolved from the folder of the link, not from the working
                // directory, so this leads from config up and into dotfiles.
                File.CreateSymbolicLink(link, Path.Combine("..", "dotfiles", "prefs.json"));
                break;
            case "chain":
                // Two links in a row: following only the first would replace middle.json, and the
                // real target would never get the new value.
                File.CreateSymbolicLink(Path.Combine(config, "middle.json"), target);
                File.CreateSymbolicLink(link, Path.Combine(config, "middle.json"));
                break;
            default:
                // Serves both the absolute and the dangling case, which differ only in whether the
                // target was created above.
                File.CreateSymbolicLink(link, target);
                break;
        }

        var store = new JsonFilePreferenceStore(link);
        store.SetInt("CURRENT_MISSION", 3);

        // LinkTarget is null for a regular file, so this fails if the save replaced the link
        // itself.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        var reopened = new JsonFilePreferenceStore(target);
        Assert.Equal(3, reopened.GetInt("CURRENT_MISSION", 0));
        // The dangling target held nothing before, so the fallback 0 is right there; in the other
        // cases the 6 must survive.
        Assert.Equal(kind == "dangling" ? 0 : 6, reopened.GetInt("MAX_MISSION", 0));
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(dotfiles).Select(Path.GetFileName));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void ALinkPlantedWhereTheOldTemporaryFileWentIsNeverFollowed()
    {
        string victim = _folder.File("victim.txt");
        File.WriteAllText(victim, "not the game's");
        // Writing to this fixed name would go through the link and overwrite the victim file.
        File.CreateSymbolicLink(PrefsPath + ".tmp", victim);

        new JsonFilePreferenceStore(PrefsPath).SetInt("CURRENT_MISSION", 2);

        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Equal(2, new JsonFilePreferenceStore(PrefsPath).GetInt("CURRENT_MISSION", 0));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    [Slow]
    public void APipeIsNeverOpenedNorReplaced()
    {
        Skip.If(OperatingSystem.IsWindows(), "a named pipe is a POSIX file");

        // Opening a pipe to read waits until someone writes to it, so a store that tried would
        // hang here and never reach the assertions.
        Assert.True(ExternalTool.Run("mkfifo", PrefsPath));
        var store = new JsonFilePreferenceStore(PrefsPath);
        store.SetInt("CURRENT_MISSION", 2);

        Assert.Equal(2, store.GetInt("CURRENT_MISSION", 0));
        // Still neither a regular file nor a folder, so the save did not put a new file in the
        // pipe's place.
        Assert.Equal(FileKind.Other, SafeFile.KindOf(PrefsPath));
        Assert.Contains(PrefsPath, Assert.Single(_log.Warnings));
    }

    /// <summary>
    /// Two copies on one file, one of them started long ago: what the stale one writes never
    /// sets the furthest mission back, and leaves alone what only the other one changed.
    /// </summary>
    [Fact]
    public void AStaleCopyNeverSetsTheFurthestMissionBackNorUndoesTheOthersSwitches()
    {
        File.WriteAllText(PrefsPath, "{\"MUSIC_ON\": \"True\", \"SOUND_ON\": \"True\", \"CURRENT_MISSION\": 1, \"MAX_MISSION\": 1}");
        // Both copies start from the same state with the furthest mission at 1, and each has to be
        // told separately which key may only go up.
        var stale = new JsonFilePreferenceStore(PrefsPath);
        stale.KeepHighest("MAX_MISSION");
        var playing = new JsonFilePreferenceStore(PrefsPath);
        playing.KeepHighest("MAX_MISSION");

        playing.SetInt("CURRENT_MISSION", 11);
        playing.SetInt("MAX_MISSION", 11);
        playing.SetString("MUSIC_ON", "False");
        // From here the stale copy writes last. CURRENT_MISSION goes from 11 to 2, as the latest
        // choice wins, but the 2 for MAX_MISSION loses to the 11 on disk.
        stale.SetInt("CURRENT_MISSION", 2);
        stale.SetInt("MAX_MISSION", 2);
        stale.SetString("SOUND_ON", "False");

        var disk = new JsonFilePreferenceStore(PrefsPath);
        Assert.Equal(11, disk.GetInt("MAX_MISSION", 0));
        Assert.Equal(2, disk.GetInt("CURRENT_MISSION", 0));
        // The stale copy started with "True" here but never set it, so its saves must leave the
        // other copy's "False".
        Assert.Equal("False", disk.GetString("MUSIC_ON", ""));
        Assert.Equal("False", disk.GetString("SOUND_ON", ""));

        // The furthest mission goes up from either copy.
        playing.SetInt("MAX_MISSION", 12);
        Assert.Equal(12, new JsonFilePreferenceStore(PrefsPath).GetInt("MAX_MISSION", 0));
    }

    /// <summary>
    /// A copy that chose its mission long ago and switches the sound now leaves the mission the
    /// other copy chose since: only what a copy changed since its last save is its own, and the
    /// mission last chosen in either copy is the one kept, an earlier one too.
    /// </summary>
    [Fact]
    public void ACopyWritesOnlyWhatItChangedSinceItsLastSave()
    {
        var first = new JsonFilePreferenceStore(PrefsPath);
        first.KeepHighest("MAX_MISSION");
        var second = new JsonFilePreferenceStore(PrefsPath);
        second.KeepHighest("MAX_MISSION");

        first.SetInt("CURRENT_MISSION", 5);
        first.SetInt("MAX_MISSION", 5);
        second.SetInt("CURRENT_MISSION", 9);
        second.SetInt("MAX_MISSION", 9);
        // The mission 5 of this copy was saved long before, so it no longer counts as a change:
        // only SOUND_ON is written, and the 9 from the other copy stays.
        first.SetString("SOUND_ON", "False");

        var disk = new JsonFilePreferenceStore(PrefsPath);
        Assert.Equal(9, disk.GetInt("CURRENT_MISSION", 0));
        Assert.Equal(9, disk.GetInt("MAX_MISSION", 0));
        Assert.Equal("False", disk.GetString("SOUND_ON", ""));

        // Lower than 9 and still accepted, since only MAX_MISSION is kept at its highest. The next
        // save by the first copy must not bring back its own 5.
        second.SetInt("CURRENT_MISSION", 3);
        first.SetString("MUSIC_ON", "False");
        disk = new JsonFilePreferenceStore(PrefsPath);
        Assert.Equal(3, disk.GetInt("CURRENT_MISSION", 0));
        Assert.Equal(9, disk.GetInt("MAX_MISSION", 0));
    }

    [Fact]
    public void AFolderWhereTheCopyOfADamagedFileGoesNeverStopsTheSave()
    {
        // A folder by that name keeps the copy from being put there.
        Directory.CreateDirectory(PrefsPath + ".bad");
        // Cut off right after the colon, so MAX_MISSION is complete and can be salvaged while
        // CURRENT_MISSION has no value.
        File.WriteAllText(PrefsPath, "{\"MAX_MISSION\": 6, \"CURRENT_MISSION\": ");
        var store = new JsonFilePreferenceStore(PrefsPath);

        store.SetInt("CURRENT_MISSION", 4);

        Assert.True(store.IsSaved);
        var reopened = new JsonFilePreferenceStore(PrefsPath);
        Assert.Equal(4, reopened.GetInt("CURRENT_MISSION", 0));
        Assert.Equal(6, reopened.GetInt("MAX_MISSION", 0));
        // Searches the list instead of expecting a single entry, because the damage itself is
        // reported as well.
        Assert.Contains(_log.Warnings, w => w.Contains("could not be kept", StringComparison.Ordinal));
    }

    [SkippableFact]
    [SupportedOSPlatform("linux")]
    [Slow]
    public void AMountedFileIsWrittenInPlaceWholeWithOneNotice()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the file is bind-mounted, which needs Linux");

        string source = _folder.File("outside.json");
        File.WriteAllText(source, "{\"MAX_MISSION\": 6, \"PADDING\": \"" + new string('x', 200) + "\"}");
        // A bind mount needs an existing file to be mounted over; its empty content is hidden
        // while the mount lasts.
        File.WriteAllText(PrefsPath, "");
        // A mount point cannot be replaced by a rename, which forces the store to write into the
        // existing file.
        if (!ExternalTool.Run("mount", "--bind", source, PrefsPath))
        {
            Assert.Fail("this test needs to bind-mount a file (run as the super-user)");
        }

        try
        {
            var store = new JsonFilePreferenceStore(PrefsPath);
            store.SetInt("CURRENT_MISSION", 2);
            store.SetInt("CURRENT_MISSION", 3);

            // Opened through the path outside the mount, which is the same file, so this shows
            // that the content went into the mounted file itself.
            var reopened = new JsonFilePreferenceStore(source);
            Assert.Equal(3, reopened.GetInt("CURRENT_MISSION", 0));
            Assert.Equal(6, reopened.GetInt("MAX_MISSION", 0));
            Assert.True(store.IsSaved);
            // Both saves went the same way, but the notice comes only with one of them.
            Assert.Contains("in place", Assert.Single(_log.Warnings));
            Assert.DoesNotContain(Entries(), name => name.EndsWith(".tmp", StringComparison.Ordinal));
        }
        finally
        {
            // Unmounted even after a failure and before Dispose, since a file that is a mount
            // point cannot be deleted with the folder.
            ExternalTool.Run("umount", PrefsPath);
        }
    }

    /// <summary>
    /// The system lists names in no fixed order, so they are sorted by character code to compare
    /// with a fixed list; "prefs.json" comes before the longer "prefs.json.bad".
    /// </summary>
    private string[] Entries() => [.. Directory.GetFileSystemEntries(_folder.Path).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal)];
}
