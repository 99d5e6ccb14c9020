using System.Collections.Concurrent;
using Unbroken.Platform;

namespace Unbroken.Media.Synth;

/// <summary>
/// Every sound the game plays, synthesised in code as 44.1 kHz 16-bit PCM WAV files held in
/// memory, each a single channel. Rendering is deterministic, so the same name
/// always gives the same bytes.
/// </summary>
public static class SoundBank
{
    /// <summary>The clip names, in the order the game's audio tables list them.</summary>
    public static IReadOnlyList<string> ClipNames { get; } = Array.AsReadOnly(
    [
        "BGM", "Button_Click", "BlockForward", "BlockBack", "MouseUp", "Success", "StartBlockRemind",
        "BlockRefused",
    ]);

    /// <summary>The music's clip, the one long one.</summary>
    public const string Music = "BGM";

    private static readonly ConcurrentDictionary<string, Lazy<byte[]>> Cache = new(StringComparer.Ordinal);

    /// <summary>Whether <paramref name="name"/> is one of <see cref="ClipNames"/> (exact, case-sensitive).</summary>
    public static bool Contains(string name)
    {
        foreach (string clip in ClipNames)
        {
            if (clip == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Renders the named clip into a fresh WAV file.</summary>
    /// <exception cref="ArgumentException">The name is not one of <see cref="ClipNames"/>.</exception>
    public static byte[] Render(string name)
    {
        switch (name)
        {
            case "BGM":
                return MusicLoop.RenderWav();
            case "Button_Click":
                return WavEncoder.Mono(EffectClips.ButtonClick());
            case "BlockForward":
                return WavEncoder.Mono(EffectClips.BlockForward());
            case "BlockBack":
                return WavEncoder.Mono(EffectClips.BlockBack());
            case "MouseUp":
                return WavEncoder.Mono(EffectClips.MouseUp());
            case "Success":
                return WavEncoder.Mono(EffectClips.Success());
            case "StartBlockRemind":
                return WavEncoder.Mono(EffectClips.StartBlockRemind());
            case "BlockRefused":
                return WavEncoder.Mono(EffectClips.BlockRefused());
            default:
                throw new ArgumentException($"No sound is called '{name}'.", nameof(name));
        }
    }

    /// <summary>
    /// The named clip, rendered once per process and shared. Hosts that are created many times
    /// (tests, the headless runner) then pay for the music only once.
    /// </summary>
    public static ReadOnlyMemory<byte> Get(string name) => Shared(name);

    /// <summary>
    /// Registers every clip with <paramref name="clips"/> by name. Each is rendered when first
    /// played (or taken from what <see cref="Prewarm"/> has already rendered) and shared by
    /// every library in the process.
    /// </summary>
    public static void RegisterAll(ClipLibrary clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        foreach (string name in ClipNames)
        {
            clips.Register(name, () => Shared(name), () => IsMade(name));
        }
    }

    // The shared copy is handed out only as read-only memory or to the clip library, which
    // reads it once into the audio device; nobody writes to it.
    private static byte[] Shared(string name)
    {
        if (!Contains(name))
        {
            throw new ArgumentException($"No sound is called '{name}'.", nameof(name));
        }
        return Entry(name).Value;
    }

    private static Lazy<byte[]> Entry(string name) => Cache.GetOrAdd(name, static n => new Lazy<byte[]>(() => Render(n)));

    /// <summary>
    /// Whether the clip is rendered, so asking for it renders nothing and waits for nothing. One
    /// still being rendered by <see cref="Prewarm"/> is not: a window's frame that wants it goes
    /// on without it (the music starts a few frames later) rather than wait for the worker, or
    /// render it itself.
    /// </summary>
    public static bool IsMade(string name) => Cache.TryGetValue(name, out Lazy<byte[]>? clip) && clip.IsValueCreated;

    /// <summary>
    /// Starts rendering every clip on background threads, so a host can call this first thing
    /// and have the sounds ready by the time they are wanted; <see cref="Get"/> waits for a clip
    /// that is still being rendered rather than rendering it twice. The music, by far the
    /// longest, starts at once on a worker of its own; the effects, a few milliseconds together,
    /// beside it. Without <paramref name="music"/> (the music is switched off) only the effects.
    /// </summary>
    public static Task Prewarm(bool music = true)
    {
        // Claimed before the workers start, so a clip asked for meanwhile is seen as being made
        // here and waited for, never made a second time.
        var effects = new List<Lazy<byte[]>>(ClipNames.Count);
        Lazy<byte[]>? tune = null;
        for (int i = 0; i < ClipNames.Count; i++)
        {
            if (ClipNames[i] == Music)
            {
                tune = music ? Entry(Music) : null;
            }
            else
            {
                effects.Add(Entry(ClipNames[i]));
            }
        }

        Task made = tune is null ? Task.CompletedTask : Task.Run(() => _ = tune.Value);
        var effectsMade = Task.Run(() =>
        {
            foreach (Lazy<byte[]> clip in effects)
            {
                _ = clip.Value;
            }
        });
        return Task.WhenAll(made, effectsMade);
    }

    /// <summary>Writes every clip as NAME.wav into <paramref name="directory"/>, for listening and inspection.</summary>
    internal static void WriteAll(string directory)
    {
        Directory.CreateDirectory(directory);
        foreach (string name in ClipNames)
        {
            File.WriteAllBytes(Path.Combine(directory, name + ".wav"), Render(name));
        }
    }
}
