/*
 * Checks the audio manager inside a running game built by the harness, which steps frames on
 * request and records the sounds started. Sound effects are tested through the scene objects that
 * carry them: an object appears when a sound starts and is gone some frames after it ends, unless
 * it loops. Background music goes through one music player and is tracked by name, which decides
 * whether a request starts anything. Other tests cover clip lookup, the sound switch and a second
 * manager in the scene.
 */
using System.Numerics;
using Unbroken.Flow;
using Unbroken.Media;
using Unbroken.Media.Synth;
using Unbroken.Platform;

namespace Unbroken.Tests.Game;

public sealed class AudioManagerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MusicWhoseClipIsStillBeingMadeStartsOnceItIsUnlessStoppedMeanwhile(bool stopped)
    {
        // A window makes a long clip on a worker: the frame that asks for it goes on at once.
        using var game = new GameHarness();
        using var gate = new ManualResetEventSlim();
        ClipLibrary clips = game.Engine.Clips;
        clips.MakesInBackground = true;
        // The clip's maker blocks on the gate, so the test decides when the clip is finished. The
        // samples are borrowed from a short existing sound, as only the clip's name matters here.
        clips.Register("SlowTune", () =>
        {
            gate.Wait();
            return SoundBank.Get("Button_Click").ToArray();
        });
        SAudioManager audio = SAudioManager.instance!;

        audio.PlayBG("SlowTune");
        game.Frames(3);
        // The name is set at once, before anything can be heard; it records what was asked for
        // while the clip is being made.
        Assert.Equal("SlowTune", audio.currentMusicName);
        // Checks both the playing state and the clip name, because the player may still be playing
        // other music.
        Assert.False(audio.musicPlayer!.IsPlaying && audio.musicPlayer.Clip?.Name == "SlowTune");
        if (stopped)
        {
            audio.StopBG();
        }

        gate.Set();
        // Waits for the worker in real time, then gives the game one frame to notice the finished
        // clip and start it.
        Assert.True(SpinWait.SpinUntil(() => clips.IsReady("SlowTune"), TimeSpan.FromSeconds(30)), "the clip was never made");
        game.Frames(1);

        bool playing = audio.musicPlayer.IsPlaying && audio.musicPlayer.Clip?.Name == "SlowTune";
        Assert.Equal(!stopped, playing);
        // Stopping clears the name, so a clip finished later is no longer wanted and stays silent.
        Assert.Equal(stopped ? "" : "SlowTune", audio.currentMusicName);
        if (!stopped)
        {
            Assert.True(audio.musicPlayer.Loop);
        }
    }

    [Fact]
    public void ASoundEffectLivesOnItsOwnObjectUntilTheClipEnds()
    {
        using var game = new GameHarness();
        SAudioManager audio = SAudioManager.instance!;
        var clip = new AudioClip("Tick", 0.5);

        AudioSource? source = audio.Play(clip, new Vector3(1f, 2f, 0f));

        Assert.NotNull(source);
        GameObject holder = source.GameObject;
        Assert.Equal("Audio:Tick", holder.Name);
        Assert.Equal(new Vector3(1f, 2f, 0f), holder.Position);
        Assert.Equal("Tick", game.Sounds[^1]);
        // The clip lasts half a second: its object must still be there after 25 frames and be gone
        // after 35.
        game.Frames(25);
        Assert.Same(holder, game.Host.Scene.FindByName("Audio:Tick"));
        game.Frames(10);
        Assert.Null(game.Host.Scene.FindByName("Audio:Tick"));
    }

    [Fact]
    public void APositiveDurationCutsTheSoundShort()
    {
        using var game = new GameHarness();
        // The last argument limits a five-second clip to a quarter of a second, so 20 frames are
        // enough to see it end.
        AudioSource? source = SAudioManager.instance!.Play(new AudioClip("Long", 5.0), Vector3.Zero, 1f, 1f, false, 0.25f);

        game.Frames(20);
        Assert.Null(game.Host.Scene.FindByName("Audio:Long"));
        Assert.False(source!.IsPlaying);
    }

    [Fact]
    public void ALoopingSoundStaysUntilItsOwnerRemovesIt()
    {
        using var game = new GameHarness();
        AudioSource? source = SAudioManager.instance!.Play(new AudioClip("Hum", 0.1), Vector3.Zero, true);

        // Runs for many times the length of the 0.1 second clip, long enough for a sound that does
        // not loop to have been removed.
        game.Frames(120);
        Assert.False(source!.GameObject.IsDestroyed);
        Assert.True(source.Loop);
    }

    [Fact]
    public void WithSoundsOffNothingIsCreatedOrPlayed()
    {
        using var game = new GameHarness();
        SPlayerData.Instance.isSoundOn = false;
        // Forgets the sounds recorded since launch, so the list shows only what happens with the
        // switch off.
        game.ClearSounds();
        int objects = game.Host.Scene.Roots.Count;

        Assert.Null(SAudioManager.instance!.Play("BlockForward", Vector3.Zero));
        // Besides the direct request above, a drag on the board is played through the game itself
        // and must also stay silent.
        game.Press(3, 6).Drag(3, 7).Release();

        Assert.Empty(game.Sounds);
        Assert.Equal(objects, game.Host.Scene.Roots.Count);
    }

    [Fact]
    public void SwitchingSoundsOffDoesNotCutASoundAlreadyPlaying()
    {
        using var game = new GameHarness();
        AudioSource? source = SAudioManager.instance!.Play(new AudioClip("Bell", 1.0), Vector3.Zero);

        // The switch is consulted when a sound starts; one already playing runs on to its end.
        SPlayerData.Instance.isSoundOn = false;
        game.Frames(5);

        Assert.True(source!.IsPlaying);
        Assert.False(source.GameObject.IsDestroyed);
    }

    [Fact]
    public void MusicRestartsOnlyAfterItWasStopped()
    {
        using var game = new GameHarness();
        SAudioManager audio = SAudioManager.instance!;
        // The game panel started the music at launch; begin from silence.
        audio.StopBG();
        game.ClearSounds();

        audio.PlayBG("BGM");
        // Asking for the music that is already current does nothing, so the recorded list holds it
        // once.
        audio.PlayBG("BGM");
        Assert.Equal(["BGM"], game.Sounds);
        Assert.Equal("BGM", audio.currentMusicName);
        Assert.True(audio.musicPlayer!.Loop);
        Assert.Equal(0.3f, audio.musicPlayer.Volume);
        Assert.True(audio.musicPlayer.IsPlaying);

        audio.StopBG();
        Assert.Equal("", audio.currentMusicName);
        Assert.False(audio.musicPlayer.IsPlaying);
        // The text is matched exactly as the manager logs it, odd spelling included, so a change
        // there has to be made here too.
        Assert.Contains("Stop bm_PlayClipkground music", game.InfoLines);

        audio.PlayBG("BGM");
        // Stopping emptied the current name, so the same request now counts as new and starts the
        // music a second time.
        Assert.Equal(["BGM", "BGM"], game.Sounds);
    }

    [Fact]
    public void AnAuthoredClipTakesPrecedenceOverThePackagedOne()
    {
        using var game = new GameHarness();
        SAudioManager audio = SAudioManager.instance!;
        // Has the same name as a packaged clip, so the lookup has to choose between the two.
        var authored = new AudioClip("Success", 0.05);
        audio.audioClipList.Add(authored);

        Assert.Same(authored, audio.ResolveClip("Success"));
        // A name missing from the authored list still resolves to the packaged clip.
        Assert.NotSame(authored, audio.ResolveClip("BlockBack"));
        Assert.NotNull(audio.ResolveClip("BlockBack"));
    }

    [Fact]
    public void EveryClipTheGameAsksForResolves()
    {
        using var game = new GameHarness();
        foreach (string name in GameHarness.ClipNames)
        {
            AudioClip? clip = SAudioManager.instance!.ResolveClip(name);
            Assert.NotNull(clip);
            // A clip without length would resolve and yet be silent; the name is passed along to
            // show which one failed.
            Assert.True(clip.Length > 0, name);
        }
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheMusicPlaysOn()
    {
        using var game = new GameHarness();
        SAudioManager first = SAudioManager.instance!;
        first.PlayBG("BGM");

        GameObject other = game.Host.Scene.CreateObject("AudioManager (2)");
        other.AddComponent<SAudioManager>();
        // One frame is enough for the newcomer to find the existing manager and destroy its own
        // object.
        game.Frames(1);

        Assert.True(other.IsDestroyed);
        Assert.Same(first, SAudioManager.instance);
        Assert.True(first.musicPlayer!.IsPlaying);
        // The first manager's object is kept across scene changes, which lets its music outlast a
        // scene.
        Assert.True(first.GameObject.DontDestroyOnLoad);
    }

    [Fact]
    public void AnEmitterSoundFollowsItsEmitter()
    {
        using var game = new GameHarness();
        GameObject emitter = game.Host.Scene.CreateObject("Emitter");
        emitter.Position = new Vector3(2f, 0f, 0f);

        AudioSource? source = SAudioManager.instance!.Play(new AudioClip("Buzz", 0.2), emitter, false);
        // Moved only after the sound has started, so the matching position below comes from being
        // a child of the emitter and not from the starting place.
        emitter.Position = new Vector3(3f, 1f, 0f);

        Assert.Same(emitter, source!.GameObject.Parent);
        Assert.Equal(new Vector3(3f, 1f, 0f), source.GameObject.Position);
        game.Frames(15);
        // The ended sound removes its own object and leaves the emitter without children.
        Assert.Empty(emitter.Children);
    }
}
