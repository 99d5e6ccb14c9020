namespace Unbroken.Platform;

/// <summary>A loaded sound. Audio devices derive from it to keep their own data with the clip.</summary>
public class AudioClip
{
    /// <summary>Creates a clip record.</summary>
    public AudioClip(string name, double length)
    {
        Name = name;
        Length = length;
    }

    /// <summary>The name the game asks for the clip by.</summary>
    public string Name { get; }

    /// <summary>Play length in seconds at pitch 1.</summary>
    public double Length { get; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
