namespace Unbroken.Platform;

/// <summary>
/// A silent audio device for headless runs and tests. It records the name of every clip played,
/// in order, and (given a clock) reports a voice as playing until its clip's length has passed.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<string> _played = [];
    private readonly List<float> _pitches = [];
    private readonly IClock? _clock;

    /// <summary>Creates the device; with a clock, voices stop when their clip would have ended.</summary>
    public NullAudioDevice(IClock? clock = null)
    {
        _clock = clock;
    }

    /// <summary>Names of the clips played, in order.</summary>
    public IReadOnlyList<string> PlayedClipNames => _played;

    /// <summary>The pitch each of <see cref="PlayedClipNames"/> was played at, in the same order.</summary>
    public IReadOnlyList<float> PlayedPitches => _pitches;

    /// <summary>Forgets the clips played so far.</summary>
    public void ClearPlayed()
    {
        _played.Clear();
        _pitches.Clear();
    }

    /// <inheritdoc />
    public AudioClip LoadClip(string name, ReadOnlySpan<byte> wav)
    {
        WavInfo.TryGetLength(wav, out double length);
        return new AudioClip(name, length);
    }

    /// <inheritdoc />
    public IAudioVoice CreateVoice() => new Voice(this);

    private sealed class Voice : IAudioVoice
    {
        private readonly NullAudioDevice _device;
        private bool _playing;
        private double _startedAt;
        private AudioClip? _clip;

        public Voice(NullAudioDevice device)
        {
            _device = device;
        }

        public AudioClip? Clip
        {
            get => _clip;
            set
            {
                _clip = value;
                _playing = false;
            }
        }

        public float Volume { get; set; } = 1f;

        public float Pitch { get; set; } = 1f;

        public bool Loop { get; set; }

        public bool IsPlaying
        {
            get
            {
                if (!_playing || _clip == null)
                {
                    return false;
                }
                if (Loop || _device._clock == null)
                {
                    return true;
                }
                float pitch = Pitch > 0 ? Pitch : 1f;
                return _device._clock.Now - _startedAt < _clip.Length / pitch;
            }
        }

        public void Play()
        {
            if (_clip == null)
            {
                return;
            }
            _playing = true;
            _startedAt = _device._clock?.Now ?? 0;
            _device._played.Add(_clip.Name);
            _device._pitches.Add(Pitch);
        }

        public void Stop() => _playing = false;

        public void Dispose() => _playing = false;
    }
}
