namespace Unbroken.Tests.Services;

/// <summary>
/// A small file system of its own (a tmpfs of the size asked for), to fill, to mount read-only
/// and to bind files from; removed with everything on it. Needs the super-user, and fails the
/// test, never skips it, without one.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly TempFolder _mountPoint = new();
    private readonly List<string> _binds = [];

    public SmallDisk(int kilobytes)
    {
        if (!OperatingSystem.IsLinux() || !ExternalTool.Run("mount", "-t", "tmpfs", "-o", "size=" + kilobytes + "k", "tmpfs", _mountPoint.Path))
        {
            Assert.Fail("this test needs to mount a small file system (run as the super-user on Linux)");
        }
    }

    public string Path => _mountPoint.Path;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Fills what is left with one file; deleting it (<see cref="Free"/>) gives the room back.</summary>
    public void Fill()
    {
        using var filler = new FileStream(File("filler"), FileMode.Create, FileAccess.Write);
        byte[] block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Free() => System.IO.File.Delete(File("filler"));

    public void MakeReadOnly(bool readOnly)
    {
        if (!ExternalTool.Run("mount", "-o", "remount," + (readOnly ? "ro" : "rw"), Path))
        {
            Assert.Fail("cannot remount " + Path);
        }
    }

    /// <summary>Mounts <paramref name="source"/> (a file on this disk) over <paramref name="target"/>, as a container does.</summary>
    public void Bind(string source, string target)
    {
        if (!ExternalTool.Run("mount", "--bind", source, target))
        {
            Assert.Fail("cannot bind-mount " + source);
        }

        _binds.Add(target);
    }

    public void Dispose()
    {
        foreach (string bind in _binds)
        {
            ExternalTool.Run("umount", bind);
        }

        ExternalTool.Run("umount", Path);
        _mountPoint.Dispose();
    }
}
