using System.Diagnostics;

namespace Unbroken.Desktop;

/// <summary>
/// Runs a short-lived system tool (a font lookup, a desktop notification) with a time limit on
/// the whole of it: starting, its output and its end.
/// </summary>
internal static class ToolProcess
{
    /// <summary>
    /// The tool's standard output; null when it is not installed, fails, or takes longer than
    /// <paramref name="limit"/> (it is then ended). Its error output is read too, so a tool that
    /// writes much there never stalls on a full pipe, and its first line goes to the log.
    /// </summary>
    public static string? Run(string tool, IReadOnlyList<string> arguments, TimeSpan limit)
    {
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // Not installed here.
        }

        if (process is null)
        {
            return null;
        }

        using (process)
        {
            process.StandardInput.Close();
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync();

            // Both pipes close when the tool ends, unless something it started still holds them:
            // the time limit covers that too.
            bool ended = process.WaitForExit(limit) && Task.WaitAll([output, errors], limit);
            if (!ended)
            {
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                    // It ended by itself meanwhile.
                }

                Unbroken.Platform.Log.Warning($"Desktop -> {tool} gave no answer within {limit.TotalSeconds:0.#} s and was stopped");
                return null;
            }

            if (process.ExitCode != 0)
            {
                string first = errors.Result.Split('\n', 2)[0].Trim();
                Unbroken.Platform.Log.Warning($"Desktop -> {tool} failed (exit {process.ExitCode}){(first.Length > 0 ? ": " + first : string.Empty)}");
                return null;
            }

            return output.Result;
        }
    }
}
