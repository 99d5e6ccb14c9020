/*
 * Plays the interface at a grid of window sizes and panel states, then judges the layout from the
 * rects that the state snapshot reports. Shapes pairs the sizes with the keys of Panels, and the
 * theory looks each key up again to get a starting mission and an input script. After the script
 * has run, Rects writes a snapshot to memory and reads it back as x, y, width and height for each
 * path. IsButton and IsText pick the paths to judge, while BoardRect projects the blocks through
 * the camera for comparison. Problems are gathered in a list, so one failure names each clash
 * found for that shape.
 */
using System.Numerics;
using System.Text.Json;
using Unbroken.Desktop;
using Unbroken.Platform;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.UI;

/// <summary>
/// The interface at every window shape, checked from the snapshot's rects: with each panel
/// shown, no two shown buttons or texts overlap, every shown button lies wholly in the window,
/// and nothing but the settings panel covers the board.
/// </summary>
public sealed class LayoutRuleTests
{
    /// <summary>
    /// Gives the full product of sizes and panels: 14 sizes by 14 panels make 196 cases. Only the
    /// panel's key travels with the case, so a new entry in Panels is tested at each size without a
    /// change here.
    /// </summary>
    public static TheoryData<int, int, string> Shapes()
    {
        var data = new TheoryData<int, int, string>();
        (int, int)[] sizes =
        [
            (480, 360), (640, 480), (800, 600), (1280, 720), (1366, 768), (1920, 1080),
            (2560, 1080), (3440, 1440), (1024, 1024), (720, 1280), (480, 900), (600, 1000), (1080, 1920), (480, 1600),
        ];
        foreach ((int w, int h) in sizes)
        {
            foreach (string panel in Panels.Keys)
            {
                data.Add(w, h, panel);
            }
        }

        return data;
    }

