namespace Unbroken.Platform;

/// <summary>
/// Clips by name from the program's packaged sounds. The game registers each sound's WAV bytes
/// (or a maker of them, so long clips are synthesised only when first asked for); the clip is
/// loaded into the audio device on first use and kept.
/// </summary>
public sealed class ClipLibrary
{
    private readonly IAudioDevice _device;
    private readonly Dictionary<string, Func<byte[]>> _sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _loaded = new(StringComparer.Ordinal);

    /// <summary>Creates an empty library over a device.</summary>
    public ClipLibrary(IAudioDevice device)
    {
        _device = device;
    }

    /// <summary>Registers the WAV bytes of a clip; a later registration of the name replaces it.</summary>
    public void Register(string name, byte[] wav)
    {
        ArgumentNullException.ThrowIfNull(wav);
        Register(name, () => wav);
    }

    /// <summary>Registers a maker of a clip's WAV bytes, called once on first use.</summary>
    public void Register(string name, Func<byte[]> wav)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(wav);
        _sources[name] = wav;
        _loaded.Remove(name);
    }

    /// <summary>The clip of that name, loaded on first use; null when none is registered.</summary>
    public AudioClip? Get(string name)
    {
        if (_loaded.TryGetValue(name, out AudioClip? clip))
        {
            return clip;
        }
        if (!_sources.TryGetValue(name, out Func<byte[]>? source))
        {
            return null;
        }
        clip = _device.NeedsSound ? _device.LoadClip(name, source()) : _device.LoadClip(name, ReadOnlySpan<byte>.Empty);
        _loaded[name] = clip;
        return clip;
    }
}
