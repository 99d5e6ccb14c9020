/*
 * Launches the game's DLL under the dotnet host, collects its output and returns it with the exit
 * code as a Result. DllPath finds the build to run, and Run sets up arguments and environment,
 * drains both output streams while the process works, and kills it if it outlasts Timeout. A
 * non-zero exit code is returned, not thrown, so callers must check it; only a hang or a missing
 * build throws.
 */
using System.Diagnostics;
using System.Text;

namespace Unbroken.Tests.Desktop;

/// <summary>Runs the built desktop executable as a separate process, the way a player or script would.</summary>
internal static class DesktopProcess
{
    /// <summary>
    /// Software rendering threads per game: several windows are open at once while the tests
    /// run, and each would otherwise take a thread per core.
    /// </summary>
    public const string RenderThreads = "2";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static string DllPath
    {
        get
        {
            string local = Path.Combine(AppContext.BaseDirectory, "Unbroken.Desktop.dll");
            // The DLL alone isn't enough: the dotnet host needs the runtimeconfig file beside it
            // to start the program.
            if (File.Exists(local) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Unbroken.Desktop.runtimeconfig.json")))
            {
                return local;
            }

            // Fall back to the project's own output for the same configuration.
            string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
            // Climbs from the test output folder to the root and takes the first ancestor that
            // holds the project's build. With tests in bin/Debug/net10.0, the configuration is the
            // parent folder's name, Debug.
            for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "src", "Unbroken.Desktop", "bin", configuration, "net10.0", "Unbroken.Desktop.dll");
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }

            throw new FileNotFoundException("The built Unbroken.Desktop.dll was not found next to the tests or under src/Unbroken.Desktop/bin.");
        }
    }

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="environment"/> values of null remove a variable.</summary>
    public static Result Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        start.ArgumentList.Add(DllPath);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Set before the caller's values are applied, so a test can still override it.
        start.Environment["LP_NUM_THREADS"] = RenderThreads;
        if (environment is not null)
        {
            foreach ((string key, string? value) in environment)
            {
                if (value is null)
                {
                    start.Environment.Remove(key);
                }
                else
                {
                    start.Environment[key] = value;
                }
            }
        }

        using var process = new Process { StartInfo = start };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // Output arrives on other threads, hence the lock. A null Data marks the end of the stream
        // and isn't a line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (stdout) { stdout.AppendLine(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (stderr) { stderr.AppendLine(e.Data); } } };
        process.Start();
        // Closing the input makes any read from it end at once instead of waiting for a user.
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException("The game did not quit within " + Timeout.TotalSeconds + " s: " + string.Join(' ', args) + "\n" + stderr);
        }

        // The wait with a timeout can return before the last output has been delivered. This
        // second call, without one, also waits for both streams to end, so the result isn't cut
        // short.
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>
        /// Trimming removes the carriage return of Windows line ends, and blank lines are dropped,
        /// so callers can use Assert.Single.
        /// </summary>
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        public override string ToString() => "exit " + ExitCode + "\nstdout:\n" + Stdout + "\nstderr:\n" + Stderr;
    }
}
