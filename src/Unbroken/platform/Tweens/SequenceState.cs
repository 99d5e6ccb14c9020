using System.Runtime.InteropServices;

namespace Unbroken.Platform;

/// <summary>The pooled body of a tween sequence: steps played one after another.</summary>
internal sealed class SequenceState
{
    // Room for the longest sequence the game builds (the start hint's five steps) from the start,
    // so a pooled body never grows its list, and allocates, in the middle of play.
    public readonly List<TweenStep> Steps = new(8);
    public int Version;
    public bool Killed;
    public bool Finished;
    public int LoopsLeft;
    public int Index;
    public double StepElapsed;
    public int CreatedFrame;
    public Action? OnComplete;

    public void Reset()
    {
        Steps.Clear();
        Killed = false;
        Finished = false;
        LoopsLeft = 0;
        Index = 0;
        StepElapsed = 0;
        OnComplete = null;
    }

    /// <summary>Plays <paramref name="dt"/> seconds; returns false once the sequence is over.</summary>
    public bool Advance(double dt, Engine engine)
    {
        double remaining = dt;
        while (true)
        {
            while (Index < Steps.Count)
            {
                ref TweenStep step = ref CollectionsMarshal.AsSpan(Steps)[Index];
                if (step.Target is { IsDestroyed: true })
                {
                    // Nothing left to animate: the sequence dies with its target, silently.
                    Killed = true;
                    return false;
                }
                if (!step.FromCaptured)
                {
                    step.From = Read(step);
                    step.FromCaptured = true;
                }
                double need = step.Duration - StepElapsed;
                if (step.Duration <= 0 || remaining + 1e-9 >= need)
                {
                    Apply(step, step.To);
                    remaining -= Math.Max(need, 0);
                    StepElapsed = 0;
                    Index++;
                    if (step.Kind == TweenStepKind.Callback && step.Callback != null)
                    {
                        try
                        {
                            step.Callback();
                        }
                        catch (Exception ex)
                        {
                            engine.ReportError(null, "tween callback", ex);
                        }
                        if (Killed)
                        {
                            return false;
                        }
                    }
                    continue;
                }
                StepElapsed += remaining;
                float t = (float)(StepElapsed / step.Duration);
                Apply(step, step.From + (step.To - step.From) * t);
                return true;
            }
            if (LoopsLeft == 0)
            {
                Finished = true;
                if (OnComplete != null)
                {
                    try
                    {
                        OnComplete();
                    }
                    catch (Exception ex)
                    {
                        engine.ReportError(null, "tween completion", ex);
                    }
                }
                return false;
            }
            if (LoopsLeft > 0)
            {
                LoopsLeft--;
            }
            // Each repetition starts from the look the sequence started with: restore every
            // step's starting value, latest step first, so the earliest value of a property wins.
            for (int i = Steps.Count - 1; i >= 0; i--)
            {
                TweenStep s = Steps[i];
                if (s.FromCaptured)
                {
                    Apply(s, s.From);
                }
            }
            Index = 0;
            StepElapsed = 0;
            if (TotalDuration() <= 0)
            {
                // A repeating sequence without length would spin forever in one frame.
                return true;
            }
        }
    }

    private double TotalDuration()
    {
        double total = 0;
        for (int i = 0; i < Steps.Count; i++)
        {
            total += Math.Max(0, Steps[i].Duration);
        }
        return total;
    }

    private static float Read(in TweenStep step)
    {
        GameObject? target = step.Target;
        if (target == null)
        {
            return 0;
        }
        return step.Kind switch
        {
            TweenStepKind.Scale => target.LocalScale,
            TweenStepKind.Fade => target.Sprite?.Tint.Alpha01 ?? target.GetComponent<UIImage>()?.Tint.Alpha01 ?? 1f,
            _ => 0,
        };
    }

    private static void Apply(in TweenStep step, float value)
    {
        GameObject? target = step.Target;
        if (target == null)
        {
            return;
        }
        switch (step.Kind)
        {
            case TweenStepKind.Scale:
                target.LocalScale = value;
                break;
            case TweenStepKind.Fade:
                byte a = Color32.AlphaToByte(value);
                if (target.Sprite is { } sprite)
                {
                    sprite.Tint = sprite.Tint.WithAlpha(a);
                }
                else if (target.GetComponent<UIImage>() is { } image)
                {
                    image.Tint = image.Tint.WithAlpha(a);
                }
                break;
        }
    }
}
