/*
 * Reshapes linear progress from 0 to 1 with stateless polynomials.
 */
namespace Unbroken.Platform;

internal static class EaseCurves
{
    /// <summary>
    /// Does not clamp t; both InOutQuad halves give 0.5 at t = 0.5.
    /// </summary>
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t,
        Ease.OutCubic => 1f - (1f - t) * (1f - t) * (1f - t),
        _ => t,
    };
}
