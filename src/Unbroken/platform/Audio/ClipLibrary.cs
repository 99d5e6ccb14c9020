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
    private readonly Dictionary<string, Func<bool>> _made = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<byte[]>> _making = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    /// <summary>Creates an empty library over a device.</summary>
    public ClipLibrary(IAudioDevice device)
    {
        _device = device;
    }

    /// <summary>
    /// Whether a clip may be made on a worker while the game goes on (<see cref="MakeInBackground"/>)
    /// instead of when first asked for. A window with a sound device turns it on; otherwise every
    /// clip is ready at once (<see cref="IsReady"/>), so a headless run's frames never depend on a
    /// worker's timing.
    /// </summary>
    public bool MakesInBackground { get; set; }

    /// <summary>
    /// Called on the worker once a clip made in the background is made: the host may hand back
    /// the memory the making used, since frames allocate nothing and no collection would.
    /// </summary>
    public Action? MadeInBackground { get; set; }

    /// <summary>Registers the WAV bytes of a clip; a later registration of the name replaces it.</summary>
    public void Register(string name, byte[] wav)
    {
        ArgumentNullException.ThrowIfNull(wav);
        Register(name, () => wav, static () => true);
    }

    /// <summary>
    /// Registers a maker of a clip's WAV bytes, called once on first use; <paramref name="made"/>,
    /// when given, says whether the maker would make nothing itself: its bytes are made, or
    /// being made, elsewhere (a host that makes its sounds at start-up, and waits for them).
    /// </summary>
    public void Register(string name, Func<byte[]> wav, Func<bool>? made = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(wav);
        _sources[name] = wav;
        if (made is null)
        {
            _made.Remove(name);
        }
        else
        {
            _made[name] = made;
        }

        _making.Remove(name);
        _loaded.Remove(name);
    }

    /// <summary>
    /// Registers a WAV file that holds the clip already (a host's saved copy of a long clip), to
    /// be read by the device as it plays. It goes before any maker of the clip, registered
    /// before or after it, since nothing is then made at all.
    /// </summary>
    public void RegisterFile(string name, string path)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(path);
        _files[name] = path;
        _making.Remove(name);
        _loaded.Remove(name);
    }

    /// <summary>
    /// Whether <see cref="Get"/> would not itself make the clip: always, unless
    /// <see cref="MakesInBackground"/>; then once it is loaded or made, or being made elsewhere.
    /// An unknown name is ready (as none).
    /// </summary>
    public bool IsReady(string name)
    {
        if (!MakesInBackground || !_device.NeedsSound || _loaded.ContainsKey(name) || _files.ContainsKey(name) || !_sources.ContainsKey(name))
        {
            return true;
        }

        if (_making.TryGetValue(name, out Task<byte[]>? making))
        {
            return making.IsCompleted;
        }

        return _made.TryGetValue(name, out Func<bool>? made) && made();
    }

    /// <summary>Starts making a clip that is not ready on a worker; <see cref="IsReady"/> says when it is done.</summary>
    public void MakeInBackground(string name)
    {
        if (IsReady(name) || _making.ContainsKey(name))
        {
            return;
        }

        Func<byte[]> source = _sources[name];
        Action? made = MadeInBackground;
        _making[name] = Task.Run(() =>
        {
            byte[] bytes = source();
            made?.Invoke();
            return bytes;
        });
    }

    /// <summary>The clip of that name, loaded on first use; null when none is registered.</summary>
    public AudioClip? Get(string name)
    {
        if (_loaded.TryGetValue(name, out AudioClip? clip))
        {
            return clip;
        }

        if (_files.TryGetValue(name, out string? path))
        {
            clip = _device.NeedsSound ? _device.LoadClipFromFile(name, path) : _device.LoadClip(name, ReadOnlySpan<byte>.Empty);
            _loaded[name] = clip;
            return clip;
        }

        if (!_sources.TryGetValue(name, out Func<byte[]>? source))
        {
            return null;
        }

        if (!_device.NeedsSound)
        {
            clip = _device.LoadClip(name, ReadOnlySpan<byte>.Empty);
        }
        else if (_making.Remove(name, out Task<byte[]>? making))
        {
            clip = _device.LoadClip(name, making.GetAwaiter().GetResult());
        }
        else
        {
            clip = _device.LoadClip(name, source());
        }

        _loaded[name] = clip;
        return clip;
    }
}
