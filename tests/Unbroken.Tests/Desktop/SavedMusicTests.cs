/*
 * Synthesised audio is saved as a WAV with a .check file beside it, and SavedMusic.Check is then
 * asked whether it may be used. Each test gets its path from WavPath, calls Save and then Check,
 * which answers with that same path or null. The damage cases change the disk or the asked build
 * between the two calls, so each null comes from one known difference. The tests share only the
 * build number.
 */
using Unbroken.Desktop;
using Unbroken.Media.Synth;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The music saved in the data folder by a first start: a later start streams it only while its
/// check file vouches for every byte and for the build; anything else is made afresh.
/// </summary>
public sealed class SavedMusicTests
{
    /// <summary>
    /// The two arguments are the upper and lower 64 bits, so Build + 1 differs only in its lowest
    /// digits, 0x5679 for 0x5678.
    /// </summary>
    private static readonly UInt128 Build = new(0x1234, 0x5678);

    [Fact]
    public void SavedMusicIsFoundByTheSameBuildWithTheSameBytes()
    {
        using var temp = new TempFolder();
        string wav = SavedMusic.WavPath(temp.Path);
        ReadOnlyMemory<byte> music = SoundBank.Get(SoundBank.Music);

        SavedMusic.Save(wav, music.Span, Build);

        Assert.Equal(wav, SavedMusic.Check(wav, Build));
        Assert.True(File.ReadAllBytes(wav).AsSpan().SequenceEqual(music.Span));
        // GetFiles promises no order, hence the sort; the WAV's name comes first because it is a
        // prefix of the other. The exact list also shows that saving leaves no third file.
        Assert.Equal([Path.GetFileName(wav), Path.GetFileName(wav) + ".check"], Directory.GetFiles(Path.GetDirectoryName(wav)!).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("another build")]
    [InlineData("a byte changed")]
    [InlineData("cut short")]
    [InlineData("no check file")]
    [InlineData("check file cut short")]
    [InlineData("a pipe in its place")]
    [InlineData("no music")]
    public void MusicThatCannotBeVouchedForIsNotFound(string damage)
    {
        using var temp = new TempFolder();
        string wav = SavedMusic.WavPath(temp.Path);
        SavedMusic.Save(wav, SoundBank.Get("Success").Span, Build);
        UInt128 asked = Build;
        switch (damage)
        {
            case "another build":
                // Both files stay intact here; only the question differs.
                asked = Build + 1;
                break;
            case "a byte changed":
                byte[] bytes = File.ReadAllBytes(wav);
                // Flipping one bit keeps the length, so comparing sizes alone would miss it.
                bytes[bytes.Length / 2] ^= 1;
                File.WriteAllBytes(wav, bytes);
                break;
            case "cut short":
                File.WriteAllBytes(wav, File.ReadAllBytes(wav)[..^2]);
                break;
            case "no check file":
                File.Delete(wav + ".check");
                break;
            case "check file cut short":
                // The WAV is whole here, but a check file one byte short must not vouch for it.
                File.WriteAllBytes(wav + ".check", File.ReadAllBytes(wav + ".check")[..^1]);
                break;
            case "a pipe in its place":
                // The file has to go first, since mkfifo fails on a path that exists.
                File.Delete(wav);
                // 0x180 is octal 600, read and write for the owner, and 0 means success. Opening a
                // pipe to read waits for a writer, so a Check that simply opened it would hang.
                Assert.Equal(0, MakeFifo(wav, 0x180));
                break;
            case "no music":
                File.Delete(wav);
                break;
        }

        Assert.Null(SavedMusic.Check(wav, asked));
    }

    [Fact]
    public void AFolderThatCannotTakeTheMusicLeavesNothingBehind()
    {
        using var temp = new TempFolder();

        // The cache folder's place is taken by a file.
        File.WriteAllText(Path.Combine(temp.Path, "cache"), "");
        string wav = SavedMusic.WavPath(Path.Combine(temp.Path, "cache"));
        // No folder can be made beneath a plain file, and Save must take that without throwing, or
        // the test ends here.
        SavedMusic.Save(wav, SoundBank.Get("Success").Span, Build);

        Assert.Null(SavedMusic.Check(wav, Build));
        // The one entry is the "cache" file written above.
        Assert.Single(Directory.GetFileSystemEntries(temp.Path));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
    private static extern int MakeFifo(string path, uint mode);
}
