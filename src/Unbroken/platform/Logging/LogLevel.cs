namespace Unbroken.Platform;

/// <summary>How serious a log line is; sinks use it to pick where the line goes.</summary>
public enum LogLevel
{
    /// <summary>Diagnostic progress lines ("SGameManager -> Enter ...").</summary>
    Info,

    /// <summary>Something was wrong but the game recovered (a damaged preference file).</summary>
    Warning,

    /// <summary>A failure the game caught and went on from (a failing event handler).</summary>
    Error,
}
