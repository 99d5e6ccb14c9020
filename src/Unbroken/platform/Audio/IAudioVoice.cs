namespace Unbroken.Platform;

/// <summary>One player of a clip on an audio device: what an <see cref="AudioSource"/> drives.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>The clip to play; changing it stops the voice.</summary>
    AudioClip? Clip { get; set; }

    /// <summary>Loudness from 0 to 1.</summary>
    float Volume { get; set; }

    /// <summary>Speed and pitch factor, 1 for the clip as recorded.</summary>
    float Pitch { get; set; }

    /// <summary>True to start again from the beginning when the clip ends.</summary>
    bool Loop { get; set; }

    /// <summary>True while the clip sounds.</summary>
    bool IsPlaying { get; }

    /// <summary>Plays the clip from its beginning.</summary>
    void Play();

    /// <summary>Stops playing.</summary>
    void Stop();
}
