namespace Unbroken.Platform;

/// <summary>Facts about the program's host that the game may ask for.</summary>
public sealed class HostInfo
{
    /// <summary>True when running in the development host, where no share sheet exists.</summary>
    public bool IsDevelopmentHost { get; init; }

    /// <summary>Folder for files the game keeps (screenshots); empty when there is none.</summary>
    public string DataDirectory { get; init; } = "";
}
