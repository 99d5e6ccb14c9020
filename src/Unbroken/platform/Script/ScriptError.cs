namespace Unbroken.Platform;

/// <summary>A problem with one line of an input script.</summary>
/// <param name="Line">The 1-based line number (0 when the script as a whole could not be read).</param>
/// <param name="Message">What is wrong, in one sentence.</param>
public sealed record ScriptError(int Line, string Message)
{
    /// <summary>"line N: message", the form the desktop prints before exiting.</summary>
    public override string ToString() => Line > 0 ? "line " + Line + ": " + Message : Message;
}
