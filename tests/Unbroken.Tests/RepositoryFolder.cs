namespace Unbroken.Tests;

/// <summary>The checkout the tests were built from, for tests that read its sources.</summary>
internal static class RepositoryFolder
{
    /// <summary>The folder holding Unbroken.slnx, above the tests' build output.</summary>
    public static string Root()
    {
        DirectoryInfo? dir = new(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Unbroken.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.True(dir is not null, "the solution folder was not found above " + AppContext.BaseDirectory);
        return dir!.FullName;
    }
}
