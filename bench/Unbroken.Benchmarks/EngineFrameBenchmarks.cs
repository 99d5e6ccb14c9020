/*
 * Measures one engine frame on a scene put together by hand, without calling
 * UnbrokenGame.Populate. Setup fills a headless host, hooks up a draw callback that collects
 * sprites and canvas objects, presses the finger and runs the frames that come before measuring.
 * The benchmark then only moves the finger on every second call and runs one frame. Touch and
 * Pulse supply the load: pointer handling on the blocks, a tween and a routine.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Unbroken.Platform;

namespace Unbroken.Benchmarks;

/// <summary>One steady engine frame of a full board: 78 blocks with visuals, a pulsing hint, a
/// routine per frame and a finger dragging. The memory column must read zero.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    /// <summary>
    /// Kept as fields so that the draw callback hands over the same two lists each frame instead of
    /// creating new ones while memory is measured.
    /// </summary>
    private readonly List<GameObject> _sprites = [];
    private readonly List<GameObject> _canvas = [];
    private HeadlessHost _host = null!;
    private Action _draw = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(scene =>
        {
            scene.CreateObject("Main Camera").AddComponent<Camera>();
            GameObject holder = scene.CreateObject("BlockHolders", scene.CreateObject("Holders"));
            for (int row = 1; row <= 6; row++)
            {
                for (int col = 1; col <= 13; col++)
                {
                    GameObject block = scene.CreateObject("Block_" + row + "_" + col, holder);
                    // Centres the grid on the origin: columns run from (1 - 7) * 0.7 = -4.2 to
                    // 4.2, rows from -1.75 to 1.75. A pitch of 0.7 against a 0.65 hit box leaves a
                    // gap of 0.05 between neighbours.
                    block.LocalPosition = new Vector3((col - 7) * 0.7f, (row - 3.5f) * 0.7f, 0);
                    block.HitBox = new HitBox(new Vector2(0.65f, 0.65f));
                    block.AddComponent<Touch>();
                    scene.CreateObject("btBlock_Normal", block).Sprite =
                        new Sprite("btBlock_Normal", new Vector2(0.65f, 0.65f));
                }
            }
            GameObject hint = scene.CreateObject("StartRemind");
            hint.Sprite = new Sprite("remind", Vector2.One, 5);
            hint.AddComponent<Pulse>();
            GameObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            GameObject button = scene.CreateObject("Button_Settings", canvas);
            button.AddComponent<UIRect>();
            button.AddComponent<UIButton>();
        });
        _draw = () =>
        {
            _host.Scene.CollectSprites(_sprites);
            _host.Scene.CollectCanvas(_canvas);
        };
        _host.Draw = _draw;
        _host.RunFrames(10);
        _host.PointerDown(640, 360);
        _host.RunFrames(600);
    }

    [Benchmark]
    public void SteadyFrameWithFingerDown()
    {
        _frame++;
        // Only even counts move the finger, so x steps through 600, 602 and so on to 662 and then
        // jumps back; odd counts run a frame without a new move.
        if ((_frame & 1) == 0)
        {
            _host.PointerMove(600 + (_frame & 63), 360);
        }
        _host.RunFrame();
    }

    private sealed class Touch : Component, IPointerTarget
    {
        public Vector3 Point { get; private set; }

        public void OnPointerDown(in PointerEvent e) => Point = GameObject.Position;

        public void OnPointerDrag(in PointerEvent e) =>
            Point = Engine.MainCamera!.ScreenToWorld(new Vector3(e.ScreenPosition, 0));

        public void OnPointerUp(in PointerEvent e) => Point = default;
    }

    private sealed class Pulse : Component
    {
        public override void Start()
        {
            StartRoutine(Tick());
            Engine.Tweens.Sequence()
                .Scale(GameObject, 1f, 0.1).Fade(GameObject, 1f, 0.1)
                .Scale(GameObject, 1.3f, 2.0).Fade(GameObject, 0f, 2.0).SetLoops(-1);
        }

        private static IEnumerator Tick()
        {
            // Has no exit, so the routine is still alive in every measured frame.
            while (true)
            {
                yield return Wait.Seconds(0.1);
                yield return Wait.NextFrame;
                yield return Wait.EndOfFrame;
            }
        }
    }
}
