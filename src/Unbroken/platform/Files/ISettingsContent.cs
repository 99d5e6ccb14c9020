namespace Unbroken.Platform;

/// <summary>
/// What a <see cref="SettingsFileSaver"/> writes: made afresh for every save from what the file
/// holds at that moment, so that what another copy of the game wrote since is merged, not lost.
/// </summary>
public interface ISettingsContent
{
    /// <summary>
    /// Called with the folder's lock held, on whichever thread saves, with
    /// <paramref name="onDisk"/> what the file holds now: the whole new content (at most the
    /// saver's size limit), or null to leave the file as it is. <paramref name="damagedOnDisk"/>
    /// says that what is there now is damaged and worth a copy aside before it is replaced.
    /// </summary>
    byte[]? Compose(FileRead onDisk, out bool damagedOnDisk);

    /// <summary>The content of the last <see cref="Compose"/> is on the disk.</summary>
    void Saved();
}
