using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// The scene shown while the game itself is not wired in: a camera, a calm background, three
/// blocks and a title, enough to see that the window, the renderer and the canvas work.
/// </summary>
internal static class PlaceholderScene
{
    public static readonly Color32 Background = new(38, 70, 83);

    public static void Build(Scene scene)
    {
        GameObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent<Camera>().OrthographicSize = 5f;

        GameObject background = scene.CreateObject("Sprite_BG");
        background.Sprite = new Sprite("White", new Vector2(40f, 12f), order: -100) { Tint = Background };

        GameObject blocks = scene.CreateObject("Blocks");
        for (int i = 0; i < 3; i++)
        {
            GameObject block = scene.CreateObject("Block_1_" + (i + 1), blocks);
            block.LocalPosition = new Vector3((i - 1) * 1.2f, 0f, 0f);
            block.Sprite = new Sprite("Square", new Vector2(1.1f, 1.1f)) { Tint = new Color32(233, 196, 106) };
        }

        GameObject canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        GameObject title = scene.CreateObject("Text_Title", canvasObject);
        UIRect rect = title.AddComponent<UIRect>();
        rect.Anchor = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.Offset = new Vector2(0f, 40f);
        rect.Size = new Vector2(800f, 80f);
        UIText text = title.AddComponent<UIText>();
        text.Text = "Unbroken";
        text.FontSize = 56f;
        text.Color = new Color32(250, 250, 250);
    }
}
