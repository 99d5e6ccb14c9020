using Unbroken.Desktop;
using Unbroken.Desktop.Share;
using Unbroken.Platform;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// What the game waits for as it ends, and for how long: a sound device that never closes does
/// not keep it from ending, and a shared picture not made in time is said to be lost, never
/// dropped without a word nor left half written.
/// </summary>
public sealed class EndOfGameTests
{
    private static readonly DateTime Stamp = new(2026, 12, 23, 1, 2, 3, DateTimeKind.Local);

    [Fact]
    public async Task ASoundDeviceThatNeverClosesIsLeftBehindWithAWarning()
    {
        using MemoryLogSink log = Log.Capture();
        using var never = new ManualResetEventSlim();
        var audio = new RaylibAudioDevice(ready: true, recordPlays: false, closeDevice: never.Wait);

        var closing = Task.Run(audio.Dispose);
        bool ended = await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(30))) == closing;
        never.Set();

        Assert.True(ended, "closing the sound kept the game from ending");
        Assert.Equal([RaylibAudioDevice.CloseHungWarning], log.Warnings);
    }

    [Fact]
    public void ASoundDeviceThatClosesIsClosedWithoutAWord()
    {
        using MemoryLogSink log = Log.Capture();
        int closed = 0;
        var audio = new RaylibAudioDevice(ready: true, recordPlays: false, closeDevice: () => closed++);

        audio.Dispose();
        audio.Dispose();

        Assert.Equal(1, closed);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void APictureStillWaitingWhenTheGameEndsIsNotSavedAndTheGameSaysSo()
    {
        using MemoryLogSink log = Log.Capture();
        using var temp = new TempFolder();
        string pictures = Directory.CreateDirectory(temp.File("Pictures")).FullName;

        // The first picture is saved, then its notice holds the worker, as a loaded machine
        // would: the second waits behind it when the game ends.
        using var release = new ManualResetEventSlim();
        using var firstSaved = new ManualResetEventSlim();
        var sheet = new DesktopShareSheet(pictures, "", _ => { }, () => Stamp, _ =>
        {
            firstSaved.Set();
            release.Wait();
        });
        sheet.Share(new RgbImage(4, 4), "first");
        sheet.Share(new RgbImage(5, 5), "second");
        Assert.True(firstSaved.Wait(TimeSpan.FromSeconds(30)));

        int lost = sheet.FinishSaves(TimeSpan.FromMilliseconds(200));
        release.Set();
        Assert.True(sheet.WaitForSaves(TimeSpan.FromSeconds(30)));

        Assert.Equal(1, lost);
        Assert.Equal([Path.Combine(pictures, "Unbroken", "Unbroken-20261223-010203.png")], Directory.GetFiles(Path.Combine(pictures, "Unbroken")));
        Assert.Contains(log.Warnings, w => w.Contains("the game ended before a shared picture was made; it was not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void PicturesMadeInTimeAreAllSavedAtTheEnd()
    {
        using MemoryLogSink log = Log.Capture();
        using var temp = new TempFolder();
        string pictures = Directory.CreateDirectory(temp.File("Pictures")).FullName;
        var sheet = new DesktopShareSheet(pictures, "", _ => { }, () => Stamp, _ => { });
        sheet.Share(new RgbImage(4, 4), "first");
        sheet.Share(new RgbImage(5, 5), "second");

        Assert.Equal(0, sheet.FinishSaves(TimeSpan.FromSeconds(30)));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(pictures, "Unbroken")).Length);
        Assert.Empty(log.Warnings);
    }
}
