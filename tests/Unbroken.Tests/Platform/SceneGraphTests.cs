/*
 * Checks the scene tree: lookups, child order, destruction, transforms, scene loading and the list
 * of sprites to draw. Most tests start from Board, which builds a shown branch under Holders and a
 * hidden one under Canvas without running a frame. Changes to the tree and to positions are
 * checked straight away, while destruction is checked after a frame has run, because it is carried
 * out at the frame's end.
 */
using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

public class SceneGraphTests
{
    private static HeadlessHost Board(out GameObject holder)
    {
        GameObject? h = null;
        var host = new HeadlessHost(scene =>
        {
            GameObject holders = scene.CreateObject("Holders");
            h = scene.CreateObject("BlockHolders", holders);
            scene.CreateObject("BlockBGHolders", holders);
            GameObject canvas = scene.CreateObject("Canvas");
            GameObject panel = scene.CreateObject("Panel_Settings", canvas);
            scene.CreateObject("Panel_Mission", panel);
            scene.CreateObject("Image_Mission", scene.Find("Canvas/Panel_Settings/Panel_Mission"));
            // Hiding the panel alone is enough: Panel_Mission and Image_Mission stay active
            // themselves but are hidden through their ancestor.
            panel.SetActive(false);
        });
        holder = h!;
        return host;
    }

    /// <summary>
    /// A path starts at a root object and a leading slash changes nothing. BlockHolders alone gives
    /// null because it is a child of Holders, not a root, and the empty path gives null as well.
    /// </summary>
    [Theory]
    [InlineData("Holders/BlockHolders", "BlockHolders")]
    [InlineData("/Holders/BlockBGHolders", "BlockBGHolders")]
    [InlineData("Canvas/Panel_Settings/Panel_Mission/Image_Mission", "Image_Mission")]
    [InlineData("Canvas/Panel_Settings", "Panel_Settings")]
    [InlineData("Holders/Missing", null)]
    [InlineData("BlockHolders", null)]
    [InlineData("", null)]
    public void PathLookupFromTheRootFindsHiddenObjects(string path, string? expected)
    {
        HeadlessHost host = Board(out _);
        Assert.Equal(expected, host.Scene.Find(path)?.Name);
    }

    [Fact]
    public void LookupsUnderAnObjectAndByNameFindHiddenObjects()
    {
        HeadlessHost host = Board(out _);
        GameObject panel = host.Scene.Find("Canvas/Panel_Settings")!;
        Assert.False(panel.ActiveInHierarchy);
        Assert.Equal("Image_Mission", panel.Find("Panel_Mission/Image_Mission")?.Name);
        Assert.Same(panel.Find("Panel_Mission/Image_Mission"), host.Scene.FindByName("Image_Mission"));
        // Find follows a path from the direct children, so a grandchild's bare name is not found.
        // FindByName searches at any depth, but stays below the object it is called on.
        Assert.Null(panel.Find("Image_Mission"));
        Assert.Same(panel.Find("Panel_Mission/Image_Mission"), panel.FindByName("Image_Mission"));
        Assert.Null(host.Scene.Find("Holders")!.FindByName("Image_Mission"));
        Assert.Null(host.Scene.FindByName("Nothing"));
    }

    [Fact]
    public void TemplateCopiesAndNewObjectsAreAppendedAsLastChildren()
    {
        HeadlessHost host = Board(out GameObject? holder);
        // The builder is handed the new root and adds a child to it, so each copy comes with its
        // own btBlock_Normal.
        var template = new ObjectTemplate("Block", root => root.Scene.CreateObject("btBlock_Normal", root));
        host.Scene.CreateObject("First", holder);
        GameObject a = host.Scene.Instantiate(template, holder);
        a.Name = "Block_1_1";
        GameObject b = host.Scene.Instantiate(template, holder);
        b.Name = "Block_1_2";
        host.Scene.CreateObject("Last", holder);

        // Copies and plain objects share one order, that of creation, and renaming a copy
        // afterwards does not move it.
        Assert.Equal(["First", "Block_1_1", "Block_1_2", "Last"], holder.Children.Select(c => c.Name));
        Assert.Equal("btBlock_Normal", b.Children[0].Name);
        Assert.Same(holder, b.Parent);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var journal = new List<string>();
        HeadlessHost host = Board(out GameObject? holder);
        GameObject block = host.Scene.CreateObject("Block_1_1", holder);
        GameObject visual = host.Scene.CreateObject("btBlock_Start", block);
        visual.AddComponent(new Probe { Journal = journal, Tag = "visual" });
        bool seenDuringFrame = false;
        holder.AddComponent(new Probe
        {
            Journal = journal,
            Tag = "holder",
            OnUpdate = p =>
            {
                // Limits the destruction to the holder's first update.
                if (p.UpdateCount == 1)
                {
                    block.Destroy();
                    // Looks up the child right after Destroy, while the frame is still running;
                    // both it and its parent must still be found.
                    seenDuringFrame = p.GameObject.Find("Block_1_1/btBlock_Start") != null;
                }
            },
        });

        host.RunFrame();
        Assert.True(seenDuringFrame);
        Assert.True(block.IsDestroyed);
        Assert.True(visual.IsDestroyed);
        Assert.Empty(holder.Children);
        Assert.Null(host.Scene.Find("Holders/BlockHolders/Block_1_1"));
        // The child's OnDestroy comes last, after the updates of that frame, although Destroy was
        // called on its parent.
        Assert.Equal("visual.OnDestroy", journal[^1]);
    }

