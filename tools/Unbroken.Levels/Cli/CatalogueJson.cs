using System.Text;
using System.Text.Json;
using Unbroken.Solver.Daily;
using Unbroken.Solver.Rules;

namespace Unbroken.Levels.Cli;

/// <summary>
/// The catalogue as one JSON object: "Mission_1" and so on, each with rowCount, colCount,
/// mapColor and the three 7 x 15 grids as arrays of rows, row 0 first.
/// </summary>
internal static class CatalogueJson
{
    public static string Write(IReadOnlyList<Mission> missions)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            foreach (Mission m in missions)
            {
                Record(json, m.Key, m);
                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>A day's mission in the same format, as the one record "Daily_yyyy-MM-dd" with its grade.</summary>
    public static string Write(DailyBoard day)
    {
        ArgumentNullException.ThrowIfNull(day);
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            Record(json, DailyMission.Key(day.Date), day.Mission);
            json.WriteNumber("grade", day.Grade);
            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // Opens the record; the caller may add to it and closes it.
    private static void Record(Utf8JsonWriter json, string key, Mission m)
    {
        json.WriteStartObject(key);
        json.WriteNumber("rowCount", m.RowCount);
        json.WriteNumber("colCount", m.ColCount);
        json.WriteNumber("mapColor", m.MapColor);
        Grid(json, "mapArray", m.Kinds);
        Grid(json, "blockColorArray", m.Colours);
        Grid(json, "blockModeArray", m.Modes);
    }

    /// <summary>
    /// Takes both bounds from the array itself, so the whole grid is written, empty cells included.
    /// </summary>
    private static void Grid(Utf8JsonWriter json, string name, int[,] grid)
    {
        json.WriteStartArray(name);
        for (int r = 0; r < grid.GetLength(0); r++)
        {
            json.WriteStartArray();
            for (int c = 0; c < grid.GetLength(1); c++)
            {
                json.WriteNumberValue(grid[r, c]);
            }

            json.WriteEndArray();
        }

        json.WriteEndArray();
    }
}
