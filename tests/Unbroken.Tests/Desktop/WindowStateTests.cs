/*
 * Checks which saved window positions WindowState.IsOnAMonitor accepts, using plain rectangles for
 * the monitors so that no display is needed.
 */
using Unbroken.Desktop;

namespace Unbroken.Tests.Desktop;

public sealed class WindowStateTests
{
    // Two monitors side by side: 1920 x 1080 at the origin, 1280 x 1024 to its right.
    private static readonly (int, int, int, int)[] TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    /// <summary>
    /// At width 800, x = -700 leaves 100 pixels showing and is kept, while x = -750 leaves 50 and
    /// is not. The second monitor ends at 1920 + 1280 = 3200, so x = 3150 also shows only 50. The
    /// window at x = 1800 straddles both monitors.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 800, 600, true)]
    [InlineData(2000, 50, 800, 600, true)]
    [InlineData(1800, 50, 800, 600, true)]
    [InlineData(-700, 50, 800, 600, true)]
    [InlineData(-750, 50, 800, 600, false)]
    [InlineData(3150, 50, 800, 600, false)]
    [InlineData(2000, 1000, 800, 600, false)]
    [InlineData(100, -20, 800, 600, false)]
    [InlineData(100, 1060, 800, 600, false)]
    [InlineData(5000, 5000, 800, 600, false)]
    public void APlaceIsKeptOnlyWhereTheWindowsTopCanBeSeen(int x, int y, int width, int height, bool kept)
    {
        Assert.Equal(kept, new WindowState(x, y, width, height, false, false).IsOnAMonitor(TwoMonitors));
    }

    [Fact]
    public void APlaceOnAMonitorThatIsGoneIsNotKept()
    {
        var onTheSecond = new WindowState(2200, 100, 800, 600, false, false);

        Assert.True(onTheSecond.IsOnAMonitor(TwoMonitors));
        Assert.False(onTheSecond.IsOnAMonitor([(0, 0, 1920, 1080)]));
        Assert.False(onTheSecond.IsOnAMonitor([]));
    }
}
