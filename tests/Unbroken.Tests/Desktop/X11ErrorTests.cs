using Unbroken.Desktop;

namespace Unbroken.Tests.Desktop;

/// <summary>Which errors the X server reports end the game: only those saying its own window is gone.</summary>
public sealed class X11ErrorTests
{
    private const long Own = 0x400007;

    [Theory]
    [InlineData(3, 0x400007, Own, true)] // our window is gone
    [InlineData(9, 0x400007, Own, true)] // our window as a drawable is gone
    [InlineData(3, 0x600001, Own, false)] // a clipboard manager's window went before our answer
    [InlineData(8, 0x400007, Own, false)] // a bad match on our window: the window is still there
    [InlineData(3, 0x400007, 0, false)] // our window not known: nothing to compare with
    public void OnlyAnErrorSayingTheGamesWindowIsGoneEndsTheGame(byte code, long resource, long own, bool ends)
    {
        var error = new X11Loss.ErrorEvent { ErrorCode = code, ResourceId = (nuint)resource, RequestCode = 18 };

        Assert.Equal(ends, X11Loss.Judge(error, (nint)own));
    }
}
