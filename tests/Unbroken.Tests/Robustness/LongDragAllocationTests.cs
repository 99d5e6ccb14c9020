using System.Numerics;
using Unbroken.Media;
using Unbroken.Platform;
using Unbroken.Tests.Desktop;
using Unbroken.Tests.Game;

namespace Unbroken.Tests.Robustness;

/// <summary>
/// A long drag over the largest board with the music playing: once warm, the frames of the drag
/// allocate nothing, so an hour of play never stalls on a collection. The start hint, the timers
/// and the music run throughout.
/// </summary>
public sealed class LongDragAllocationTests
{
    private const int Mission = 80;

    [Fact]
    public void AFingerDraggedAroundTheHeadForTenSecondsAllocatesNothing()
    {
        using GameHarness game = Start(soundOn: true);
        Vector2[] stroke = StrokePoints(game);
        DrawForwardAndBack(game, stroke);
        DrawForward(game, stroke, stroke.Length / 2);
        Vector2 head = stroke[stroke.Length / 2];

        using var window = AllocationWindow.Open();
        for (int i = 0; i < 600; i++)
        {
            // Within the head block, never reaching a neighbour: every frame judges the board.
            game.Host.PointerMove(head.X + ((i * 3) & 15) - 8, head.Y + ((i * 5) & 15) - 8);
            game.Host.RunFrame();
        }

        Assert.Equal(0, window.Close());
        Assert.Equal("BGM", SAudioManager.instance!.currentMusicName);
    }

    [Fact]
    public void StepsForwardAndBackOverTheWholeBoardAllocateNothingWithEveryEffectPlaying()
    {
        using GameHarness game = Start(soundOn: true);
        Vector2[] stroke = StrokePoints(game);
        for (int i = 0; i < 6; i++)
        {
            DrawForwardAndBack(game, stroke);
        }

        // The silent device's record of what was played is the test's, not the game's: emptied
        // after it has grown to hold the measured steps.
        game.ClearSounds();
        using var window = AllocationWindow.Open();
        for (int i = 0; i < 5; i++)
        {
            DrawForwardAndBack(game, stroke);
        }

        Assert.Equal(0, window.Close());
        Assert.True(game.Sounds.Count >= 5 * 2 * (stroke.Length - 3), "the steps played " + game.Sounds.Count + " sounds");
        Assert.Equal("BGM", SAudioManager.instance!.currentMusicName);
    }

    [Fact]
    public void SoundEffectObjectsDoNotPileUpDuringALongDrag()
    {
        using GameHarness game = Start(soundOn: true);
        Vector2[] stroke = StrokePoints(game);
        game.Frames(120);
        int roots = game.Host.Scene.Roots.Count;

        for (int i = 0; i < 10; i++)
        {
            DrawForwardAndBack(game, stroke);
        }

        int during = game.Host.Scene.Roots.Count;
        game.Frames(120);
        Assert.Equal(roots, game.Host.Scene.Roots.Count);
        Assert.True(during > roots, "the steps' sounds were not played");
    }

    private static GameHarness Start(bool soundOn)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CURRENT_MISSION", Mission);
        prefs.SetInt("MAX_MISSION", Mission);
        prefs.SetString("SOUND_ON", soundOn ? "True" : "False");
        prefs.SetString("MUSIC_ON", "True");
        var game = new GameHarness(prefs: prefs);
        game.Frames(300);
        SAudioManager.instance!.PlayBG("BGM");
        game.Frames(10);
        return game;
    }

    private static Vector2[] StrokePoints(GameHarness game)
    {
        IReadOnlyList<(int Row, int Col)> path = MissionPaths.Solution(Mission);
        var points = new Vector2[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            points[i] = game.ScreenOf(path[i].Row, path[i].Col);
        }

        game.Host.PointerDown(points[0].X, points[0].Y);
        game.Host.RunFrame();
        return points;
    }

    private static void DrawForward(GameHarness game, Vector2[] stroke, int upTo)
    {
        for (int i = 1; i <= upTo; i++)
        {
            game.Host.PointerMove(stroke[i].X, stroke[i].Y);
            game.Host.RunFrame();
        }
    }

    // Stops two blocks short of the end, so the board is never complete and the drag goes on.
    private static void DrawForwardAndBack(GameHarness game, Vector2[] stroke)
    {
        int last = stroke.Length - 3;
        DrawForward(game, stroke, last);
        for (int i = last - 1; i >= 0; i--)
        {
            game.Host.PointerMove(stroke[i].X, stroke[i].Y);
            game.Host.RunFrame();
        }
    }
}
