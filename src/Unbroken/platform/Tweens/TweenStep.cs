/*
 * Holds one queued step of a tween sequence; TweenSequence.Add leaves From and FromCaptured at
 * zero and false.
 */
namespace Unbroken.Platform;

internal enum TweenStepKind
{
    Scale,
    Fade,
    Callback,
    Interval,
}

internal struct TweenStep
{
    public TweenStepKind Kind;
    public GameObject? Target;
    public float To;
    public float From;
    public bool FromCaptured;
    public double Duration;
    public Action? Callback;
}
