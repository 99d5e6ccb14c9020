namespace Unbroken.Desktop;

/// <summary>The process exit codes a script running the game can rely on.</summary>
internal static class ExitCode
{
    public const int Ok = 0;

    /// <summary>Something went wrong while running (an output file could not be written).</summary>
    public const int Failure = 1;

    /// <summary>The command line or the input script is wrong; one line on standard error says where.</summary>
    public const int BadInput = 2;

    /// <summary>No display could be opened; one line on standard error says how to get one.</summary>
    public const int NoDisplay = 3;
}
