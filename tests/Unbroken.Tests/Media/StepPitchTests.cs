/*
 * Checks the pitch that SStepPitch.For gives a step from the stroke's length and the board's block
 * count: it climbs one octave in whole semitones.
 */
using Unbroken.Media;

namespace Unbroken.Tests.Media;

public class StepPitchTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(54)]
    [InlineData(78)]
    public void TheStepRisesWithTheStrokeThroughOneOctaveAndNeverFalls(int blocks)
    {
        float previous = 0f;
        for (int length = 1; length <= blocks; length++)
        {
            float pitch = SStepPitch.For(length, blocks);
            // Equal is allowed, because a long board has more steps than the octave has notes.
            Assert.True(pitch >= previous, $"length {length}: {pitch} after {previous}");
            previous = pitch;
        }

        Assert.Equal(2f, SStepPitch.For(blocks, blocks) / SStepPitch.For(1, blocks), 3);
        // Longer than the board (a more block's pieces counted apart) stays on the top note.
        Assert.Equal(SStepPitch.For(blocks, blocks), SStepPitch.For(blocks + 5, blocks));
    }

    [Fact]
    public void EveryNoteIsOnTheScaleAndABoardOfOneStaysOnTheFirst()
    {
        Assert.Equal(SStepPitch.For(1, 1), SStepPitch.For(1, 40));
        for (int length = 1; length <= 40; length++)
        {
            // A ratio of 2 gives 12 semitones; 1.5 gives 7.02 and would fail.
            double semitones = 12 * Math.Log2(SStepPitch.For(length, 40));
            Assert.Equal(Math.Round(semitones), semitones, 3);
        }
    }
}
