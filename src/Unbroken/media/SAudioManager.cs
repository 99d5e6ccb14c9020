using System.Numerics;
using Unbroken.Flow;
using Unbroken.Platform;

namespace Unbroken.Media;

/// <summary>
/// The game's one audio player: a looping music track on a player of its own, and one-shot
/// sound effects, each on a short-lived object "Audio:{clip}" that removes itself when the clip
/// is over. Sound effects stay silent while the player's sound switch is off; the music switch is
/// honoured by whoever starts the music.
/// </summary>
public sealed class SAudioManager : Component
{
    private const float MusicVolume = 0.3f;

    private static SAudioManager? _instance;

    private AudioSource? m_AudioMgr;
    private AudioClip? m_PlayClip;
    private string m_CurMusicName = string.Empty;

    // Object names per clip, so a sound does not build its name every time it plays.
    private readonly Dictionary<string, string> _objectNames = new(StringComparer.Ordinal);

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
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Starts a looping track by name at the music volume, unless that track already plays.</summary>
    public void PlayBG(string fileName)
    {
        if (string.Equals(fileName, m_CurMusicName, StringComparison.Ordinal))
        {
            return;
        }

        m_PlayClip = ResolveClip(fileName);
        if (m_AudioMgr is not null)
        {
            m_AudioMgr.Clip = m_PlayClip;
            m_AudioMgr.Loop = true;
            m_AudioMgr.Volume = MusicVolume;
            m_AudioMgr.Play();
        }

        m_CurMusicName = fileName;
    }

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
    /// point plays the clip and, unless looping, is removed after the duration or the clip's length.
    /// </summary>
    public AudioSource? Play(AudioClip clip, Vector3 point, float volume = 1f, float pitch = 1f, bool loop = false, float duration = 0f)
    {
        if (!SPlayerData.Instance.isSoundOn)
        {
            return null;
        }

        GameObject holder = Scene.CreateObject(ObjectNameFor(clip));
        holder.Position = point;
        AudioSource source = StartSource(holder, clip, volume, pitch, loop);
        if (loop)
        {
            return source;
        }

        holder.Destroy(duration > 0f ? duration : clip.Length);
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

        GameObject holder = Scene.CreateObject(ObjectNameFor(clip), emitter);
        holder.Position = emitter.Position;
        AudioSource source = StartSource(holder, clip, volume, pitch, loop);
        if (!loop)
        {
            holder.Destroy(clip.Length);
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
        for (int i = 0; i < audioClipList.Count; i++)
        {
            if (string.Equals(audioClipList[i].Name, fileName, StringComparison.Ordinal))
            {
                return audioClipList[i];
            }
        }

        AudioClip? packaged = Engine.Clips.Get(fileName);
        if (packaged is null)
        {
            Log.Warning("SAudioManager -> no clip named " + fileName);
        }

        return packaged;
    }

    private static AudioSource StartSource(GameObject holder, AudioClip clip, float volume, float pitch, bool loop)
    {
        AudioSource source = holder.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Loop = loop;
        source.Play();
        return source;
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
