namespace Unbroken.Desktop;

/// <summary>What the command line asked for, checked and ready to run.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? PrefsPath { get; init; }

    public string? DataDirectory { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when the size was asked for on the command line rather than left at the default.</summary>
    public bool SizeGiven { get; init; }

    public bool Headless { get; init; }

    public string? ReplayPath { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes or the script ends.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? StateOutPath { get; init; }

    public string? StatsOutPath { get; init; }

    public bool DevHost { get; init; }

    /// <summary>--daily: play this day's mission.</summary>
    public DateOnly? DailyDate { get; init; }

    /// <summary>--play: the mission of a code or a mission file, checked, and its code.</summary>
    public Unbroken.Solver.Rules.Mission? PlayMission { get; init; }

    public string? PlayCode { get; init; }
}
