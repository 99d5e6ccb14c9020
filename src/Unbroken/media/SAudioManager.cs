using System.Numerics;
using Unbroken.Flow;
using Unbroken.Media.Synth;
using Unbroken.Platform;

namespace Unbroken.Media;

/// <summary>
/// The game's one audio player: a looping music track on a player of its own, and one-shot
/// sound effects, each on an object "Audio:{clip}" that leaves the scene when the clip is over.
/// Sound effects stay silent while the player's sound switch is off; the music switch is
/// honoured by whoever starts the music.
/// </summary>
public sealed class SAudioManager : Component
{
    private const float MusicVolume = 0.3f;

    // one per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<SAudioManager> _instanceSlot = new();

    private static SAudioManager? _instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }

    private AudioSource? m_AudioMgr;
    private AudioClip? m_PlayClip;
    private string m_CurMusicName = string.Empty;

    // Music asked for before its clip was made (a window makes a long clip on a worker rather
    // than make the frame wait for it): it starts the frame the clip is ready.
    private string? _pendingMusic;

    // Object names per clip, so a sound does not build its name every time it plays.
    private readonly Dictionary<string, string> _objectNames = new(StringComparer.Ordinal);

    // Every step of a stroke and every pulse of the start hint plays a one-shot, so their objects
    // are parked when the sound is over and reused, rather than built and destroyed each time.
    // The pool grows to the most one-shots that have overlapped. Looping sounds belong to their
    // caller and are never pooled.
    private readonly List<AudioSource> _oneShots = [];

    /// <summary>Clips available by name before the packaged ones; empty unless the scene fills it.</summary>
    public List<AudioClip> audioClipList { get; } = [];

    /// <summary>The one audio manager.</summary>
    public static SAudioManager? instance => _instance;

    /// <summary>Name of the music playing now; "" before any and after <see cref="StopBG"/>.</summary>
    public string currentMusicName => m_CurMusicName;

    /// <summary>The music player.</summary>
    public AudioSource? musicPlayer => m_AudioMgr;

    public override void Awake()
    {
        // A manager left behind by an earlier engine in this process (tests build many) is not a
        // rival: only a live manager of the same engine makes a newcomer step aside.
        SAudioManager? current = _instance;
        if (current is not null && !current.IsDestroyed && current.Engine == Engine && !ReferenceEquals(current, this))
        {
            GameObject.Destroy();
            return;
        }

        _instance = this;
        GameObject.DontDestroyOnLoad = true;
        m_AudioMgr = GameObject.AddComponent<AudioSource>();

        // The packaged sounds' object names are made now, not by the frame that first plays each.
        IReadOnlyList<string> packaged = SoundBank.ClipNames;
        for (int i = 0; i < packaged.Count; i++)
        {
            _objectNames[packaged[i]] = "Audio:" + packaged[i];
        }
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }

        // Parked objects are out of the scene, so nothing else would ever release them.
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (_oneShots[i].GameObject.IsParked)
            {
                _oneShots[i].GameObject.Destroy();
            }
        }

        _oneShots.Clear();
    }

    public override void Update()
    {
        if (_pendingMusic is { } name && IsClipReady(name))
        {
            _pendingMusic = null;
            StartMusic(name);
        }
    }

    /// <summary>
    /// Starts a looping track by name at the music volume, unless that track already plays. A
    /// track whose clip is still being made starts once it is, a few frames later, and is
    /// already the <see cref="currentMusicName"/> meanwhile.
    /// </summary>
    public void PlayBG(string fileName)
    {
        if (string.Equals(fileName, m_CurMusicName, StringComparison.Ordinal))
        {
            return;
        }

        m_CurMusicName = fileName;
        if (!IsClipReady(fileName))
        {
            m_AudioMgr?.Stop();
            _pendingMusic = fileName;
            Engine.Clips.MakeInBackground(fileName);
            return;
        }

        _pendingMusic = null;
        StartMusic(fileName);
    }

    private void StartMusic(string fileName)
    {
        m_PlayClip = ResolveClip(fileName);
        if (m_AudioMgr is not null)
        {
            m_AudioMgr.Clip = m_PlayClip;
            m_AudioMgr.Loop = true;
            m_AudioMgr.Volume = MusicVolume;
            m_AudioMgr.Play();
        }
    }

    // An authored clip is ready as it is; a packaged one once the library has it made.
    private bool IsClipReady(string fileName) => FindAuthored(fileName) is not null || Engine.Clips.IsReady(fileName);

    /// <summary>Plays a clip on the music player, leaving looping, volume and the current name as they are.</summary>
    public void PlayBG(AudioClip clip)
    {
        if (m_AudioMgr is not null)
        {
            m_AudioMgr.Clip = clip;
            m_AudioMgr.Play();
        }

        Log.Info("AudioManager::PlayBG() By AudioClip -> " + clip.Name);
    }

    /// <summary>Stops the music; the same name starts it again from the beginning afterwards.</summary>
    public void StopBG()
    {
        _pendingMusic = null;
        m_AudioMgr?.Stop();
        m_CurMusicName = string.Empty;
        Log.Info("Stop bm_PlayClipkground music");
    }

    /// <summary>A sound effect by name at a point.</summary>
    public AudioSource? Play(string fileName, Vector3 point, float volume = 1f, float pitch = 1f, bool loop = false, float duration = 0f)
    {
        AudioClip? clip = ResolveClip(fileName);
        return clip is null ? null : Play(clip, point, volume, pitch, loop, duration);
    }

    /// <summary>
    /// The core form: nothing while sounds are off; otherwise an object "Audio:{clip}" at the
    /// point plays the clip and, unless looping, leaves the scene after the duration or the clip's
    /// length. A one-shot's object and player are reused for later sounds once it is over.
    /// </summary>
    public AudioSource? Play(AudioClip clip, Vector3 point, float volume = 1f, float pitch = 1f, bool loop = false, float duration = 0f)
    {
        if (!SPlayerData.Instance.isSoundOn)
        {
            return null;
        }

        if (loop)
        {
            GameObject looping = Scene.CreateObject(ObjectNameFor(clip));
            looping.Position = point;
            return StartSource(looping.AddComponent<AudioSource>(), clip, volume, pitch, true);
        }

        AudioSource source = TakeOneShot(clip, null);
        source.GameObject.Position = point;
        StartSource(source, clip, volume, pitch, false);
        source.GameObject.Park(duration > 0f ? duration : clip.Length);
        return source;
    }

    public AudioSource? Play(AudioClip clip, Vector3 point, bool loop) => Play(clip, point, 1f, 1f, loop, 0f);

    public AudioSource? Play(AudioClip clip, Vector3 point, float volume, bool loop) => Play(clip, point, volume, 1f, loop, 0f);

    /// <summary>
    /// The emitter form: the sound's object is attached to the emitter and moves with it. It
    /// honours the sound switch like every other sound.
    /// </summary>
    public AudioSource? Play(AudioClip clip, GameObject emitter, float volume, float pitch, bool loop)
    {
        if (!SPlayerData.Instance.isSoundOn)
        {
            return null;
        }

        AudioSource source = loop
            ? Scene.CreateObject(ObjectNameFor(clip), emitter).AddComponent<AudioSource>()
            : TakeOneShot(clip, emitter);
        source.GameObject.Position = emitter.Position;
        StartSource(source, clip, volume, pitch, loop);
        if (!loop)
        {
            source.GameObject.Park(clip.Length);
        }

        return source;
    }

    public AudioSource? Play(AudioClip clip, GameObject emitter, bool loop) => Play(clip, emitter, 1f, 1f, loop);

    public AudioSource? Play(AudioClip clip, GameObject emitter, float volume, bool loop) => Play(clip, emitter, volume, 1f, loop);

    public AudioSource? Play(string fileName, GameObject parent)
    {
        AudioClip? clip = ResolveClip(fileName);
        return clip is null ? null : Play(clip, parent, 1f, 1f, false);
    }

    /// <summary>The authored clip of that name, else the packaged one; none for an unknown name.</summary>
    public AudioClip? ResolveClip(string fileName)
    {
        if (FindAuthored(fileName) is { } authored)
        {
            return authored;
        }

        AudioClip? packaged = Engine.Clips.Get(fileName);
        if (packaged is null)
        {
            Log.Warning("SAudioManager -> no clip named " + fileName);
        }

        return packaged;
    }

    private AudioClip? FindAuthored(string fileName)
    {
        for (int i = 0; i < audioClipList.Count; i++)
        {
            if (string.Equals(audioClipList[i].Name, fileName, StringComparison.Ordinal))
            {
                return audioClipList[i];
            }
        }

        return null;
    }

    private static AudioSource StartSource(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Loop = loop;
        source.Play();
        return source;
    }

    /// <summary>A parked one-shot put back as the last child of parent (null: a root) under the
    /// clip's name, or a new one when every one is sounding.</summary>
    private AudioSource TakeOneShot(AudioClip clip, GameObject? parent)
    {
        string name = ObjectNameFor(clip);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            AudioSource pooled = _oneShots[i];
            if (pooled.IsDestroyed)
            {
                // Gone with its emitter or with a scene change while it played.
                _oneShots.RemoveAt(i);
                continue;
            }

            if (pooled.GameObject.IsParked)
            {
                pooled.GameObject.Name = name;
                pooled.GameObject.SetParent(parent);
                return pooled;
            }
        }

        AudioSource created = Scene.CreateObject(name, parent).AddComponent<AudioSource>();
        _oneShots.Add(created);
        return created;
    }

    private string ObjectNameFor(AudioClip clip)
    {
        if (!_objectNames.TryGetValue(clip.Name, out string? name))
        {
            name = "Audio:" + clip.Name;
            _objectNames[clip.Name] = name;
        }

        return name;
    }
}
