using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.Tests.Game.Special;

/// <summary>
/// Puts a small board of our own in the place of one catalogue mission for the length of a test,
/// written in the catalogue's own text format, and puts the real mission back afterwards. The swap
/// is made in the test's game context (entered here when the test has none yet, so the game it
/// starts next sees the board), so no other test ever sees it.
/// </summary>
internal sealed class MissionFixture : IDisposable
{
    private readonly string _key;
    private readonly GameModeSetting _mode;
    private readonly MapSetting _map;
    private readonly GameContext? _context;

    private MissionFixture(int mission, MissionEntry entry)
    {
        _context = GameContext.Current.IsProcessContext ? GameContext.Enter() : null;
        _key = BoardNames.MissionKey(mission);
        _mode = SSettings.mapConfig[_key];
        _map = SSettings.missionConfig[_key];
        SSettings.mapConfig[_key] = entry.Mode;
        SSettings.missionConfig[_key] = entry.Map;
    }

    /// <summary>
    /// Installs <paramref name="rows"/> (top row first, one word per cell, as in the catalogue)
    /// as mission <paramref name="mission"/>; group 2 and 3 blocks take fixed colours.
    /// </summary>
    public static MissionFixture Install(int mission, params string[] rows)
    {
        int cols = rows[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        var text = new System.Text.StringBuilder();
        text.AppendLine("mission 1").AppendLine("background Claret").AppendLine("colour 1 Green");
        if (Array.Exists(rows, r => r.Contains("/2", StringComparison.Ordinal)))
        {
            text.AppendLine("colour 2 Orange");
        }

        if (Array.Exists(rows, r => r.Contains("/3", StringComparison.Ordinal)))
        {
            text.AppendLine("colour 3 Red");
        }

        text.Append("size ").Append(rows.Length).Append('x').Append(cols).AppendLine();
        foreach (string row in rows)
        {
            text.AppendLine(row);
        }

        text.AppendLine("end");
        MissionEntry entry = MissionCatalogueReader.Parse(text.ToString())[0];
        return new MissionFixture(mission, entry);
    }

    public void Dispose()
    {
        SSettings.mapConfig[_key] = _mode;
        SSettings.missionConfig[_key] = _map;
        _context?.Dispose();
    }
}
