namespace Unbroken.Platform;

/// <summary>What one try at a settings folder's lock found.</summary>
public enum LockAttempt
{
    /// <summary>The lock is ours until it is disposed.</summary>
    Held,

    /// <summary>Someone else holds it (another copy of the game, or another program): try again later.</summary>
    Busy,

    /// <summary>There is no such lock here (the system or the file system keeps none): go on without.</summary>
    Unsupported,
}
