using Unbroken.Desktop.Art;
using Unbroken.Platform;
using Unbroken.Tests.Game;
using Unbroken.Tests.UI;

namespace Unbroken.Tests.Art;

/// <summary>
/// Every visual the game names, on a sprite or an interface image, has a region in the atlas:
/// the renderer silently skips a name it does not know, so a misspelt one would simply not show.
/// The game is played headless through its panels and switches, and the scene (hidden objects
/// too) is searched for names after every step.
/// </summary>
public sealed class VisualNameContractTests
{
    [Fact]
    public void EveryVisualTheGameNamesHasAnAtlasRegion()
    {
        var named = new SortedSet<string>(StringComparer.Ordinal);
        using var game = new GameHarness();
        game.Frames(60);
        Collect(game, named);

        game.Click("Panel_Game/Button_Settings").Frames(30);
        Collect(game, named);
        game.Click("Panel_Settings/Button_Music").Click("Panel_Settings/Button_Sound").Frames(5);
        Collect(game, named);
        game.Click("Panel_Settings/Button_Close").Frames(30);

        game.PassByForce().Frames(90);
        Collect(game, named);

        // Every block carries a child visual for every kind, so the board alone names them all.
        Assert.Contains("btBlock_Switch_3", named);
        Assert.Contains("ui_settings", named);

        IReadOnlyDictionary<string, Raylib_cs.Rectangle> regions = AtlasLayout.Regions();
        string[] missing = [.. named.Where(n => !regions.ContainsKey(n))];
        Assert.True(missing.Length == 0, "no atlas region for: " + string.Join(", ", missing));
    }

    private static void Collect(GameHarness game, SortedSet<string> named)
    {
        ObjectList roots = game.Host.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], named);
        }
    }

    private static void Walk(GameObject obj, SortedSet<string> named)
    {
        if (obj.Sprite is { VisualId.Length: > 0 } sprite)
        {
            named.Add(sprite.VisualId);
        }

        if (obj.GetComponent<UIImage>() is { VisualId.Length: > 0 } image)
        {
            named.Add(image.VisualId);
        }

        for (int i = 0; i < obj.Children.Count; i++)
        {
            Walk(obj.Children[i], named);
        }
    }
}
