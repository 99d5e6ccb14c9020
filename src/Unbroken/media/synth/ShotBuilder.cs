namespace Unbroken.Media.Synth;

/// <summary>
/// Builds one short mono effect: partials (optionally gliding in pitch) and noise are summed,
/// then the whole clip is faded in and out and scaled to a target peak. The outer fades make the
/// first and last samples exactly zero, so a clip never clicks however it is cut.
/// </summary>
internal sealed class ShotBuilder
{
    private readonly float[] _buffer;

    public ShotBuilder(double seconds)
    {
        _buffer = new float[(int)Math.Round(seconds * WavEncoder.SampleRate)];
    }

    /// <summary>
    /// A sine partial from <paramref name="startSeconds"/> to the end of the clip. Its pitch moves
    /// from <paramref name="fromHz"/> to <paramref name="toHz"/> over <paramref name="glideSeconds"/>
    /// on an ease-out curve in log-frequency (fast at first, settling), then holds.
    /// </summary>
    public ShotBuilder Partial(double fromHz, double toHz, double glideSeconds, double amplitude,
        double attackSeconds, double decaySeconds, double startSeconds = 0)
    {
        const double sr = WavEncoder.SampleRate;
        int start = (int)Math.Round(startSeconds * sr);
        double ratio = Math.Log(toHz / fromHz);
        int glideEnd = start + (int)Math.Round(glideSeconds * sr);
        double decayStep = Math.Exp(-1 / (decaySeconds * sr));
        double decay = amplitude;
        double phase = 0;
        double step = 2 * Math.PI * toHz / sr;
        for (int n = start; n < _buffer.Length; n++)
        {
            double t = (n - start) / sr;
            double gain = decay * Rise(t, attackSeconds);
            _buffer[n] += (float)(gain * Math.Sin(phase));
            if (n < glideEnd)
            {
                double u = t / glideSeconds;
                phase += 2 * Math.PI * fromHz * Math.Exp(ratio * (1 - (1 - u) * (1 - u))) / sr;
            }
            else
            {
                phase += step;
            }
            decay *= decayStep;
        }
        return this;
    }

    /// <summary>A fixed-pitch tone with a few harmonics sharing one envelope.</summary>
    public ShotBuilder Tone(double hz, ReadOnlySpan<double> harmonics, double amplitude,
        double attackSeconds, double decaySeconds, double startSeconds = 0)
    {
        for (int k = 0; k < harmonics.Length; k++)
        {
            // Upper harmonics fade faster, as they do on struck or plucked things.
            double tau = decaySeconds / (1 + 0.6 * k);
            Partial(hz * (k + 1), hz * (k + 1), 0, amplitude * harmonics[k], attackSeconds, tau, startSeconds);
        }
        return this;
    }

    /// <summary>
    /// A burst of white noise, first-differenced so it sits high and bright. A fixed seed keeps
    /// every render identical.
    /// </summary>
    public ShotBuilder Noise(double amplitude, double attackSeconds, double decaySeconds, uint seed)
    {
        const double sr = WavEncoder.SampleRate;
        uint state = seed;
        float previous = 0;
        for (int n = 0; n < _buffer.Length; n++)
        {
            state = state * 1664525u + 1013904223u;
            float white = (state >> 8) * (1f / (1 << 23)) * 2f - 1f;
            double t = n / sr;
            double gain = amplitude * Math.Exp(-t / decaySeconds) * Rise(t, attackSeconds);
            _buffer[n] += (float)(gain * 0.5 * (white - previous));
            previous = white;
        }
        return this;
    }

    /// <summary>Fades both ends to exactly zero and scales the loudest sample to <paramref name="peak"/>.</summary>
    public float[] Finish(double fadeInSeconds, double fadeOutSeconds, float peak)
    {
        int length = _buffer.Length;
        int fadeIn = Math.Max(2, (int)Math.Round(fadeInSeconds * WavEncoder.SampleRate));
        int fadeOut = Math.Max(2, (int)Math.Round(fadeOutSeconds * WavEncoder.SampleRate));
        for (int n = 0; n < fadeIn && n < length; n++)
        {
            _buffer[n] *= Smooth(n / (float)(fadeIn - 1));
        }
        for (int i = 0; i < fadeOut && i < length; i++)
        {
            _buffer[length - 1 - i] *= Smooth(i / (float)(fadeOut - 1));
        }
        float loudest = 0;
        foreach (float x in _buffer)
        {
            loudest = Math.Max(loudest, Math.Abs(x));
        }
        if (loudest > 0)
        {
            float scale = peak / loudest;
            for (int n = 0; n < length; n++)
            {
                _buffer[n] *= scale;
            }
        }
        return _buffer;
    }

    private static double Rise(double t, double attackSeconds) =>
        attackSeconds <= 0 || t >= attackSeconds ? 1 : Smooth((float)(t / attackSeconds));

    /// <summary>Smoothstep: starts and ends with zero slope, so fades add no corner of their own.</summary>
    internal static float Smooth(float u) => u * u * (3 - 2 * u);
}
