/*
 * A voice plays in one of three ways, chosen afresh by each Play: the clip's music stream when
 * Loop is set and the stream opens, otherwise an alias slot of the clip, or a silent timer when
 * neither can be had. The clip records which voice owns its stream and each slot. IsPlaying, Stop
 * and Apply look at that record before they touch raylib, so a voice that has been displaced
 * leaves its successor's sound alone.
 */
using Raylib_cs;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// One player of a clip: a one-shot on an alias of the clip, or, when looping, the clip's music
/// stream. A voice whose alias was taken over by a newer one-shot simply counts as finished.
/// </summary>
internal sealed class RaylibVoice : IAudioVoice
{
    private readonly RaylibAudioDevice _device;
    private AudioClip? _clip;
    /// <summary>
    /// Slot in the clip's alias pool, or -1 for none. It keeps its value after the sound ends,
    /// until Stop.
    /// </summary>
    private int _alias = -1;
    private bool _streaming;
    private bool _silentPlaying;
    private double _silentStart;
    private float _volume = 1f;
    private float _pitch = 1f;

    public RaylibVoice(RaylibAudioDevice device)
    {
        _device = device;
    }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(_clip, value))
            {
                // Stop finds the stream or slot through _clip, so it has to run before the field
                // changes.
                Stop();
                _clip = value;
            }
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            // Zero, negative and NaN become 1, which keeps the division in IsPlaying away from
            // zero.
            _pitch = value > 0f ? value : 1f;
            Apply();
        }
    }

    public bool Loop { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (_clip is not RaylibClip clip)
            {
                return false;
            }

            if (_streaming)
            {
                return ReferenceEquals(clip.StreamOwner, this) && Raylib.IsMusicStreamPlaying(clip.Music);
            }

            if (_alias >= 0)
            {
                return clip.Owns(_alias, this) && Raylib.IsSoundPlaying(clip.Alias(_alias));
            }

            // A silent 2 second clip at pitch 2 ends after 1 second; with Loop set it lasts until
            // Stop.
            return _silentPlaying && (Loop || _device.Now - _silentStart < clip.Length / _pitch);
        }
    }

    public void Play()
    {
        if (_clip is not RaylibClip clip)
        {
            return;
        }

        Stop();
        _device.RecordPlay(clip.Name, Pitch);
        if (Loop && clip.EnsureMusic())
        {
            // Any earlier owner now fails its ownership checks and counts as stopped.
            clip.StreamOwner = this;
            _streaming = true;
            // Rewinds the shared stream, which another voice may have left midway.
            Raylib.StopMusicStream(clip.Music);
            Apply();
            Raylib.PlayMusicStream(clip.Music);
            _device.StartStreaming(clip);
            return;
        }

        int slot = clip.TakeAlias(this);
        if (slot >= 0)
        {
            _alias = slot;
            // A reused alias still has the volume and pitch of its last play, so set them before
            // it sounds.
            Apply();
            Raylib.PlaySound(clip.Alias(slot));
            return;
        }

        // No device (or an unreadable clip): keep time as if it played.
        _silentPlaying = true;
        _silentStart = _device.Now;
    }

    public void Stop()
    {
        if (_clip is RaylibClip clip)
        {
            if (_streaming && ReferenceEquals(clip.StreamOwner, this))
            {
                Raylib.StopMusicStream(clip.Music);
                _device.StopStreaming(clip);
                clip.StreamOwner = null;
            }
            else if (_alias >= 0 && clip.Owns(_alias, this))
            {
                Raylib.StopSound(clip.Alias(_alias));
            }
        }

        // Reset even when the stream or slot now belongs to another voice.
        _streaming = false;
        _alias = -1;
        _silentPlaying = false;
    }

    public void Dispose() => Stop();

    private void Apply()
    {
        if (_clip is not RaylibClip clip)
        {
            return;
        }

        if (_streaming && ReferenceEquals(clip.StreamOwner, this))
        {
            Raylib.SetMusicVolume(clip.Music, _volume);
            Raylib.SetMusicPitch(clip.Music, _pitch);
        }
        else if (_alias >= 0 && clip.Owns(_alias, this))
        {
            Sound s = clip.Alias(_alias);
            Raylib.SetSoundVolume(s, _volume);
            Raylib.SetSoundPitch(s, _pitch);
        }
    }
}
