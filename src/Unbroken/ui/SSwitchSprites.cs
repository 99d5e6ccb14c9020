namespace Unbroken.UI;

/// <summary>
/// The icons of one switch position for both switches. Music and sound each have their own
/// picture, so one "on" look covers two icons: a note and a speaker.
/// </summary>
public readonly record struct SSwitchSprites(string music, string sound);
