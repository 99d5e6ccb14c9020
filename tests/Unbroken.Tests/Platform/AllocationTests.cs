/*
 * Checks that a busy but settled game loop allocates no memory. A headless scene holds a grid of
 * pressable blocks, a hint that keeps routines and tweens running, and a canvas button, while the
 * Draw callback collects what would be drawn. The same stroke is repeated, first to warm
 * everything up and then inside an AllocationWindow. Counters kept by the components and the
 * button's listener then show that the measured frames really did their work.
 */
using System.Collections;
using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

public class AllocationTests
{
    /// <summary>
    /// The handlers read a position or convert one through the camera and store only values, so the
    /// target adds no allocation of its own to the measurement.
    /// </summary>
    private sealed class Block : Component, IPointerTarget
    {
        public Vector3 LastPoint { get; private set; }

        public int Drags { get; private set; }

        public void OnPointerDown(in PointerEvent e) => LastPoint = GameObject.Position;

        public void OnPointerDrag(in PointerEvent e)
        {
            Drags++;
            LastPoint = Engine.MainCamera!.ScreenToWorld(new Vector3(e.ScreenPosition, 0));
        }

        public void OnPointerUp(in PointerEvent e) => LastPoint = default;
    }

    /// <summary>
    /// Keeps three endless routines and a looping sequence alive, so each measured frame carries
    /// scheduler and tween work.
    /// </summary>
    private sealed class Busy : Component
    {
        private Action? _pulse;
        private GameObject? _target;

        public int Pulses { get; private set; }

        public int Ticks { get; private set; }

        public override void Start()
        {
            // Kept in a field because a lambda that uses this object makes a new delegate each
            // time it is evaluated, which would show up in the measurement.
            _pulse = () => Pulses++;
            // Found by path, so the grid must exist, under these names, before Start runs.
            _target = Scene.Find("Holders/BlockHolders/Block_1_1");
            StartRoutine(EveryFrame());
            StartRoutine(EverySoOften());
            StartRoutine(AtEndOfFrame());
            Engine.Tweens.Sequence()
                .Scale(GameObject, 1f, 0.1).Fade(GameObject, 1f, 0.1).Call(_pulse)
                .Scale(GameObject, 1.3f, 2.0).Fade(GameObject, 0f, 2.0).SetLoops(-1);
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
            }
        }

        private IEnumerator EverySoOften()
        {
            while (true)
            {
                // The wait is longer than the 0.2 s effect it starts. New sequences thus begin
                // inside the measured window too, and creating them must not allocate either.
                yield return Wait.Seconds(0.25);
                // A fresh appear effect now and then, as the board does when blocks show.
                Engine.Tweens.Sequence().Scale(_target!, 0f, 0).Scale(_target!, 1f, 0.2).Call(_pulse!);
            }
        }

        private IEnumerator AtEndOfFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Ticks++;
            }
        }
    }

    [Fact]
    public void ASteadyFrameWithRoutinesTweensDragsAndDrawingAllocatesNothing()
    {
        // Both lists live outside the Draw callback and are refilled each time, so their storage
        // can be reused from frame to frame.
        var sprites = new List<GameObject>();
        var canvasItems = new List<GameObject>();
        int clicks = 0;
        var host = new HeadlessHost(scene =>
        {
            scene.CreateObject("Main Camera").AddComponent<Camera>();
            GameObject holders = scene.CreateObject("Holders");
            GameObject holder = scene.CreateObject("BlockHolders", holders);
            for (int row = 1; row <= 6; row++)
            {
                for (int col = 1; col <= 13; col++)
                {
                    GameObject block = scene.CreateObject("Block_" + row + "_" + col, holder);
                    // Centres the grid on the origin: column 7 is at x = 0 and column 1 at -4.2;
                    // rows 3 and 4 lie at -0.35 and 0.35.
                    block.LocalPosition = new Vector3((col - 7) * 0.7f, (row - 3.5f) * 0.7f, 0);
                    block.HitBox = new HitBox(new Vector2(0.65f, 0.65f));
                    block.AddComponent<Block>();
                    GameObject visual = scene.CreateObject("btBlock_Normal", block);
                    visual.Sprite = new Sprite("btBlock_Normal", new Vector2(0.65f, 0.65f));
                }
            }
            GameObject hint = scene.CreateObject("StartRemind");
            hint.Sprite = new Sprite("remind", Vector2.One, order: 5);
            hint.AddComponent<Busy>();

            GameObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            GameObject panel = scene.CreateObject("Panel_Game", canvas);
            panel.AddComponent<UIRect>().FillParent();
            GameObject button = scene.CreateObject("Button_Settings", panel);
            UIRect rect = button.AddComponent<UIRect>();
            rect.Anchor = new Vector2(1, 0);
            rect.Pivot = new Vector2(1, 0);
            // The button has to cover the point (1250, 30) that each stroke clicks; move or shrink
            // it and the click count fails.
            rect.Size = new Vector2(80, 80);
            button.AddComponent<UIButton>().AddListener(() => clicks++);
            button.AddComponent<UIImage>().VisualId = "ui_settings";
        });
        host.Draw = () =>
        {
            host.Scene.CollectSprites(sprites);
            host.Scene.CollectCanvas(canvasItems);
        };

        Block start = host.Scene.Find("Holders/BlockHolders/Block_3_7")!.GetComponent<Block>()!;
        Vector3 startScreen = host.Engine.MainCamera!.WorldToScreen(start.GameObject.Position);

        // One stroke is 64 frames with the default 60: one for the press, 60 of dragging, one for
        // the release and two for a click on the button.
        void Stroke(int frames)
        {
            host.PointerDown(startScreen.X, startScreen.Y);
            host.RunFrame();
            for (int i = 0; i < frames; i++)
            {
                // Some frames move the finger, some hold it still: a drag comes every frame.
                if (i % 3 != 0)
                {
                    // Offsets repeat with different periods, so the path varies: x runs from 0 to
                    // 195 and y from 0 to 48. Frame 41, for example, gives 5 and 21.
                    host.PointerMove(startScreen.X + i % 40 * 5, startScreen.Y + i % 17 * 3);
                }
                host.RunFrame();
            }
            host.PointerUp();
            host.RunFrame();
            host.PointerMove(1250, 30);
            host.PointerDown(1250, 30);
            host.RunFrame();
            host.PointerUp();
            host.RunFrame();
        }

        // Five strokes (320 frames) let first-call costs and growing lists fall before the window
        // opens.
        for (int i = 0; i < 5; i++)
        {
            Stroke(60);
        }
        // The warm-up has already raised both counters, so the checks below compare differences.
        int clicksBefore = clicks;
        int dragsBefore = start.Drags;

        using var window = AllocationWindow.Open();
        for (int i = 0; i < 30; i++)
        {
            Stroke(60);
        }
        // Closed before the assertions, so that their own allocations are not counted.
        long allocated = window.Close();

        Assert.Equal(0, allocated);
        // Exactly 60 drags a stroke: held frames count, while the press and release frames add
        // none.
        Assert.Equal(30 * 60, start.Drags - dragsBefore);
        Assert.Equal(30, clicks - clicksBefore);
        // 6 x 13 blocks plus the hint make 79. The total would keep growing if collecting added to
        // the list instead of refilling it.
        Assert.Equal(79, sprites.Count);
        Assert.Equal(2, canvasItems.Count);
    }
}
