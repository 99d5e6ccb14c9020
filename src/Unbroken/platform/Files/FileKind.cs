namespace Unbroken.Platform;

/// <summary>What a path names, links followed.</summary>
public enum FileKind
{
    /// <summary>Nothing there (yet).</summary>
    Missing,

    /// <summary>An ordinary file.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A pipe, a device, a socket: nothing to keep settings in.</summary>
    Other,
}
