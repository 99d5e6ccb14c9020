using Unbroken.Desktop;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// Which frame of a start the pacing (and with it the start's pause) begins after: each frame
/// is given as whether it showed the board and whether it was drawn.
/// </summary>
public sealed class StartPacingTests
{
    [Theory]
    // A window's start: the interface first, the board built in a frame that looks the same and
    // is not drawn, then the board drawn.
    [InlineData("-d b- bd bd", 3)]
    // The board drawn in the first frame.
    [InlineData("bd bd", 1)]
    // A hidden window draws nothing; a panel first shows no board.
    [InlineData("-- b- b- b- b-", 4)]
    [InlineData("-d -d -d -d -d", 4)]
    // The board drawn late, after frames of a panel: the few frames are up first.
    [InlineData("-d -d -d bd", 4)]
    public void PacingBeginsAfterTheFirstBoardDrawnOrAFewFrames(string frames, int pacedAfter)
    {
        var start = new StartPacing();
        string[] steps = frames.Split(' ');
        int began = 0;
        for (int i = 0; i < steps.Length; i++)
        {
            bool wasPaced = start.Paced;
            bool begins = start.Presented(boardShown: steps[i][0] == 'b', drawn: steps[i][1] == 'd');
            Assert.False(wasPaced && begins, "pacing began twice");
            if (begins)
            {
                began = i + 1;
            }

            Assert.Equal(i + 1 >= pacedAfter, start.Paced);
        }

        Assert.Equal(pacedAfter, began);
    }
}
