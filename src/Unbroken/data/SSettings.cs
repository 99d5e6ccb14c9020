using System.Numerics;

namespace Unbroken.Data;

/// <summary>
/// The game's fixed values: board limits, tuning constants, the colour table and the catalogue
/// of missions. Filled once, the first time anything touches the class (the runtime runs the
/// static initialisers exactly once, on one thread), and never written afterwards.
/// </summary>
public static class SSettings
{
    public static readonly int blockMaxRow = 6;
    public static readonly int blockMaxCol = 13;
    public static readonly float modifyPositionFactor = 0.6f;
    public static readonly int maxMissionNumber = 80;
    public static readonly float blockDistance = 1.3f;
    public static readonly int oneMode = 1;
    public static readonly int twoMode = 2;
    public static readonly int threeMode = 3;
    public static readonly float playBulidBlockEffectTimeFactor = 0.01f;
    public static readonly float remindStartBlockWaitTime = 3.0f;

    /// <summary>
    /// Colour of each <see cref="Color_Type"/> value as (red, green, blue, alpha) in X, Y, Z, W,
    /// each an exact k / 255.
    /// </summary>
    public static readonly Vector4[] colorArray =
    [
        Rgba(0, 0, 0, 0),
        Rgba(200, 0, 0, 255),
        Rgba(69, 138, 133, 255),
        Rgba(175, 0, 125, 255),
        Rgba(100, 0, 175, 255),
        Rgba(15, 0, 175, 255),
        Rgba(0, 175, 200, 255),
        Rgba(50, 13, 46, 255),
        Rgba(0, 0, 0, 255),
        Rgba(255, 255, 255, 255),
        Rgba(29, 20, 48, 255),
        Rgba(60, 125, 158, 255),
        Rgba(16, 32, 54, 255),
        Rgba(180, 111, 65, 255),
        Rgba(21, 45, 34, 255),
        Rgba(174, 136, 54, 255),
        Rgba(15, 36, 46, 255),
        Rgba(63, 133, 152, 255),
        Rgba(26, 28, 42, 255),
        Rgba(144, 73, 56, 255),
    ];

    /// <summary>Header, colour grid and mode grid of each mission, by "Mission_" + number.</summary>
    public static readonly MissionTable<GameModeSetting> mapConfig = new(80);

    /// <summary>Block-kind grid of each mission, by "Mission_" + number.</summary>
    public static readonly MissionTable<MapSetting> missionConfig = new(80);

    /// <summary>Name of the embedded mission text inside the game assembly.</summary>
    public const string MissionResourceName = "Unbroken.data.missions.txt";

    // Runs after every field initialiser above, so the catalogue is filled last.
    static SSettings()
    {
        FillCatalogue();
    }

    /// <summary>The mission text compiled into the game.</summary>
    public static string ReadMissionText()
    {
        using Stream stream = typeof(SSettings).Assembly.GetManifestResourceStream(MissionResourceName)
            ?? throw new InvalidOperationException($"the game was built without its mission text '{MissionResourceName}'");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static void FillCatalogue()
    {
        List<MissionEntry> missions = MissionCatalogueReader.Parse(ReadMissionText(), maxMissionNumber);
        foreach (MissionEntry m in missions)
        {
            mapConfig.Add("Mission_" + m.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Mode);
        }

        foreach (MissionEntry m in missions)
        {
            missionConfig.Add("Mission_" + m.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Map);
        }
    }

    private static Vector4 Rgba(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
