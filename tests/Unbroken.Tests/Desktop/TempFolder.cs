/*
 * Creates a uniquely named directory when constructed, hands out paths inside it, and deletes it
 * with its contents on Dispose, where an IOException is swallowed so that failed cleanup does not
 * fail the test.
 */
namespace Unbroken.Tests.Desktop;

/// <summary>A fresh folder for one test's files, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("unbroken-desktop-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        string path = File(name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
