/*
 * Plays one-shot sounds in a headless game and checks the scene objects, named "Audio:" plus the
 * clip's name, that carry them. A sound's object must be a scene root only while its time runs,
 * then leave and be handed out again for a later sound. Tests that play directly go through the
 * static SAudioManager.instance, which they read only after building a GameHarness. Time moves
 * only by running frames, so clip lengths and frame counts have to agree. The last test plays
 * whole strokes instead and measures what they allocate.
 */
using System.Numerics;
using Unbroken.Flow;
using Unbroken.Media;
using Unbroken.Platform;
using Unbroken.Tests.Desktop;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.Media;

public sealed class SoundEffectPoolTests
{
    /// <summary>
    /// The frame counts stop one short of the sound's time at 60 frames a second: 0.5 s is 30
    /// frames, so 29; 0.25 s is 15, so 14; 2 s is 120, so 119.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0f, 29)] // removed when the clip ends
    [InlineData(5.0, 0.25f, 14)] // cut short by the duration
    [InlineData(0.5, 2f, 119)] // kept past the clip's end for the duration
    public void AOneShotIsInTheSceneWhileItPlaysAndGoneWhenItsTimeIsUp(double length, float duration, int framesShown)
    {
        using var game = new GameHarness();
        var clip = new AudioClip("Tick", length);
        int roots = game.Host.Scene.Roots.Count;

        for (int round = 0; round < 2; round++)
        {
            // The second round plays on the object the first one left behind.
            AudioSource source = SAudioManager.instance!.Play(clip, new Vector3(1f, 2f, 0f), 0.5f, 0.8f, false, duration)!;
            game.Frames(framesShown);

            GameObject? shown = game.Host.Scene.FindByName("Audio:Tick");
            Assert.Same(source, shown?.GetComponent<AudioSource>());
            Assert.True(shown!.ActiveInHierarchy);
            Assert.Equal(new Vector3(1f, 2f, 0f), shown.Position);
            Assert.Equal((clip, 0.5f, 0.8f, false), (source.Clip, source.Volume, source.Pitch, source.Loop));
            // In the third row the 0.5 s clip has ended while its object is kept for 2 s, so only
            // the other two rows demand that it still plays.
            Assert.True(source.IsPlaying || duration > length);
            Assert.Equal(roots + 1, game.Host.Scene.Roots.Count);

            // Two frames cross the end with one to spare: 29 + 2 = 31 against 30.
            game.Frames(2);
            Assert.Null(game.Host.Scene.FindByName("Audio:Tick"));
            Assert.Equal(roots, game.Host.Scene.Roots.Count);
            Assert.False(source.IsPlaying);
        }
    }

    [Fact]
    public void OverlappingSoundsGetObjectsOfTheirOwnAndFinishedOnesAreReused()
    {
        using var game = new GameHarness();
        SAudioManager audio = SAudioManager.instance!;
        var tick = new AudioClip("Tick", 0.2);
        int roots = game.Host.Scene.Roots.Count;

        GameObject first = audio.Play(tick, Vector3.Zero)!.GameObject;
        // Three frames are far less than the clip's 12 (0.2 s), so the first object is still busy
        // and the second sound can't take it.
        game.Frames(3);
        GameObject second = audio.Play(tick, Vector3.One)!.GameObject;

        Assert.NotSame(first, second);
        Assert.Equal(roots + 2, game.Host.Scene.Roots.Count);
        Assert.Equal(("Audio:Tick", "Audio:Tick"), (first.Name, second.Name));

        // Twenty more frames outlast both clips, so both objects are free for the next sound.
        game.Frames(20);
        Assert.Equal(roots, game.Host.Scene.Roots.Count);
        GameObject next = audio.Play(new AudioClip("Bell", 0.2), Vector3.Zero)!.GameObject;
        // Either object will do: the order of reuse is left open, but a third object would fail.
        Assert.True(ReferenceEquals(next, first) || ReferenceEquals(next, second));
        Assert.Equal("Audio:Bell", next.Name);
        Assert.Null(game.Host.Scene.FindByName("Audio:Tick"));
    }

