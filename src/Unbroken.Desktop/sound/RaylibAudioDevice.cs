using System.Diagnostics;
using Raylib_cs;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// Sound through raylib. One-shots play on a small pool of aliases of each clip so the same
/// sound can overlap itself; a looping voice plays its clip as a music stream, which loops without
/// a gap. Without a sound device everything still works, silently.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<RaylibClip> _clips = [];
    private readonly List<RaylibClip> _streaming = new(4);
    private readonly List<string> _played;
    private readonly List<float> _pitches;
    private readonly StopwatchClock _time = new();
    private readonly bool _recordPlays;
    private readonly Action _closeDevice;
    private bool _disposed;

    /// <summary>How long closing the sound may take before the game ends without it.</summary>
    internal static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(3);

    internal const string CloseHungWarning =
        "Desktop -> the sound device did not close in time (the sound server may have stopped); the game ends without waiting for it";

    /// <param name="ready">Whether a device is open.</param>
    /// <param name="recordPlays">Whether the names of the clips played are kept.</param>
    /// <param name="closeDevice">Closes the device (raylib's, but for tests).</param>
    internal RaylibAudioDevice(bool ready, bool recordPlays, Action closeDevice)
    {
        IsReady = ready;
        _recordPlays = recordPlays;
        _closeDevice = closeDevice;

        // Room for a few minutes of steps, so recording them does not make the frames allocate.
        _played = new List<string>(recordPlays ? 8192 : 0);
        _pitches = new List<float>(recordPlays ? 8192 : 0);
    }

    /// <summary>True when a sound device is open; false means the game runs silently.</summary>
    public bool IsReady { get; }

    /// <summary>Without a device no clip is made at all: silent voices then end as they start.</summary>
    public bool NeedsSound => IsReady;

    /// <summary>
    /// Names of the clips played, in order (music included), as the silent device records them;
    /// kept only when asked for, so a long session of play does not grow the list for nobody.
    /// </summary>
    public IReadOnlyList<string> PlayedClipNames => _played;

    /// <summary>The pitch each of <see cref="PlayedClipNames"/> was played at, in the same order.</summary>
    public IReadOnlyList<float> PlayedPitches => _pitches;

    /// <summary>Seconds since the device opened; lets silent voices end when their clip would.</summary>
    internal double Now => _time.Now;

    /// <summary>Opens the system's sound device, or settles for silence with one warning.</summary>
    public static RaylibAudioDevice Open(bool recordPlays)
    {
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Warning("Desktop -> no sound device could be opened; the game runs without sound");
        }

        return new RaylibAudioDevice(ready, recordPlays, Raylib.CloseAudioDevice);
    }

    /// <inheritdoc />
    public AudioClip LoadClip(string name, ReadOnlySpan<byte> wav)
    {
        ArgumentNullException.ThrowIfNull(name);
        WavInfo.TryGetLength(wav, out double length);
        var clip = new RaylibClip(this, name, length, wav);
        _clips.Add(clip);
        return clip;
    }

    /// <inheritdoc />
    public AudioClip LoadClip(string name, byte[] wav)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(wav);
        WavInfo.TryGetLength(wav, out double length);
        var clip = new RaylibClip(this, name, length, wav);
        _clips.Add(clip);
        return clip;
    }

    /// <summary>
    /// Decodes a one-shot's clip for playing now rather than on its first play, so the frame
    /// that first plays it does no more than any other.
    /// </summary>
    public void PrepareToPlay(AudioClip clip)
    {
        if (clip is RaylibClip own)
        {
            own.PrepareSound();
        }
    }

    /// <summary>
    /// A clip streamed from its file as it plays (the saved music), never held whole in memory;
    /// its length is read from the file's header. A file that cannot be read is a silent clip.
    /// </summary>
    public AudioClip LoadClipFromFile(string name, string path)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(path);
        double length = 0;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1);
            Span<byte> head = stackalloc byte[512];
            int read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            WavInfo.TryGetLength(head[..read], file.Length, out length);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Desktop -> the clip " + name + " cannot be read from " + path + " (" + ex.Message + "); it stays silent");
            path = "";
        }

        var clip = new RaylibClip(this, name, length, path);
        _clips.Add(clip);
        return clip;
    }

    /// <inheritdoc />
    public IAudioVoice CreateVoice() => new RaylibVoice(this);

    /// <summary>Feeds the music streams; call once per frame.</summary>
    public void Update()
    {
        for (int i = 0; i < _streaming.Count; i++)
        {
            _streaming[i].UpdateStream();
        }
    }

    /// <summary>
    /// Releases every sound and closes the device; do it before the window closes. The sound
    /// library waits on its own thread to close, and that thread can hang for good on a sound
    /// server that died under the game (or a device that stopped taking samples), so the closing
    /// is done on a worker and waited for <see cref="CloseWait"/> at most: the game ends anyway.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _streaming.Clear();
        RaylibClip[] clips = [.. _clips];
        _clips.Clear();
        var closing = new Thread(() => Close(clips)) { IsBackground = true, Name = "Sound close" };
        closing.Start();
        if (!closing.Join(CloseWait))
        {
            Log.Warning(CloseHungWarning);
        }
    }

    private void Close(RaylibClip[] clips)
    {
        foreach (RaylibClip clip in clips)
        {
            clip.Release();
        }

        if (IsReady)
        {
            _closeDevice();
        }
    }

    internal void RecordPlay(string name, float pitch)
    {
        if (_recordPlays)
        {
            _played.Add(name);
            _pitches.Add(pitch);
        }
    }

    internal void StartStreaming(RaylibClip clip)
    {
        if (!_streaming.Contains(clip))
        {
            _streaming.Add(clip);
        }
    }

    internal void StopStreaming(RaylibClip clip) => _streaming.Remove(clip);
}
