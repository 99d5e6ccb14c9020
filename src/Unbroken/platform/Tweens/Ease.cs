namespace Unbroken.Platform;

/// <summary>Easing curves for tween steps. Steps are <see cref="Linear"/> unless told otherwise.</summary>
public enum Ease
{
    /// <summary>Constant speed (the default).</summary>
    Linear,

    /// <summary>Starts slow, speeds up.</summary>
    InQuad,

    /// <summary>Starts fast, slows down.</summary>
    OutQuad,

    /// <summary>Slow at both ends.</summary>
    InOutQuad,

    /// <summary>Starts fast, slows down more strongly than <see cref="OutQuad"/>.</summary>
    OutCubic,
}
