using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.Tests.Hints;

/// <summary>
/// The hint's ghost path and its ring stand out from every colour a mission shows, blocks and
/// background alike: a contrast of at least 3:1 (as the relative luminance of sRGB colours
/// gives it), with the part's own see-through-ness blended in.
/// </summary>
public sealed class HintContrastTests
{
    public static TheoryData<int> Missions => [.. Enumerable.Range(1, 80)];

    [Theory]
    [MemberData(nameof(Missions))]
    public void TheGhostPathAndItsRingStandOutFromEveryColourOfTheMission(int mission)
    {
        GameModeSetting mode = SSettings.mapConfig[BoardNames.MissionKey(mission)];
        int[,] map = SSettings.missionConfig[BoardNames.MissionKey(mission)].mapArray;
        var colours = new HashSet<int> { mode.mapColor };
        for (int r = 0; r < map.GetLength(0); r++)
        {
            for (int c = 0; c < map.GetLength(1); c++)
            {
                if (map[r, c] != (int)Block_Type.btBlock_None)
                {
                    colours.Add(mode.blockColorArray[r, c]);
                }
            }
        }

        foreach (int index in colours)
        {
            var under = SUtils.ToColor32(SSettings.colorArray[index]);
            foreach ((string part, Color32 tint) in new[] { ("path", SHintPathController.GhostTint), ("ring", SHintPathController.BackTint) })
            {
                double contrast = Contrast(Over(tint, under), under);
                Assert.True(contrast >= 3.0, $"mission {mission}: the {part} on colour {index} {under} is only {contrast:0.00}:1");
            }
        }
    }

    // The part as it shows on that colour: blended by its alpha.
    private static Color32 Over(Color32 top, Color32 under)
    {
        double a = top.A / 255.0;
        return new Color32(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), 255);

        byte Mix(byte t, byte u) => (byte)Math.Round((t * a) + (u * (1 - a)));
    }

    private static double Contrast(Color32 a, Color32 b)
    {
        double la = Luminance(a);
        double lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color32 c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(byte channel)
    {
        double v = channel / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}
