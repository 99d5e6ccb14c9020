using System.Diagnostics;

namespace Unbroken.Tests;

/// <summary>Runs a system tool a test sets its scene up with (mount, mkfifo, chattr, kill).</summary>
internal static class ExternalTool
{
    /// <summary>True when <paramref name="command"/> ran and exited 0; false also when it is not installed. Its output is read and dropped.</summary>
    public static bool Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using Process tool = Process.Start(start)!;
            tool.StandardOutput.ReadToEnd();
            tool.StandardError.ReadToEnd();
            tool.WaitForExit();
            return tool.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
