/*
 * Feeds pointer input to a headless host and checks which object receives the press, drags,
 * release or click. Board builds the scene most tests use, where Touch components and button
 * listeners write to one shared journal, so the order of entries is the order of events. Pointer
 * calls take effect when the next frame runs, and entries from blocks carry that frame's number.
 * Board itself runs frame 1, so a test's first event is in frame 2.
 */
using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

public class PointerTests
{
    private sealed class Touch : Component, IPointerTarget
    {
        /// <summary>
        /// Settable so that all targets on a board can write to the same list.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        public void OnPointerDown(in PointerEvent e) => Journal.Add($"{GameObject.Name}.down@{e.Frame}");

        public void OnPointerDrag(in PointerEvent e) =>
            Journal.Add($"{GameObject.Name}.drag@{e.Frame}:{e.ScreenPosition.X}");

        public void OnPointerUp(in PointerEvent e) => Journal.Add($"{GameObject.Name}.up@{e.Frame}");
    }

    // Camera of size 5 at the origin on 1280 x 720: 72 pixels per world unit, origin at (640, 360).
    private static HeadlessHost Board(List<string> journal, out UIButton button)
    {
        // A lambda can't assign an out parameter, so this local carries the button out. The loop
        // overwrites it, which leaves Button_Settings, the last one made.
        UIButton? b = null;
        var host = new HeadlessHost(scene =>
        {
            scene.CreateObject("Main Camera").AddComponent<Camera>();
            GameObject holder = scene.CreateObject("BlockHolders");
            for (int col = 0; col < 3; col++)
            {
                GameObject block = scene.CreateObject("Block_1_" + (col + 1), holder);
                // Blocks 1.2 apart and 1.1 wide leave a narrow gap. On screen their centres are
                // 86.4 pixels apart: 640, 726.4 and 812.8.
                block.LocalPosition = new Vector3(col * 1.2f, 0, 0);
                block.HitBox = new HitBox(new Vector2(1.1f, 1.1f));
                block.AddComponent(new Touch { Journal = journal });
            }
            GameObject over = scene.CreateObject("Overlay", holder);
            // Exactly over Block_1_3 but on a lower sprite order, so order must beat creation
            // order when the two compete for a press.
            over.LocalPosition = new Vector3(2.4f, 0, 0);
            over.HitBox = new HitBox(new Vector2(1.1f, 1.1f));
            over.Sprite = new Sprite("overlay", Vector2.One, order: -5);
            over.AddComponent(new Touch { Journal = journal });

            GameObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            GameObject panel = scene.CreateObject("Panel_Game", canvas);
            panel.AddComponent<UIRect>().FillParent();
            // Both buttons get the same 100 x 100 square at the centre; the later one lies on top
            // and must take all clicks.
            foreach (string? name in new[] { "Button_Under", "Button_Settings" })
            {
                GameObject go = scene.CreateObject(name, panel);
                UIRect rect = go.AddComponent<UIRect>();
                rect.Anchor = new Vector2(0.5f, 0.5f);
                rect.Size = new Vector2(100, 100);
                b = go.AddComponent<UIButton>();
                string n = name;
                b.AddListener(() => journal.Add(n + ".click"));
            }
        });
        button = b!;
        host.RunFrame();
        return host;
    }

    [Fact]
    public void DragsEveryFrameAndTheReleaseGoToThePressedBlockWhereverTheFingerIs()
    {
        var journal = new List<string>();
        HeadlessHost host = Board(journal, out UIButton? button);
        // Hides both buttons, which would otherwise cover the centre of the screen.
        button.GameObject.Parent!.SetActive(false);

        host.PointerDown(640 + 1.2f * 72, 360);
        host.RunFrame();
        // Nothing moves in this frame, yet a drag is still expected, at the unchanged 726.4.
        host.RunFrame();
        host.PointerMove(640, 360);
        host.RunFrame();
        host.PointerMove(5, 5);
        host.RunFrame();
        host.PointerUp();
        host.RunFrame();
        // An extra frame after the release, to show that no drag follows it.
        host.RunFrame();

        Assert.Equal(
            ["Block_1_2.down@2", "Block_1_2.drag@3:726.4", "Block_1_2.drag@4:640", "Block_1_2.drag@5:5", "Block_1_2.up@6"],
            journal);
    }

