namespace Unbroken.Platform;

/// <summary>The sound output: the desktop's is backed by the system, the headless one is silent.</summary>
public interface IAudioDevice
{
    /// <summary>Loads a clip from the bytes of a WAV file.</summary>
    AudioClip LoadClip(string name, ReadOnlySpan<byte> wav);

    /// <summary>Creates a voice for playing clips; dispose of it when done.</summary>
    IAudioVoice CreateVoice();
}
