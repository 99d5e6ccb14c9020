namespace Unbroken.Platform;

/// <summary>A component that plays a clip on the engine's audio device. The voice is made on the
/// first play and released when the object is removed, which also silences it. Parking the
/// object silences it too but keeps the voice for the next play.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;

    /// <summary>The clip to play.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume
    {
        get;
        set
        {
            field = value;
            _voice?.Volume = value;
        }
    } = 1f;

    /// <summary>Speed and pitch factor.</summary>
    public float Pitch
    {
        get;
        set
        {
            field = value;
            _voice?.Pitch = value;
        }
    } = 1f;

    /// <summary>True to repeat the clip without end.</summary>
    public bool Loop
    {
        get;
        set
        {
            field = value;
            _voice?.Loop = value;
        }
    }

    /// <summary>True while the clip sounds.</summary>
    public bool IsPlaying => _voice is { IsPlaying: true };

    /// <summary>Plays <see cref="Clip"/> from its beginning with the current settings.</summary>
    public void Play()
    {
        if (Clip == null || IsDestroyed)
        {
            return;
        }
        _voice ??= Engine.Audio.CreateVoice();
        _voice.Stop();
        _voice.Clip = Clip;
        _voice.Volume = Volume;
        _voice.Pitch = Pitch;
        _voice.Loop = Loop;
        _voice.Play();
    }

    /// <summary>Stops playing.</summary>
    public void Stop() => _voice?.Stop();

    /// <inheritdoc />
    public override void OnPark() => _voice?.Stop();

    /// <inheritdoc />
    public override void OnDestroy()
    {
        if (_voice != null)
        {
            _voice.Stop();
            _voice.Dispose();
            _voice = null;
        }
    }
}
