namespace Unbroken.Platform;

/// <summary>The sound output: the desktop's is backed by the system, the headless one is silent.</summary>
public interface IAudioDevice
{
    /// <summary>Loads a clip from the bytes of a WAV file.</summary>
    AudioClip LoadClip(string name, ReadOnlySpan<byte> wav);

    /// <summary>
    /// Loads a clip from a WAV file's bytes that nobody changes afterwards, so a device may keep
    /// them instead of a copy of its own (two minutes of music are ten megabytes).
    /// </summary>
    AudioClip LoadClip(string name, byte[] wav) => LoadClip(name, (ReadOnlySpan<byte>)wav);

    /// <summary>
    /// Loads a clip from a WAV file, which a device may go on reading as the clip plays instead
    /// of holding it whole in memory; the file is to stay as it is meanwhile.
    /// </summary>
    AudioClip LoadClipFromFile(string name, string path) => LoadClip(name, File.ReadAllBytes(path));

    /// <summary>Creates a voice for playing clips; dispose of it when done.</summary>
    IAudioVoice CreateVoice();

    /// <summary>
    /// False when the device plays nothing at all (no sound card): clips are then loaded without
    /// their sound, which is never made.
    /// </summary>
    bool NeedsSound => true;
}
