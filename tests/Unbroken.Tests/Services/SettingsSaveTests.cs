using System.Text;
using Unbroken.Platform;

namespace Unbroken.Tests.Services;

/// <summary>
/// Progress is never set back and never lost for a refusal: another program holding the
/// folder's lock (running or stalled) makes a save wait, off the caller, never write without
/// it; a full or read-only disk makes it wait and try again; a file mounted on its own on a full
/// disk keeps its old content whole; a huge damaged file is kept aside once, cut short, and
/// nothing about that copy stops the save.
/// </summary>
[Slow]
public sealed class SettingsSaveTests : IDisposable
{
    private readonly MemoryLogSink _log = Log.Capture();

    public SettingsSaveTests()
    {
        // Tried again quickly here; the game waits a few seconds between tries.
        SettingsFileSaver.RetryInterval = TimeSpan.FromMilliseconds(100);
    }

    public void Dispose() => _log.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhileAnotherProgramHoldsTheLockNothingIsWrittenAndTheCallerGoesOnThenTheMergeLands(bool stalled)
    {
        using var temp = new TempFolder();
        string prefs = temp.File("prefs.json");
        File.WriteAllText(prefs, "{\"CURRENT_MISSION\": 2, \"MAX_MISSION\": 2}");
        var store = new JsonFilePreferenceStore(prefs);
        store.KeepHighest("MAX_MISSION");

        string written;
        using (var other = new LockHolder(temp.Path))
        {
            if (stalled)
            {
                other.Stall();
            }

            // What the other copy writes while it holds the lock: it got further.
            written = "{\"CURRENT_MISSION\": 4, \"MAX_MISSION\": 4, \"SOUND_ON\": \"False\"}";
            File.WriteAllText(prefs, written);

            // This copy, started earlier, chooses mission 3 and plays on: the call returns at once.
            store.SetInt("CURRENT_MISSION", 3);
            store.SetInt("MAX_MISSION", 3);
            Assert.False(store.IsSaved);

            // However long the other holds on, nothing is written without the lock.
            Assert.False(store.WaitUntilSaved(TimeSpan.FromSeconds(4)));
            Assert.Equal(written, File.ReadAllText(prefs));
        }

        Assert.True(store.WaitUntilSaved(TimeSpan.FromSeconds(10)));
        var disk = new JsonFilePreferenceStore(prefs);
        Assert.Equal(4, disk.GetInt("MAX_MISSION", 0));
        Assert.Equal(3, disk.GetInt("CURRENT_MISSION", 0));
        Assert.Equal("False", disk.GetString("SOUND_ON", ""));
    }

    /// <summary>
    /// The game itself, with its folder locked by another program from before the start: it
    /// plays its script through, and its progress lands once the lock goes before the end, or is
    /// left unwritten, with one line saying why, when the lock stays.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(120, false)]
    public void AGameWhoseFolderIsLockedPlaysOnAndSavesWhenTheLockGoes(int heldSeconds, bool lands)
    {
        using var temp = new TempFolder();
        string prefs = temp.File("prefs.json");
        const string before = "{\"CURRENT_MISSION\": 4, \"MAX_MISSION\": 4}";
        File.WriteAllText(prefs, before);
        string script = temp.File("script.txt");
        File.WriteAllText(script, "wait 5\nclick Panel_Game/Button_Settings\nwait 2\nclick Panel_Settings/Button_Sound\nwait 5\n");

        Desktop.DesktopProcess.Result run;
        using (new LockHolder(temp.Path, heldSeconds))
        {
            run = Desktop.DesktopProcess.Run(["--headless", "--prefs", prefs, "--replay", script]);
        }

        Assert.True(run.ExitCode == 0, run.ToString());
        if (lands)
        {
            Assert.Empty(run.StderrLines);
            Assert.Equal("False", new JsonFilePreferenceStore(prefs).GetString("SOUND_ON", ""));
        }
        else
        {
            Assert.Contains("locked", Assert.Single(run.StderrLines));
            Assert.Equal(before, File.ReadAllText(prefs));
        }
    }

