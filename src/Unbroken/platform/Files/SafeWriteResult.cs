namespace Unbroken.Platform;

/// <summary>How <see cref="SafeFile.Replace"/> put the new content in place.</summary>
public enum SafeWriteResult
{
    /// <summary>A new file renamed over the old one: all or nothing.</summary>
    Replaced,

    /// <summary>The file is mounted on its own and cannot be renamed over: written in place, whole and flushed.</summary>
    WrittenInPlace,
}