    [Theory]
    // Over the canvas button: the button takes it and the block beneath gets nothing.
    [InlineData(640f, 360f, true, "Button_Settings.click")]
    // Hidden canvas: the press falls through to the block.
    [InlineData(640f, 360f, false, "Block_1_1.down")]
    // Two targets overlap: the higher sprite layer wins, so the block above the overlay.
    [InlineData(812.8f, 360f, false, "Block_1_3.down")]
    // Nothing there.
    [InlineData(100f, 100f, true, "")]
    public void APressGoesToTheTopmostTargetCanvasFirst(float x, float y, bool canvasShown, string expected)
    {
        var journal = new List<string>();
        HeadlessHost host = Board(journal, out UIButton? button);
        button.GameObject.Parent!.SetActive(canvasShown);
        host.PointerDown(x, y);
        host.RunFrame();
        host.PointerUp();
        host.RunFrame();
        // Only the first entry matters, as a block also records its release. Cutting at '@' drops
        // the frame number: "Block_1_1.down@2" becomes "Block_1_1.down", while a click has none
        // and stays whole.
        string first = journal.Count == 0 ? "" : journal[0];
        Assert.Equal(expected, first.Split('@')[0]);
        Assert.DoesNotContain("Button_Under.click", journal);
    }

    [Fact]
    public void AButtonClicksOnlyWhenReleasedOverItAndShowsPressAndHover()
    {
        var journal = new List<string>();
        HeadlessHost host = Board(journal, out UIButton? button);

        host.PointerMove(640, 360);
        host.RunFrame();
        Assert.True(button.IsHovered);

        host.PointerDown(640, 360);
        host.RunFrame();
        Assert.True(button.IsPressed);
        // Move and release fall in the same frame, so the release must be judged at the new
        // position, off the button, and give no click.
        host.PointerMove(10, 10);
        host.PointerUp();
        host.RunFrame();
        Assert.False(button.IsPressed);
        Assert.False(button.IsHovered);
        Assert.Empty(journal);

        button.AddListener(() => journal.Add("second"));
        // Press and release with no frame between them must still count as one click, and
        // listeners run in the order they were added.
        host.PointerDown(640, 360);
        host.PointerUp();
        host.RunFrame();
        Assert.Equal(["Button_Settings.click", "second"], journal);

        // A button that is not interactable ignores the whole press, so the journal stays at its
        // two entries.
        button.Interactable = false;
        host.PointerDown(640, 360);
        host.RunFrame();
        host.PointerUp();
        host.RunFrame();
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void ADestroyedTargetGetsNoMoreEvents()
    {
        var journal = new List<string>();
        HeadlessHost host = Board(journal, out UIButton? button);
        button.GameObject.Parent!.SetActive(false);
        host.PointerDown(640, 360);
        host.RunFrame();
        // Destroy is called after frame 2, but the block still gets its drag in frame 3; only from
        // frame 4 on do drags and the release stop.
        host.Scene.Find("BlockHolders/Block_1_1")!.Destroy();
        host.RunFrame();
        host.RunFrame();
        host.PointerUp();
        host.RunFrame();
        Assert.Equal(["Block_1_1.down@2", "Block_1_1.drag@3:640"], journal);
    }

    /// <summary>
    /// The rows stand for no panel, a panel that blocks the pointer, and a panel that is shown but
    /// lets the press through.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Button.click")]
    [InlineData(true, false, "")]
    [InlineData(true, true, "Button.click")]
    public void AButtonUnderALaterPanelsBackdropTakesNoPressButItsOwnIconNeverCoversIt(bool backdrop, bool decorative, string expected)
    {
        var journal = new List<string>();
        var host = new HeadlessHost(scene =>
        {
            GameObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            GameObject button = scene.CreateObject("Button", canvas);
            button.AddComponent<UIRect>().Size = new Vector2(100, 100);
            button.AddComponent<UIImage>();
            button.AddComponent<UIButton>().AddListener(() => journal.Add("Button.click"));
            // The icon fills its button and has an image of its own, yet a press on it must still
            // reach the button above it in the tree.
            GameObject icon = scene.CreateObject("Icon", button);
            icon.AddComponent<UIRect>().FillParent();
            icon.AddComponent<UIImage>();

            // Created after the button and filling the canvas, so it lies over the button whenever
            // it is active.
            GameObject panel = scene.CreateObject("Panel_Over", canvas);
            panel.AddComponent<UIRect>().FillParent();
            panel.AddComponent<UIImage>().BlocksPointer = !decorative;
            panel.SetActive(backdrop);
        });
        host.RunFrame();

        host.PointerDown(640, 360);
        host.RunFrame();
        host.PointerUp();
        host.RunFrame();

        // With no click the joined journal is an empty string, which is what the blocked row
        // expects; a double click would fail the other rows.
        Assert.Equal(expected, string.Join(",", journal));
    }
}
