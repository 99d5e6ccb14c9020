namespace Unbroken.Platform;

/// <summary>What reading a settings file found: its bytes, or why there are none.</summary>
public readonly record struct FileRead(FileReadResult Result, byte[]? Bytes, string? Problem)
{
    public static FileRead Missing => new(FileReadResult.Missing, null, null);
}

/// <summary>How reading a settings file went.</summary>
public enum FileReadResult
{
    /// <summary>There is no file: the first start, or it was deleted.</summary>
    Missing,

    /// <summary>Read whole; <see cref="FileRead.Bytes"/> holds it.</summary>
    Read,

    /// <summary>Larger than anything we write: not read.</summary>
    TooLarge,

    /// <summary>A folder stands where the file should be.</summary>
    Folder,

    /// <summary>A pipe, a device or a socket: never read, never replaced.</summary>
    NotARegularFile,

    /// <summary>It is there but could not be read (no permission, an I/O error): never replaced.</summary>
    Unreadable,
}
