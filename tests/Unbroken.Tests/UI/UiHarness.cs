using System.Numerics;
using Unbroken.Platform;
using Unbroken.Tests.Game;
using Unbroken.UI;

namespace Unbroken.Tests.UI;

/// <summary>Interface steps on top of the game harness: clicks go through the pointer, so they
/// reach a button only where a player could press it.</summary>
internal static class UiHarness
{
    public static GameObject Ui(this GameHarness game, string path) =>
        game.Host.Scene.Find("Canvas/" + path) ?? throw new InvalidOperationException("no Canvas/" + path);

    public static bool Shown(this GameHarness game, string path) => game.Ui(path).ActiveInHierarchy;

    /// <summary>Press the button in the middle, release it on the next frame.</summary>
    public static GameHarness Click(this GameHarness game, string path)
    {
        GameObject button = game.Ui(path);
        Assert.True(button.ActiveInHierarchy, "Canvas/" + path + " is not on screen");
        Vector2 p = button.GetComponent<UIRect>()!.GetScreenRect().Center;
        game.Host.PointerMove(p.X, p.Y);
        game.Host.PointerDown(p.X, p.Y);
        game.Frames(1);
        game.Host.PointerUp();
        return game.Frames(1);
    }

    public static SUISettingsPanel Settings(this GameHarness game) =>
        game.Ui("Panel_Settings").GetComponent<SUISettingsPanel>()!;

    public static UIImage MissionImage(this GameHarness game) =>
        game.Ui("Panel_Settings/Panel_Mission/Image_Mission").GetComponent<UIImage>()!;

    public static string Icon(this GameHarness game, string buttonPath) =>
        game.Ui(buttonPath + "/Icon").GetComponent<UIImage>()!.VisualId;

    /// <summary>The host stops being the development host, so sharing really captures and shares.</summary>
    public static void ShareForReal(this GameHarness game) =>
        game.Engine.Host = new HostInfo { IsDevelopmentHost = false, DataDirectory = "" };
}
