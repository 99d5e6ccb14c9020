namespace Unbroken.Data;

/// <summary>One mission read from the mission text: its number and its two catalogue records.</summary>
public sealed record MissionEntry(int Number, GameModeSetting Mode, MapSetting Map, int Line);
