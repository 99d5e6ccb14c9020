/*
 * Pins down the arithmetic between screen pixels, world units and canvas units. Two helpers build
 * a headless host with either a camera or a canvas at a chosen screen size, and the tests compare
 * the results with positions worked out by hand. World Y grows upwards, while screen and canvas Y
 * grow downwards from the top left corner. The layout tests add their objects after the host is
 * built and read the rectangles without running a frame, so layout has to be up to date whenever
 * it is asked for.
 */
using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

public class CameraAndCanvasTests
{
    private static (HeadlessHost Host, Camera Camera) Make(int w, int h, float size, Vector3 at)
    {
        // The scene builder fills this in while the host is being constructed, so it is set by the
        // time the method returns.
        Camera? camera = null;
        var host = new HeadlessHost(scene =>
        {
            GameObject go = scene.CreateObject("Main Camera");
            go.LocalPosition = at;
            camera = go.AddComponent<Camera>();
            camera.OrthographicSize = size;
        }, w, h);
        return (host, camera!);
    }

    [Theory]
    [InlineData(1280, 720, 5f, 0f, 0f, 640f, 360f, 0f, 0f)]
    [InlineData(1280, 720, 5f, 0f, 0f, 640f, 0f, 0f, 5f)]
    [InlineData(1280, 720, 5f, 0f, 0f, 0f, 720f, -8.888889f, -5f)]
    [InlineData(1080, 1920, 8.533333f, 0f, 0f, 0f, 960f, -4.8f, 0f)]
    [InlineData(1280, 720, 5f, 3f, -1f, 640f, 360f, 3f, -1f)]
    public void ScreenPixelsMapToWorldUnitsYUp(int w, int h, float size, float camX, float camY,
        float sx, float sy, float wx, float wy)
    {
        (HeadlessHost _, Camera? camera) = Make(w, h, size, new Vector3(camX, camY, -10));
        // The orthographic size is half the view's height in world units. At 720 pixels and size 5
        // there are 72 pixels to a unit, so pixel X 0 is 640 / 72 = 8.889 units left of the
        // camera. On the 1080 by 1920 screen it is 112.5 pixels to a unit, and 540 / 112.5 = 4.8.
        Vector3 world = camera.ScreenToWorld(new Vector3(sx, sy, 0));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        // The input Z is a distance from the camera, so 0 lands on the camera's own plane at -10.
        Assert.Equal(-10f, world.Z);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public void ConversionsRoundTripAndFollowAResize(int w, int h)
    {
        (HeadlessHost? host, Camera? camera) = Make(1280, 720, 5f, new Vector3(0.6f, -0.3f, -10));
        // The camera was made at 1280 by 720, so it must use the current screen size and not one
        // stored at creation.
        host.SetScreenSize(w, h);
        foreach (Vector3 p in new[] { new Vector3(0, 0, 0), new Vector3(3.7f, -2.2f, 0), new Vector3(-7.9f, 4.4f, 0) })
        {
            Vector3 screen = camera.WorldToScreen(p);
            Vector3 back = camera.ScreenToWorld(screen);
            Assert.Equal(p.X, back.X, 4);
            Assert.Equal(p.Y, back.Y, 4);
            Assert.Equal(p.Z, back.Z, 4);
        }
        // A point straight ahead of the camera lands in the middle of the screen, and its Z
        // becomes the distance of 10 from the camera at -10.
        Assert.Equal(new Vector3(w / 2f, h / 2f, 10), camera.WorldToScreen(camera.Position with { Z = 0 }));
    }

    private static (HeadlessHost Host, GameObject Canvas) MakeCanvas(int w, int h)
    {
        GameObject? canvas = null;
        var host = new HeadlessHost(scene =>
        {
            canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
        }, w, h);
        return (host, canvas!);
    }

    /// <summary>
    /// Values are screen size, minimum and maximum anchor, offset, size and expected pixels. A
    /// canvas is 720 units high, so 1080 pixels give a scale of 1.5. Position is anchor plus offset
    /// less pivot times size: 1280 - 20 - 80 = 1180 for the first row, and 1180 * 1.5 = 1770 for
    /// the second. Size is added to the span between the anchors, so a width of 0 across the full
    /// span gives 1280.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, ScreenRect> Layouts => new()
    {
        // Top-right corner button, 80 units square, 20 units in from each edge.
        { 1280, 720, new(1, 0), new(1, 0), new(-20, 20), new(80, 80), new(1180, 20, 80, 80) },
        // The same at 1920 x 1080: everything 1.5 times larger, still against the right edge.
        { 1920, 1080, new(1, 0), new(1, 0), new(-20, 20), new(80, 80), new(1770, 30, 120, 120) },
        // Centred with the default pivot.
        { 1280, 720, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new(540, 310, 200, 100) },
        // Stretched across the bottom, 60 units high.
        { 1280, 720, new(0, 1), new(1, 1), new(0, -30), new(0, 60), new(0, 660, 1280, 60) },
        // Full screen on a narrow window: the height sets the scale.
        { 640, 720, new(0, 0), new(1, 1), new(0, 0), new(0, 0), new(0, 0, 640, 720) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void RectsAreLaidOutFromAnchorsInCanvasUnitsScaledByScreenHeight(int w, int h,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 offset, Vector2 size, ScreenRect expected)
    {
        (HeadlessHost? host, GameObject? canvas) = MakeCanvas(w, h);
        UIRect rect = host.Scene.CreateObject("Button_Settings", canvas).AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        // A corner-anchored rect pivots on that corner; others on their centre.
        rect.Pivot = anchorMin == anchorMax ? anchorMin : new Vector2(0.5f, 0.5f);
        rect.Offset = offset;
        rect.Size = size;
        ScreenRect r = rect.GetScreenRect();
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
    }

    [Fact]
    public void NestedRectsLayOutInsideTheirParent()
    {
        (HeadlessHost? host, GameObject? canvas) = MakeCanvas(1280, 720);
        UIRect panel = host.Scene.CreateObject("Panel_Settings", canvas).AddComponent<UIRect>();
        panel.Size = new Vector2(600, 400);
        UIRect image = host.Scene.CreateObject("Image_Mission", panel.GameObject).AddComponent<UIRect>();
        image.AnchorMin = new Vector2(0, 1);
        image.AnchorMax = new Vector2(1, 1);
        image.Pivot = new Vector2(0.5f, 1);
        image.Size = new Vector2(-40, 30);
        image.Offset = new Vector2(0, -20);
        // The panel is centred and covers (340, 160) to (940, 560). The image spans its 600 units
        // less 40, which gives 560, starting at 360. Its pivot is its bottom edge, 20 above the
        // panel's, so it runs from 510 to 540.
        Assert.Equal(new ScreenRect(360, 510, 560, 30), image.GetScreenRect());
    }

    [Theory]
    [InlineData(FillDirection.LeftToRight, 0.25f, 0, 0, 25, 40)]
    [InlineData(FillDirection.RightToLeft, 0.25f, 75, 0, 25, 40)]
    [InlineData(FillDirection.BottomToTop, 0.5f, 0, 20, 100, 20)]
    [InlineData(FillDirection.TopToBottom, 2f, 0, 0, 100, 40)]
    [InlineData(FillDirection.LeftToRight, -1f, 0, 0, 0, 40)]
    public void AFilledImageShowsItsFillAmountAlongItsDirection(FillDirection dir, float fill,
        float x, float y, float width, float height)
    {
        (HeadlessHost? host, GameObject? canvas) = MakeCanvas(1280, 720);
        GameObject go = host.Scene.CreateObject("Image_Mission", canvas);
        UIRect rect = go.AddComponent<UIRect>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Size = new Vector2(100, 40);
        UIImage image = go.AddComponent<UIImage>();
        image.FillDirection = dir;
        image.FillAmount = fill;
        // Amounts outside the range are clamped when read back: 2 fills the whole image and -1
        // leaves it with no width.
        Assert.InRange(image.FillAmount, 0f, 1f);
        // The filled part stays against the side where filling begins: a quarter from the right
        // covers 25 of 100 units and starts at 75.
        Assert.Equal(new ScreenRect(x, y, width, height), image.GetFilledRect());
    }

    [Fact]
    public void CanvasObjectsAreCollectedShownOnlyInDrawOrder()
    {
        (HeadlessHost? host, GameObject? canvas) = MakeCanvas(1280, 720);
        Scene s = host.Scene;
        GameObject game = s.CreateObject("Panel_Game", canvas);
        game.AddComponent<UIRect>();
        s.CreateObject("Button_Settings", game).AddComponent<UIRect>();
        GameObject settings = s.CreateObject("Panel_Settings", canvas);
        settings.AddComponent<UIRect>();
        s.CreateObject("Button_Close", settings).AddComponent<UIRect>();
        // Hiding the panel must also drop its button, which is itself still switched on.
        settings.SetActive(false);
        var list = new List<GameObject>();
        s.CollectCanvas(list);
        // A parent comes before its children, so children are drawn on top. The canvas object is
        // not listed.
        Assert.Equal(["Panel_Game", "Button_Settings"], list.Select(o => o.Name));
    }
}