    [Theory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void ARefusedSaveIsKeptTriedAgainByItselfAndThePlayerIsToldOnce(string refusal)
    {
        using var disk = new SmallDisk(256);
        string prefs = disk.File("prefs.json");
        const string before = "{\"CURRENT_MISSION\": 5, \"MAX_MISSION\": 5}";
        File.WriteAllText(prefs, before);
        var store = new JsonFilePreferenceStore(prefs);
        var told = new List<string>();
        store.CannotSave += told.Add;
        Refuse(disk, refusal, true);

        store.SetInt("CURRENT_MISSION", 6);
        store.SetInt("MAX_MISSION", 6);
        store.SetString("SOUND_ON", "False");

        Assert.False(store.IsSaved);
        Assert.Single(told);
        Assert.Equal(before, File.ReadAllText(prefs));
        Assert.Single(_log.Warnings, w => w.Contains("cannot save", StringComparison.Ordinal));

        // Room again: the save lands with no further change asked for.
        Refuse(disk, refusal, false);
        Assert.True(SpinWait.SpinUntil(() => store.IsSaved, TimeSpan.FromSeconds(10)), "the refused save was never tried again");
        var reopened = new JsonFilePreferenceStore(prefs);
        Assert.Equal(6, reopened.GetInt("MAX_MISSION", 0));
        Assert.Equal("False", reopened.GetString("SOUND_ON", ""));
        Assert.Single(told);
    }

    [Fact]
    public void ASaveRefusedToTheEndIsTriedOnceMoreAtTheEnd()
    {
        SettingsFileSaver.RetryInterval = TimeSpan.FromMinutes(10);
        try
        {
            using var disk = new SmallDisk(256);
            string prefs = disk.File("prefs.json");
            var store = new JsonFilePreferenceStore(prefs);
            disk.Fill();
            store.SetInt("MAX_MISSION", 9);
            Assert.False(store.IsSaved);

            disk.Free();
            Assert.True(store.WaitUntilSaved(TimeSpan.FromSeconds(10)));
            Assert.Equal(9, new JsonFilePreferenceStore(prefs).GetInt("MAX_MISSION", 0));
        }
        finally
        {
            SettingsFileSaver.RetryInterval = TimeSpan.FromMilliseconds(100);
        }
    }

    /// <summary>
    /// A file mounted on its own, on a disk with no room left: the longer content does not fit,
    /// and the file keeps its old content, byte for byte, until it does.
    /// </summary>
    [Fact]
    public void AMountedFileOnAFullDiskKeepsItsOldContentWholeUntilTheNewFits()
    {
        using var disk = new SmallDisk(64);
        using var temp = new TempFolder();
        string source = disk.File("outside.json");
        const string before = "{\"CURRENT_MISSION\": 12, \"MAX_MISSION\": 12}";
        File.WriteAllText(source, before);
        string prefs = temp.File("prefs.json");
        File.WriteAllText(prefs, "");
        disk.Bind(source, prefs);
        var store = new JsonFilePreferenceStore(prefs);
        disk.Fill();

        // Far more than the few bytes of slack in the file's last block.
        store.SetString("NOTE", new string('n', 20_000));
        store.SetInt("MAX_MISSION", 13);

        Assert.False(store.IsSaved);
        Assert.Equal(before, File.ReadAllText(source));

        disk.Free();
        Assert.True(store.WaitUntilSaved(TimeSpan.FromSeconds(10)));
        var reopened = new JsonFilePreferenceStore(source);
        Assert.Equal(13, reopened.GetInt("MAX_MISSION", 0));
        Assert.Equal(20_000, reopened.GetString("NOTE", "").Length);
    }

    /// <summary>
    /// A sparse file of a gigabyte where the preference file should be, on a disk of two
    /// megabytes: a copy is kept aside once, cut to what a preference file may hold, and the
    /// save is made.
    /// </summary>
    [Fact]
    public void AHugeDamagedFileIsKeptAsideOnceCutShortAndTheSaveIsMade()
    {
        using var disk = new SmallDisk(2048);
        string prefs = disk.File("prefs.json");
        using (var huge = new FileStream(prefs, FileMode.Create, FileAccess.Write))
        {
            huge.Write(Encoding.UTF8.GetBytes("{\"MAX_MISSION\": 7, \"PAD\": \""));
            huge.SetLength(1L << 30);
        }

        var store = new JsonFilePreferenceStore(prefs);
        store.SetInt("MAX_MISSION", 3);

        Assert.True(store.IsSaved);
        Assert.Equal(3, new JsonFilePreferenceStore(prefs).GetInt("MAX_MISSION", 0));
        Assert.Equal(JsonFilePreferenceStore.MaxFileBytes, new FileInfo(prefs + ".bad").Length);

        // Once: the next save leaves the copy as it is.
        File.Delete(prefs + ".bad");
        store.SetInt("CURRENT_MISSION", 2);
        Assert.True(store.IsSaved);
        Assert.False(File.Exists(prefs + ".bad"));
    }

    private static void Refuse(SmallDisk disk, string refusal, bool on)
    {
        if (refusal == "full")
        {
            if (on)
            {
                disk.Fill();
            }
            else
            {
                disk.Free();
            }
        }
        else
        {
            disk.MakeReadOnly(on);
        }
    }
}