    [Fact]
    public void DestroyAfterADelayWaitsForEngineTime()
    {
        HeadlessHost host = Board(out GameObject? holder);
        GameObject sound = host.Scene.CreateObject("Audio:Success", holder);
        host.RunFrame();
        sound.Destroy(0.5);
        // Half a second is 30 frames at 60 a second, so the object is still there after 29 and
        // gone after one more.
        host.RunFrames(29);
        Assert.False(sound.IsDestroyed);
        host.RunFrame();
        Assert.True(sound.IsDestroyed);
    }

    [Fact]
    public void ChildrenFollowTheirParentsPositionAndScale()
    {
        HeadlessHost host = Board(out GameObject? holder);
        holder.LocalPosition = new Vector3(1, 2, 0);
        holder.LocalScale = 2f;
        GameObject block = host.Scene.CreateObject("Block", holder);
        block.LocalPosition = new Vector3(0.5f, -1, 0);
        block.LocalScale = 0.5f;

        // Parent position plus parent scale times local position: 1 + 2 * 0.5 = 2 and 2 + 2 * -1 =
        // 0. The scales multiply: 2 * 0.5 = 1.
        Assert.Equal(new Vector3(2, 0, 0), block.Position);
        Assert.Equal(1f, block.Scale);

        block.Position = new Vector3(3, 3, 0);
        // Setting the world position works backwards: (3 - 1) / 2 = 1 and (3 - 2) / 2 = 0.5.
        Assert.Equal(new Vector3(1, 0.5f, 0), block.LocalPosition);
        holder.LocalPosition = Vector3.Zero;
        // The local position is what is kept, so moving the parent to zero carries the block along
        // to 2 * (1, 0.5) = (2, 1).
        Assert.Equal(new Vector3(2, 1, 0), block.Position);
    }

    [Fact]
    public void LoadingASceneKeepsOnlyObjectsMarkedToSurvive()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(scene =>
        {
            GameObject audio = scene.CreateObject("AudioManager");
            audio.DontDestroyOnLoad = true;
            audio.AddComponent(new Probe { Journal = journal, Tag = "audio" });
            scene.CreateObject("Board").AddComponent(new Probe { Journal = journal, Tag = "board" });
        });
        host.RunFrame();
        host.Engine.LoadScene(scene => scene.CreateObject("Board2"));

        // No frame has run since LoadScene, so the swap is immediate, and the surviving root comes
        // before the new one.
        Assert.Equal(["AudioManager", "Board2"], host.Scene.Roots.Select(r => r.Name));
        Assert.Contains("board.OnDestroy", journal);
        Assert.DoesNotContain("audio.OnDestroy", journal);
    }

    [Fact]
    public void SpritesAreCollectedInSceneOrderSortedStablyByLayerWithoutHiddenOrCanvasObjects()
    {
        var host = new HeadlessHost(scene =>
        {
            scene.CreateObject("BG").Sprite = new Sprite("bg", Vector2.One, order: -10);
            GameObject a = scene.CreateObject("A");
            a.Sprite = new Sprite("a", Vector2.One, order: 1);
            scene.CreateObject("A1", a).Sprite = new Sprite("a1", Vector2.One, order: 0);
            scene.CreateObject("B").Sprite = new Sprite("b", Vector2.One, order: 0);
            GameObject hidden = scene.CreateObject("Hidden");
            hidden.Sprite = new Sprite("h", Vector2.One);
            hidden.SetActive(false);
            GameObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            scene.CreateObject("UI", canvas).Sprite = new Sprite("ui", Vector2.One);
        });
        var list = new List<GameObject>();
        host.Scene.CollectSprites(list);
        // A1 and B share layer 0 and keep their scene order. A1 is sorted by its own layer, so it
        // comes before its parent A on layer 1.
        Assert.Equal(["BG", "A1", "B", "A"], list.Select(o => o.Name));

        // Destroyed this frame: still found by code, no longer drawn.
        host.Scene.Find("B")!.Destroy();
        // The same list is passed again and ends up with three names, so the call replaces the old
        // content instead of adding to it.
        host.Scene.CollectSprites(list);
        Assert.Equal(["BG", "A1", "A"], list.Select(o => o.Name));
        Assert.NotNull(host.Scene.Find("B"));
    }
}
