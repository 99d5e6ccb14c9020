using Unbroken.Data;
using Unbroken.Solver.Rules;

namespace Unbroken.Levels.Cli;

/// <summary>Where the missions come from: the game's own catalogue, or a mission text on disk.</summary>
internal static class CatalogueSource
{
    /// <summary>The missions compiled into the game, read through its settings table (throws <see cref="CatalogueFormatException"/> when damaged).</summary>
    public static IReadOnlyList<Mission> FromGame()
    {
        if (CatalogueDamage.Find() is { } damaged)
        {
            throw damaged;
        }

        var list = new List<Mission>();
        for (int n = 1; n <= SSettings.maxMissionNumber; n++)
        {
            list.Add(Mission.FromCatalogue(n));
        }

        return list;
    }

    /// <summary>The missions of a mission text in the game's format (throws <see cref="CatalogueFormatException"/> when damaged).</summary>
    public static IReadOnlyList<Mission> FromText(string text)
    {
        var list = new List<Mission>();
        foreach (MissionEntry entry in MissionCatalogueReader.Parse(text))
        {
            list.Add(FromEntry(entry));
        }

        return list;
    }

    public static Mission FromEntry(MissionEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return new Mission(entry.Number, entry.Map.mapArray, entry.Mode.blockColorArray, entry.Mode.blockModeArray, entry.Mode.rowCount, entry.Mode.colCount, entry.Mode.mapColor);
    }
}