    [Fact]
    public void WithSoundsOffAFinishedOneShotStaysOutOfTheScene()
    {
        using var game = new GameHarness();
        // This sound is played out first so that a finished object exists which the muted call
        // could wrongly bring back.
        SAudioManager.instance!.Play("BlockForward", Vector3.Zero);
        game.Frames(120);
        int roots = game.Host.Scene.Roots.Count;

        SPlayerData.Instance.isSoundOn = false;

        Assert.Null(SAudioManager.instance.Play("BlockForward", Vector3.Zero));
        game.Frames(1);
        Assert.Equal(roots, game.Host.Scene.Roots.Count);
        Assert.Null(game.Host.Scene.FindByName("Audio:BlockForward"));
    }

    [Fact]
    public void AOneShotCutByASceneChangeIsReplacedByANewObject()
    {
        using var game = new GameHarness();
        AudioSource cut = SAudioManager.instance!.Play(new AudioClip("Bell", 2.0), Vector3.Zero)!;

        // The scene changes with the 2 s clip barely begun, so the source is destroyed while in
        // use and must not be handed out again.
        game.Engine.LoadScene(_ => { });
        AudioSource? next = SAudioManager.instance.Play(new AudioClip("Bell", 2.0), Vector3.Zero);

        Assert.True(cut.IsDestroyed);
        Assert.NotSame(cut, next);
        Assert.True(next!.IsPlaying);
        Assert.Same(next.GameObject, game.Host.Scene.FindByName("Audio:Bell"));
    }

    [Fact]
    public void LongStrokesOverTheLargestBoardWithSoundsOnAllocateNothingOnceWarm()
    {
        // The preferences must be filled before the harness is built, since it takes the store as
        // an argument.
        const int mission = 80;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CURRENT_MISSION", mission);
        prefs.SetInt("MAX_MISSION", mission);
        prefs.SetString("SOUND_ON", "True");
        prefs.SetString("MUSIC_ON", "True");
        using var game = new GameHarness(prefs: prefs);
        IReadOnlyList<(int Row, int Col)> path = MissionPaths.Solution(mission);

        // The same round twice: the first builds the board and fills the pool, the second is
        // measured once the rebuilt board has settled and the start hint has begun to pulse.
        long allocated = 0;
        for (int round = 0; round < 2; round++)
        {
            game.Game.OnRestartGame();
            game.Frames(300);
            // Clearing in each round leaves the counts below covering the second round only, the
            // same stretch as the allocation figure.
            game.ClearSounds();
            using var window = AllocationWindow.Open();

            // Idle long enough for the hint to chime a few more times, then the stroke.
            game.Frames(600);
            Vector2 start = game.ScreenOf(path[0].Row, path[0].Col);
            game.Host.PointerDown(start.X, start.Y);
            game.Host.RunFrame();
            for (int pass = 0; pass < 4; pass++)
            {
                // Two blocks short of the end, so the board is never complete and the stroke goes on.
                for (int i = 1; i < path.Count - 2; i++)
                {
                    MoveTo(game, path[i]);
                }

                // The forward run stops at index Count - 3, so the way back starts one cell before
                // it: with 10 cells, forward visits 1 to 7 and back 6 to 0.
                for (int i = path.Count - 4; i >= 0; i--)
                {
                    MoveTo(game, path[i]);
                }
            }

            game.Host.PointerUp();
            game.Frames(60);
            // The second round overwrites the first, so the warm-up's allocations never reach the
            // assertion.
            allocated = window.Close();
        }

        // These counts prove that the hint chimed and the stroke moved both ways; without them,
        // zero allocations could just mean that nothing happened.
        Assert.True(game.SoundCount("StartBlockRemind") >= 2, "the start hint did not chime");
        Assert.True(game.SoundCount("BlockForward") > 100, "the stroke did not advance");
        Assert.True(game.SoundCount("BlockBack") > 100, "the stroke did not step back");
        Assert.Equal(1, game.SoundCount("MouseUp"));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Runs a frame for each cell, so the game handles every step of the stroke instead of only the
    /// last position.
    /// </summary>
    private static void MoveTo(GameHarness game, (int Row, int Col) cell)
    {
        Vector2 p = game.ScreenOf(cell.Row, cell.Col);
        game.Host.PointerMove(p.X, p.Y);
        game.Host.RunFrame();
    }
}
