/*
 * Checks sound from file bytes to playback. A helper builds small silent WAV files in memory,
 * which feed both the header reader and the clip registry. The playback tests then run a headless
 * host for a counted number of frames, at 60 to the second, to see when a source stops by itself,
 * loops, or falls silent with its object.
 */
using System.Buffers.Binary;
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

public class AudioTests
{
    internal static byte[] Wav(int sampleRate, int channels, int frames)
    {
        // Two bytes for each 16-bit sample: 22050 stereo frames make 88200 data bytes, and at
        // 176400 bytes a second that lasts 0.5 s. The samples stay zero.
        int dataBytes = frames * channels * 2;
        byte[] bytes = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(bytes);
        // A RIFF size leaves out its own 8-byte chunk header, so it is the 44 header bytes less 8,
        // plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataBytes);
        return bytes;
    }

    [Theory]
    [InlineData(44100, 1, 44100, 1.0)]
    [InlineData(44100, 2, 22050, 0.5)]
    [InlineData(22050, 1, 0, 0.0)]
    public void TheLengthOfAWavFileIsReadFromItsHeader(int rate, int channels, int frames, double seconds)
    {
        Assert.True(WavInfo.TryGetLength(Wav(rate, channels, frames), out double length));
        Assert.Equal(seconds, length, 6);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(30)]
    public void DamagedWavBytesAreRefusedWithoutThrowing(int keep)
    {
        // The cuts leave nothing, a header that ends inside the WAVE mark, and a format chunk that
        // breaks off before its end at byte 36.
        byte[] bytes = Wav(44100, 1, 100)[..keep];
        Assert.False(WavInfo.TryGetLength(bytes, out _));
    }

    [Fact]
    public void ClipsResolveByNameLoadOnceAndTheSilentDeviceRecordsEveryPlay()
    {
        var host = new HeadlessHost();
        int made = 0;
        host.Engine.Clips.Register("Success", () =>
        {
            made++;
            return Wav(44100, 1, 22050);
        });
        host.Engine.Clips.Register("Button_Click", Wav(44100, 1, 441));

        AudioClip clip = host.Engine.Clips.Get("Success")!;
        Assert.Same(clip, host.Engine.Clips.Get("Success"));
        Assert.Equal(1, made);
        Assert.Equal(0.5, clip.Length, 6);
        Assert.Null(host.Engine.Clips.Get("Missing"));

        AudioSource source = host.Scene.CreateObject("Audio:Success").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        Assert.True(source.IsPlaying);
        // Half a second is 30 frames, so the clip has ended by the 31st.
        host.RunFrames(31);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // One second is twice the clip's length, so only looping can keep it playing. The repeat
        // adds no entry to the play record checked below.
        host.RunFrames(60);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Clip = host.Engine.Clips.Get("Button_Click");
        source.Play();
        Assert.Equal(["Success", "Success", "Button_Click"], host.Audio.PlayedClipNames);
    }

    [Fact]
    public void RemovingTheObjectSilencesItsSource()
    {
        var host = new HeadlessHost();
        // 30 s of sound cannot run out within the test, so the silence on frame 60 must come from
        // the delayed removal.
        host.Engine.Clips.Register("BGM", Wav(8000, 1, 8000 * 30));
        AudioSource source = host.Scene.CreateObject("AudioManager").AddComponent<AudioSource>();
        source.Clip = host.Engine.Clips.Get("BGM");
        source.Play();
        source.GameObject.Destroy(1.0);
        host.RunFrames(59);
        Assert.True(source.IsPlaying);
        host.RunFrame();
        Assert.False(source.IsPlaying);
    }
}
