/*
 * Covers parking, which takes an object out of the scene without destroying it so that it can be
 * used again. Park detaches the object with its children, at once or after a delay in engine time,
 * and SetParent puts it back. The tests follow a parked object through searches, drawing, updates,
 * a scene load and sound, and check that its components carry on afterwards without being created
 * anew.
 */
using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

public class ParkingTests
{
    [Fact]
    public void AParkedObjectIsOutOfTheSceneUntilItIsPutBack()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(scene => scene.CreateObject("Holder"));
        GameObject holder = host.Scene.Find("Holder")!;
        GameObject obj = host.Scene.CreateObject("Audio:Tick", holder);
        GameObject child = host.Scene.CreateObject("Inner", obj);
        child.Sprite = new Sprite("btBlock_Normal", Vector2.One);
        Probe top = obj.AddComponent(new Probe { Journal = journal, Tag = "top" });
        child.AddComponent(new Probe { Journal = journal, Tag = "inner" });
        // Lets the created and start hooks run before parking, so any seen after the return would
        // be repeats.
        host.RunFrame();

        obj.Park();

        Assert.True(obj.IsParked);
        Assert.False(obj.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(holder.Children);
        Assert.Null(host.Scene.FindByName("Audio:Tick"));
        Assert.Null(host.Scene.FindByName("Inner"));
        Assert.Null(host.Scene.FindComponent<Probe>());
        // The hook reaches the whole subtree, parent before child.
        Assert.Equal(["top.OnPark", "inner.OnPark"], journal[^2..]);
        var sprites = new List<GameObject>();
        host.Scene.CollectSprites(sprites);
        Assert.Empty(sprites);
        int updates = top.UpdateCount;
        host.RunFrames(3);
        Assert.Equal(updates, top.UpdateCount);
        Assert.False(obj.IsDestroyed);

        journal.Clear();
        // A null parent puts the object back as the last root, not under its former holder.
        obj.SetParent(null);
        host.RunFrame();

        Assert.False(obj.IsParked);
        Assert.Same(obj, host.Scene.Roots[^1]);
        Assert.Same(child, host.Scene.FindByName("Inner"));
        Assert.Same(top, host.Scene.FindComponent<Probe>());
        // Put back, it carries on where it was: no second created hook or start.
        Assert.Equal(["top.Update", "inner.Update"], journal);
    }

    [Fact]
    public void ADelayedParkWaitsForEngineTimeAndIsDroppedIfTheObjectWasParkedMeanwhile()
    {
        var host = new HeadlessHost();
        GameObject obj = host.Scene.CreateObject("Audio:Success");
        host.RunFrame();

        obj.Park(0.5);
        // Half a second is 30 frames, so the object is still in the scene after 29 and parked on
        // the next.
        host.RunFrames(29);
        Assert.False(obj.IsParked);
        host.RunFrame();
        Assert.True(obj.IsParked);
        Assert.Empty(host.Scene.Roots);

        // An early park and a reuse make the older timer stale: it must not cut the new use.
        obj.SetParent(null);
        // This timer would fire after 15 frames, but the immediate park below cancels it. The
        // one-second timer set after the reuse is due at frame 60, so the object must still be in
        // the scene at frame 30.
        obj.Park(0.25);
        obj.Park();
        obj.SetParent(null);
        obj.Park(1.0);
        host.RunFrames(30);
        Assert.False(obj.IsParked);
        host.RunFrames(30);
        Assert.True(obj.IsParked);
    }

    [Fact]
    public void AParkedObjectOutlivesASceneLoadAndCanStillBeDestroyed()
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        GameObject obj = host.Scene.CreateObject("Audio:BlockBack");
        obj.AddComponent(new Probe { Journal = journal, Tag = "sound" });
        obj.Park();

        host.Engine.LoadScene(scene => scene.CreateObject("Board"));
        // A parked object belongs to no scene, so replacing the scene leaves it alone and whoever
        // parked it must destroy it.
        Assert.False(obj.IsDestroyed);

        obj.Destroy();
        host.RunFrame();
        Assert.True(obj.IsDestroyed);
        Assert.Equal("sound.OnDestroy", journal[^1]);
        Assert.Single(host.Scene.Roots);
    }

    [Fact]
    public void ParkingSilencesASourceThatPlaysAgainWhenPutBack()
    {
        var host = new HeadlessHost();
        AudioSource source = host.Scene.CreateObject("Audio:Hum").AddComponent<AudioSource>();
        source.Clip = new AudioClip("Hum", 5.0);
        source.Play();

        source.GameObject.Park();
        // No frame has run and the clip lasts 5 s, so the silence can come only from parking.
        Assert.False(source.IsPlaying);
        Assert.False(source.IsDestroyed);

        source.GameObject.SetParent(null);
        // The test starts the sound again itself, and the record then holds two plays.
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(["Hum", "Hum"], host.Audio.PlayedClipNames);
    }
}
