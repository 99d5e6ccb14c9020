using System.Globalization;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// Desktops have no share sheet like a phone's, so sharing keeps the picture in the data folder
/// (each share its own file, so quick presses do not overwrite each other) and says where, for
/// the player to send it on with the message.
/// </summary>
internal sealed class DesktopShareSheet : IShareSheet
{
    private readonly string _folder;
    private int _count;

    public DesktopShareSheet(string folder)
    {
        _folder = folder;
    }

    public bool Share(byte[] png, string text)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (_folder.Length == 0)
        {
            Log.Warning("Desktop -> nothing to share into: there is no data folder");
            return false;
        }

        _count++;
        string name = "share-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + _count.ToString(CultureInfo.InvariantCulture) + ".png";
        string path = Path.Combine(_folder, name);
        try
        {
            File.WriteAllBytes(path, png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Desktop -> could not keep the picture to share at " + path + ": " + ex.Message);
            return false;
        }

        Log.Info("Desktop -> picture to share saved at " + path + " with the message \"" + text + "\"");
        return true;
    }
}
