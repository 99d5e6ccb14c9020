using System.Runtime.InteropServices;
using Raylib_cs;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// A clip loaded into raylib. The WAV bytes stay where raylib can read them for as long as the
/// clip lives, because a music stream goes on reading them while it plays: the caller's own
/// array, pinned, when it was handed over as one (the sound bank's, kept for the whole run
/// anyway), else a copy in native memory.
/// </summary>
internal sealed unsafe class RaylibClip : AudioClip
{
    // Enough for a fast run of steps to overlap without cutting each other off.
    private const int MaxAliases = 6;

    private readonly RaylibAudioDevice _device;
    private readonly Sound[] _aliases = new Sound[MaxAliases];
    private readonly RaylibVoice?[] _owners = new RaylibVoice?[MaxAliases];
    private byte* _wav;
    private string? _path;
    private int _wavLength;
    private GCHandle _pinned;
    private Sound _sound;
    private bool _soundLoaded;
    private bool _soundFailed;
    private Music _music;
    private bool _musicLoaded;
    private bool _musicFailed;
    private int _aliasCount;
    private int _nextAlias;

    public RaylibClip(RaylibAudioDevice device, string name, double length, ReadOnlySpan<byte> wav)
        : base(name, length)
    {
        _device = device;
        if (device.IsReady && wav.Length > 0)
        {
            _wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            _wavLength = wav.Length;
            wav.CopyTo(new Span<byte>(_wav, wav.Length));
        }
    }

    public RaylibClip(RaylibAudioDevice device, string name, double length, byte[] wav)
        : base(name, length)
    {
        _device = device;
        if (device.IsReady && wav.Length > 0)
        {
            _pinned = GCHandle.Alloc(wav, GCHandleType.Pinned);
            _wav = (byte*)_pinned.AddrOfPinnedObject();
            _wavLength = wav.Length;
        }
    }

    // A clip streamed from its file: raylib reads the file as the music plays.
    public RaylibClip(RaylibAudioDevice device, string name, double length, string path)
        : base(name, length)
    {
        _device = device;
        if (device.IsReady && path.Length > 0)
        {
            _path = path;
        }
    }

    internal RaylibVoice? StreamOwner { get; set; }

    internal Music Music => _music;

    /// <summary>Takes a free alias for a one-shot (the least recently started when all are busy).</summary>
    internal int TakeAlias(RaylibVoice owner)
    {
        if (!EnsureSound())
        {
            return -1;
        }

        for (int i = 0; i < _aliasCount; i++)
        {
            if (!Raylib.IsSoundPlaying(_aliases[i]))
            {
                _owners[i] = owner;
                return i;
            }
        }

        int slot;
        if (_aliasCount < MaxAliases)
        {
            slot = _aliasCount++;
            _aliases[slot] = Raylib.LoadSoundAlias(_sound);
        }
        else
        {
            slot = _nextAlias;
            _nextAlias = (_nextAlias + 1) % MaxAliases;
            Raylib.StopSound(_aliases[slot]);
        }

        _owners[slot] = owner;
        return slot;
    }

    /// <summary>Decodes the clip for one-shots and makes its first alias, as its first play would.</summary>
    internal void PrepareSound()
    {
        if (EnsureSound() && _aliasCount == 0)
        {
            _aliases[0] = Raylib.LoadSoundAlias(_sound);
            _aliasCount = 1;
        }
    }

    internal bool Owns(int slot, RaylibVoice voice) => slot >= 0 && slot < _aliasCount && ReferenceEquals(_owners[slot], voice);

    internal Sound Alias(int slot) => _aliases[slot];

    internal bool EnsureMusic()
    {
        if (_musicLoaded)
        {
            return true;
        }

        if (_path is not null && _wav == null)
        {
            _music = Raylib.LoadMusicStream(_path);
            if (Raylib.IsMusicValid(_music))
            {
                _music.Looping = true;
                _musicLoaded = true;
                return true;
            }

            // Raylib could not open it by its name (one it cannot spell on this system): the
            // file's bytes are streamed from memory instead.
            ReadFile();
        }

        if (_musicFailed || _wav == null)
        {
            _musicFailed = true;
            return false;
        }

        fixed (byte* type = ".wav\0"u8)
        {
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _wav, _wavLength);
        }

        if (!Raylib.IsMusicValid(_music))
        {
            _musicFailed = true;
            Log.Warning("Desktop -> the clip " + Name + " could not be streamed; it stays silent");
            return false;
        }

        _music.Looping = true;
        _musicLoaded = true;
        return true;
    }

    internal void UpdateStream()
    {
        if (_musicLoaded)
        {
            Raylib.UpdateMusicStream(_music);
        }
    }

    internal void Release()
    {
        for (int i = 0; i < _aliasCount; i++)
        {
            Raylib.UnloadSoundAlias(_aliases[i]);
        }

        _aliasCount = 0;
        if (_soundLoaded)
        {
            Raylib.UnloadSound(_sound);
            _soundLoaded = false;
        }

        if (_musicLoaded)
        {
            Raylib.UnloadMusicStream(_music);
            _musicLoaded = false;
        }

        if (_pinned.IsAllocated)
        {
            _pinned.Free();
        }
        else if (_wav != null)
        {
            NativeMemory.Free(_wav);
        }

        _wav = null;
        _wavLength = 0;
    }

    private void ReadFile()
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(_path!);
            if (bytes.Length > 0)
            {
                _wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
                _wavLength = bytes.Length;
                bytes.CopyTo(new Span<byte>(_wav, bytes.Length));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Desktop -> the clip " + Name + " cannot be read from " + _path + " (" + ex.Message + "); it stays silent");
        }

        _path = null;
    }

    private bool EnsureSound()
    {
        if (_soundLoaded)
        {
            return true;
        }

        if (_path is not null && _wav == null)
        {
            ReadFile();
        }

        if (_soundFailed || _wav == null)
        {
            return false;
        }

        Wave wave;
        fixed (byte* type = ".wav\0"u8)
        {
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, _wav, _wavLength);
        }

        if (!Raylib.IsWaveValid(wave))
        {
            _soundFailed = true;
            Log.Warning("Desktop -> the clip " + Name + " is not a WAV file raylib can read; it stays silent");
            return false;
        }

        _sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _soundLoaded = Raylib.IsSoundValid(_sound);
        _soundFailed = !_soundLoaded;
        return _soundLoaded;
    }
}