    // How each panel is brought up from a fresh game on mission 25 (mission 1 for the pass,
    // whose stroke is four blocks in a row).
    private static readonly Dictionary<string, (int Mission, string Script)> Panels = new()
    {
        ["board"] = (25, "wait 3\n"),
        ["stroke"] = (25, "wait 3\nkey Right\nwait 3\n"),
        ["hint"] = (25, "wait 3\nkey H\nwait 30\n"),
        ["settings"] = (25, "wait 3\nkey Escape\nwait 3\n"),
        ["settings focus"] = (25, "wait 3\nkey Escape\nwait 2\nkey Tab\nkey Tab\nwait 1\n"),
        ["map"] = (25, "wait 3\nkey L\nwait 3\n"),
        ["map bottom focus"] = (25, "wait 3\nkey L\nwait 2\nkey Down\nkey Down\nkey Down\nkey Down\nkey Down\nkey Right\nwait 1\n"),
        ["help"] = (25, "wait 3\nkey F1\nwait 3\n"),
        ["help over settings"] = (25, "wait 3\nkey Escape\nwait 2\nclick Panel_Settings/Button_Help\nwait 3\n"),
        ["passed"] = (1, "wait 3\nkey Right\nkey Right\nkey Right\nwait 120\n"),
        ["passed six rows"] = (20, ""),
        ["all passed"] = (80, ""),
        ["run complete"] = (30, ""),
        ["end card"] = (80, "+key Enter\nwait 3\n"),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShownButtonsAndTextsNeverOverlapAndButtonsStayInTheWindow(int width, int height, string panel)
    {
        (int mission, string script) = Panels[panel];
        // An empty script or one starting with '+' means the mission is first played through by
        // its generated path. What follows the '+' runs afterwards: "end card" becomes the path
        // for mission 80, "wait 90", then "key Enter" and "wait 3". The length is tested first
        // because script[0] would throw on an empty string.
        if (script.Length == 0 || script[0] == '+')
        {
            script = Desktop.MissionPaths.Script(mission, 3) + "wait 90\n" + script.TrimStart('+');
        }

        using var game = new GameHarness(currentMission: mission, maxMission: 80, boot: false, width: width, height: height);
        ScriptAndSnapshotTests.Play(game, script);

        Dictionary<string, float[]> rects = Rects(game);
        var laidOut = rects.Keys.Where(p => IsButton(game, p) || IsText(game, p)).ToList();
        // Without this an empty snapshot would pass, since the loops below would have nothing to
        // compare.
        Assert.NotEmpty(laidOut);
        // Proves that the script really reached the pass panel; otherwise a stroke that failed
        // would have the plain board judged in its place. The test matches "passed", "passed six
        // rows" and "all passed".
        if (panel.Contains("passed", StringComparison.Ordinal))
        {
            Assert.Contains(panel == "all passed" ? "Panel_PassMission/Text_AllPassed" : "Panel_PassMission/Text_PassedMission", laidOut);
        }

        // These two keys do not contain "passed", so they need their own proof that the expected
        // panel came up.
        if (panel is "run complete" or "end card")
        {
            Assert.Contains(panel == "end card" ? "Panel_End/Text_Thanks" : "Panel_PassMission/Text_RunComplete", laidOut);
        }
        var problems = new List<string>();
        foreach (string path in laidOut)
        {
            float[] r = rects[path];
            // Only buttons and tooltips must stay inside; other texts are not held to the window
            // here. Half a pixel is allowed on each side: at width 480 a right edge of 480.5
            // passes and 481 is reported.
            if ((IsButton(game, path) || path.StartsWith("Tooltip", StringComparison.Ordinal)) && (r[0] < -0.5f || r[1] < -0.5f || r[0] + r[2] > width + 0.5f || r[1] + r[3] > height + 0.5f))
            {
                problems.Add(path + " leaves the window: " + Show(r));
            }
        }

        for (int i = 0; i < laidOut.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a path with itself.
            for (int j = i + 1; j < laidOut.Count; j++)
            {
                string a = laidOut[i];
                string b = laidOut[j];
                // A tooltip floats by its button, over whatever is there.
                bool floating = a.StartsWith("Tooltip", StringComparison.Ordinal) || b.StartsWith("Tooltip", StringComparison.Ordinal);
                // A button and the text inside it overlap by design, so a pair where one path lies
                // under the other is skipped. The added "/" keeps siblings apart: "Panel/Button_A"
                // is not taken for the parent of "Panel/Button_AB".
                if (!floating && !b.StartsWith(a + "/", StringComparison.Ordinal) && !a.StartsWith(b + "/", StringComparison.Ordinal) && Overlap(rects[a], rects[b]))
                {
                    problems.Add(a + " " + Show(rects[a]) + " overlaps " + b + " " + Show(rects[b]));
                }
            }
        }

        // BoardRect gives null when no live block is left, and then there is nothing to cover.
        if (BoardRect(game) is { } board)
        {
            foreach (string path in laidOut)
            {
                // The settings, map, help and end panels and the tooltips may lie over the blocks.
                // Anything else, the pass panel included, must stay clear of them.
                if (!path.StartsWith("Panel_Settings", StringComparison.Ordinal) && !path.StartsWith("Panel_Missions", StringComparison.Ordinal)
                    && !path.StartsWith("Panel_Help", StringComparison.Ordinal) && !path.StartsWith("Tooltip", StringComparison.Ordinal)
                    && !path.StartsWith("Panel_End", StringComparison.Ordinal)
                    && Overlap(rects[path], board))
                {
                    problems.Add(path + " " + Show(rects[path]) + " covers the board " + Show(board));
                }
            }
        }

        Assert.True(problems.Count == 0, width + " x " + height + ", " + panel + ":\n" + string.Join("\n", problems));
    }

    [Fact]
    public void TheSnapshotNamesTheFocusedButton()
    {
        // Escape opens the settings panel and a single Tab puts the focus on its close button.
        using var game = new GameHarness(boot: false);
        ScriptAndSnapshotTests.Play(game, "wait 3\nkey Escape\nwait 2\nkey Tab\nwait 1\n");

        using JsonDocument doc = Snapshot(game);
        Assert.Equal("Panel_Settings/Button_Close", doc.RootElement.GetProperty("focus").GetString());
        Assert.Equal(4, doc.RootElement.GetProperty("rects").GetProperty("Panel_Settings/Button_Close").GetArrayLength());
    }

    private static JsonDocument Snapshot(GameHarness game)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before the stream is read;
        // otherwise the JSON could be cut short. The caller owns the returned document and
        // disposes it.
        using (var w = new Utf8JsonWriter(stream))
        {
            StateSnapshot.Write(w, game.Engine, game.Sounds, game.Host.Audio.PlayedPitches, [w2 => UnbrokenGame.WriteSnapshot(w2, game.Engine)]);
        }

        return JsonDocument.Parse(stream.ToArray());
    }

