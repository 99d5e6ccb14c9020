/*
 * Measures the drawn height of texts, in pixels, at the narrowest window the game allows, once at
 * its least height and once 1280 high. The first test plays a script for each panel and walks the
 * shown canvas elements. The second measures the numbers painted on the blocks, which are part of
 * the block art and so are worked out from the camera and the atlas sizes.
 */
using System.Numerics;
using Unbroken.Desktop;
using Unbroken.Desktop.Art;
using Unbroken.Platform;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.UI;

/// <summary>
/// At the smallest window the game allows, landscape or portrait, every text on every panel is
/// at least 11 pixels high and the group numbers on the blocks at least 10.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ReadableTextTests
{
    private const float SmallestText = 11f;
    private const float SmallestMark = 10f;

    /// <summary>
    /// Two window sizes by six scripts make 12 cases.
    /// </summary>
    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        string[] panels =
        [
            "wait 3\n", "wait 3\nkey Escape\nwait 3\n", "wait 3\nkey F1\nwait 3\n", "wait 3\nkey L\nwait 3\n",
            "wait 3\nkey H\nwait 30\n", "wait 3\nkey Right\nkey Right\nkey Right\nwait 120\n",
        ];
        foreach ((int w, int h) in new[] { (WindowState.MinWidth, WindowState.MinHeight), (WindowState.MinWidth, 1280) })
        {
            foreach (string panel in panels)
            {
                data.Add(w, h, panel);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryTextIsReadableAtTheSmallestWindow(int width, int height, string script)
    {
        using var game = new GameHarness(currentMission: 1, maxMission: 80, boot: false, width: width, height: height);
        ScriptAndSnapshotTests.Play(game, script);

        var small = new List<string>();
        int seen = 0;
        foreach (CanvasElement element in CanvasElement.CollectShown(game.Host.Scene.Find("Canvas")!))
        {
            if (element.Object.GetComponent<UIText>() is { Text.Length: > 0 } text && element.Object.GetComponent<UIRect>() is { } rect)
            {
                seen++;
                // The font size is in the canvas's own units and the scale factor turns it into
                // pixels: size 22 at a factor of 0.5 gives 11, which just passes.
                float px = text.FontSize * rect.ScaleFactor;
                if (px < SmallestText)
                {
                    small.Add(element.Path + " " + px.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " px");
                }
            }
        }

        // A canvas with no text found would otherwise pass with an empty list.
        Assert.True(seen > 0);
        Assert.True(small.Count == 0, string.Join("; ", small));
    }

    [Theory]
    [InlineData(75)]
    [InlineData(80)]
    public void TheGroupNumbersAreReadableAtTheSmallestWindow(int mission)
    {
        foreach ((int w, int h) in new[] { (WindowState.MinWidth, WindowState.MinHeight), (WindowState.MinWidth, 1280) })
        {
            using var game = new GameHarness(mission, mission, width: w, height: h);
            GameObject block = game.BlockHolder.Children[0];
            Camera camera = game.Engine.MainCamera!;
            // Half the distance between neighbouring blocks, with the holder's scale applied
            // because the positions below are in world units.
            float half = Unbroken.SGameScene.BlockPitch * 0.5f * game.BlockHolder.Scale;
            // Projecting the left and right edges of one cell and subtracting gives the cell's
            // width in pixels.
            float cell = camera.WorldToScreen(block.Position + new Vector3(half, 0, 0)).X - camera.WorldToScreen(block.Position - new Vector3(half, 0, 0)).X;
            // The mark takes the same share of the cell on screen as in the atlas. Multiplying by
            // the float first keeps the division from dropping its fraction.
            float mark = cell * BlockArt.GroupMarkHeight / AtlasLayout.Cell;
            Assert.True(mark >= SmallestMark, w + " x " + h + ": the group number is " + mark + " px");
        }
    }
}
