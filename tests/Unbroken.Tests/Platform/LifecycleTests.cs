/*
 * Sets out when component hooks run as objects are built, added late, hidden, copied, removed or
 * failing. The tests give probes a tag and a shared journal; a probe writes its tag and the hook's
 * name, then runs the callback set for that hook. Each test builds a scene, runs a few frames and
 * compares the journal with an exact list, so a change in the order of hooks fails even when the
 * same hooks still run.
 */
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void CreatedHooksRunAfterTheWholeSceneIsBuiltThenStartsInCreationOrderBeforeUpdates()
    {
        var journal = new List<string>();
        string? foundByFirst = null;
        var host = new HeadlessHost(scene =>
        {
            GameObject a = scene.CreateObject("A");
            a.AddComponent(new Probe
            {
                Journal = journal,
                Tag = "a",
                // Created before B exists, yet its created hook can already find B.
                OnAwake = p => foundByFirst = p.Scene.Find("B/C")?.Name,
            });
            GameObject b = scene.CreateObject("B");
            scene.CreateObject("C", b);
            b.AddComponent(new Probe { Journal = journal, Tag = "b" });
            // Written at the end of the builder, so its place ahead of the Awake entries shows
            // that AddComponent holds those hooks back while a scene is being built.
            journal.Add("built");
        });

        Assert.Equal(["built", "a.Awake", "b.Awake"], journal);
        Assert.Equal("C", foundByFirst);

        host.RunFrame();
        Assert.Equal(["built", "a.Awake", "b.Awake", "a.Start", "b.Start", "a.Update", "b.Update"], journal);
    }

    [Fact]
    public void ComponentsAddedInsideHooksStartInTheSameFrameAndUpdateFromTheNext()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(scene =>
        {
            GameObject root = scene.CreateObject("Root");
            root.AddComponent(new Probe
            {
                Journal = journal,
                Tag = "first",
                OnStart = p => p.GameObject.AddComponent(new Probe { Journal = journal, Tag = "fromStart" }),
                OnUpdate = p =>
                {
                    // The count already stands at 1 inside the first update. Without this test a
                    // new Late object would appear every frame.
                    if (p.UpdateCount == 1)
                    {
                        p.Scene.CreateObject("Late").AddComponent(new Probe { Journal = journal, Tag = "fromUpdate" });
                    }
                },
            });
        });

        host.RunFrame();
        // Where a component is added decides its first update. One added in Start wakes and starts
        // at once and still updates in this frame. One added in Update also wakes at once, but it
        // starts after the updates are over and has its first update in the next frame.
        Assert.Equal(
            ["first.Awake", "first.Start", "fromStart.Awake", "fromStart.Start", "first.Update",
             "fromUpdate.Awake", "fromStart.Update", "fromUpdate.Start"],
            journal);

        journal.Clear();
        host.RunFrame();
        Assert.Equal(["first.Update", "fromStart.Update", "fromUpdate.Update"], journal);
    }

    [Fact]
    public void HiddenObjectsStartButGetNoFrameOrFixedHooks()
    {
        var journal = new List<string>();
        Probe? probe = null;
        var host = new HeadlessHost(scene =>
        {
            GameObject panel = scene.CreateObject("Panel");
            probe = panel.AddComponent(new Probe { Journal = journal, Tag = "p" });
            panel.SetActive(false);
        });

        host.RunFrames(3);
        // Hiding stops the frame hooks but not the created hook or the start.
        Assert.Equal(["p.Awake", "p.Start"], journal);
        Assert.Equal(0, probe!.FixedCount);

        probe.GameObject.SetActive(true);
        host.RunFrame();
        Assert.Equal(1, probe.UpdateCount);
        // One step and not four: the steps missed while hidden are not made up.
        Assert.Equal(1, probe.FixedCount);
    }

    [Fact]
    public void TemplateComponentsAwakeOnceTheCopyIsCompleteAndStartInTheSameFrame()
    {
        var journal = new List<string>();
        var template = new ObjectTemplate("Block", root =>
        {
            root.AddComponent(new Probe
            {
                Journal = journal,
                Tag = "block",
                OnAwake = p => journal.Add("child:" + (p.GameObject.FindChild("Visual") != null)),
            });
            // Made after the probe on purpose: the probe's created hook can find this child only
            // if it waits until the whole template has been built.
            root.Scene.CreateObject("Visual", root);
        });
        var host = new HeadlessHost(scene => scene.CreateObject("Holder").AddComponent(new Probe
        {
            Journal = journal,
            Tag = "holder",
            OnUpdate = p =>
            {
                if (p.UpdateCount == 1)
                {
                    p.Scene.Instantiate(template, p.GameObject);
                }
            },
        }));

        host.RunFrame();
        // The copy arrives during an update, so it wakes and starts in this frame but has no
        // update yet.
        Assert.Equal(
            ["holder.Awake", "holder.Start", "holder.Update", "block.Awake", "child:True", "block.Start"],
            journal);
    }

    [Fact]
    public void ACopyMadeInsideACreatedHookWakesAtOnceButStartsInCreationOrder()
    {
        var journal = new List<string>();
        var template = new ObjectTemplate("Block", root =>
            root.AddComponent(new Probe { Journal = journal, Tag = "block" }));
        new HeadlessHost(scene =>
        {
            scene.CreateObject("Logic").AddComponent(new Probe
            {
                Journal = journal,
                Tag = "logic",
                OnAwake = p => p.Scene.Instantiate(template, p.GameObject),
            });
            scene.CreateObject("Panel").AddComponent(new Probe { Journal = journal, Tag = "panel" });
        }).RunFrame();

        // The block wakes inside logic's created hook, before panel wakes. Starts and updates
        // follow creation order instead, and the block was created last, after the builder had
        // already made panel.
        Assert.Equal(
            ["logic.Awake", "block.Awake", "panel.Awake", "logic.Start", "panel.Start", "block.Start",
             "logic.Update", "panel.Update", "block.Update"],
            journal);
    }

    [Fact]
    public void AnObjectThatRemovesItselfWhenCreatedNeverStarts()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(scene =>
        {
            scene.CreateObject("AudioManager").AddComponent(new Probe { Journal = journal, Tag = "first" });
            scene.CreateObject("AudioManager").AddComponent(new Probe
            {
                Journal = journal,
                Tag = "second",
                OnAwake = p => p.GameObject.Destroy(),
            });
        });
        host.RunFrame();
        // The removal takes effect at the end of the frame, so the object still gets OnDestroy,
        // after the other's update, but neither a start nor an update.
        Assert.Equal(["first.Awake", "second.Awake", "first.Start", "first.Update", "second.OnDestroy"], journal);
        Assert.Single(host.Scene.Roots);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheOthersStillRun()
    {
        using MemoryLogSink log = Log.Capture();
        var journal = new List<string>();
        var host = new HeadlessHost(scene =>
        {
            scene.CreateObject("Bad").AddComponent(new Probe
            {
                Journal = journal,
                Tag = "bad",
                OnUpdate = _ => throw new InvalidOperationException("boom"),
            });
            scene.CreateObject("Good").AddComponent(new Probe { Journal = journal, Tag = "good" });
        });

        // The failing object was created first and so updates first. The entry from the second one
        // therefore shows that the loop went on after the exception.
        host.RunFrame();
        Assert.Contains("good.Update", journal);
        Assert.Contains(log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }
}
