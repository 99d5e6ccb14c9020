/*
 * Renders the music clip and the six effects as two separate benchmarks, both through
 * SoundBank.Render.
 */
using BenchmarkDotNet.Attributes;
using Unbroken.Media;
using Unbroken.Media.Synth;

namespace Unbroken.Benchmarks;

/// <summary>Rendering the synthesised clips, which the game does once at start-up.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SoundBankBenchmarks
{
    private static readonly string[] Effects =
        ["Button_Click", "BlockForward", "BlockBack", "MouseUp", "Success", "StartBlockRemind"];

    [Benchmark]
    public byte[] Music() => SoundBank.Render("BGM");

    [Benchmark]
    public int AllEffects()
    {
        int bytes = 0;
        foreach (string name in Effects)
        {
            // The summed length depends on each clip, so returning it keeps the renders from being
            // dropped as unused work.
            bytes += SoundBank.Render(name).Length;
        }
        return bytes;
    }
}
