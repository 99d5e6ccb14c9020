namespace Unbroken.Platform;

/// <summary>
/// The keys a settings store changed and has not seen on the disk yet, each with the number of
/// its last change: a save merges what another copy wrote into every key not listed here.
/// </summary>
internal static class UnsavedKeys
{
    /// <summary>
    /// A save composed up to change <paramref name="composed"/> is on the disk: those keys are
    /// saved, and a key changed again since stays unsaved for the next save.
    /// </summary>
    public static void ForgetSaved(Dictionary<string, long> unsaved, long composed)
    {
        // A dictionary may lose entries while it is walked (never gain them).
        foreach (KeyValuePair<string, long> entry in unsaved)
        {
            if (entry.Value <= composed)
            {
                unsaved.Remove(entry.Key);
            }
        }
    }
}