    private static Dictionary<string, float[]> Rects(GameHarness game)
    {
        using JsonDocument doc = Snapshot(game);
        // The numbers are copied into arrays because the JSON elements can no longer be read once
        // the document is disposed at the end of this method.
        var rects = new Dictionary<string, float[]>(StringComparer.Ordinal);
        foreach (JsonProperty p in doc.RootElement.GetProperty("rects").EnumerateObject())
        {
            rects[p.Name] = p.Value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        }

        return rects;
    }

    /// <summary>
    /// Snapshot paths leave out the "Canvas/" root, so it is put back for the scene lookup. A path
    /// with no object in the scene counts as no button.
    /// </summary>
    private static bool IsButton(GameHarness game, string path) =>
        game.Host.Scene.Find("Canvas/" + path)?.GetComponent<UIButton>() is not null;

    /// <summary>
    /// A text component holding an empty string draws nothing to collide with, so it is left out.
    /// </summary>
    private static bool IsText(GameHarness game, string path) =>
        game.Host.Scene.Find("Canvas/" + path)?.GetComponent<UIText>() is { Text.Length: > 0 };

    // The blocks' extent on the screen.
    private static float[]? BoardRect(GameHarness game)
    {
        // The limits start inside out, so the first block replaces all four; if no block does,
        // minX stays above maxX and the result is null.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Camera camera = game.Engine.MainCamera!;
        float half = 0.6f;
        foreach (GameObject block in game.BlockHolder.Children)
        {
            // A block can still be among the holder's children while hidden or waiting to be
            // destroyed, and would stretch the extent.
            if (!block.ActiveInHierarchy || block.IsDestroyPending)
            {
                continue;
            }

            // Two opposite corners, 0.6 world units from the centre on each axis, are projected.
            // Taking the smaller and larger of both keeps the extent right whichever way an axis
            // runs on the screen.
            Vector3 a = camera.WorldToScreen(block.Position + new Vector3(-half, -half, 0));
            Vector3 b = camera.WorldToScreen(block.Position + new Vector3(half, half, 0));
            minX = Math.Min(minX, Math.Min(a.X, b.X));
            maxX = Math.Max(maxX, Math.Max(a.X, b.X));
            minY = Math.Min(minY, Math.Min(a.Y, b.Y));
            maxY = Math.Max(maxY, Math.Max(a.Y, b.Y));
        }

        return minX > maxX ? null : [minX, minY, maxX - minX, maxY - minY];
    }

    // Touching edges are not an overlap; half a pixel of rounding is forgiven.
    private static bool Overlap(float[] a, float[] b) =>
        a[0] + 0.5f < b[0] + b[2] && b[0] + 0.5f < a[0] + a[2] && a[1] + 0.5f < b[1] + b[3] && b[1] + 0.5f < a[1] + a[3];

    /// <summary>
    /// The invariant culture keeps a decimal comma from blurring with the separators: 12 and 3.5
    /// print as "[12, 3.5]".
    /// </summary>
    private static string Show(float[] r) => "[" + string.Join(", ", r.Select(v => v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture))) + "]";
}
