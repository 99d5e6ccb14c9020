using Unbroken.Desktop;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The share notice names folders in any script: every character gets a glyph from a font that
/// has it, and one no installed font has is shown by its code rather than as a question mark.
/// </summary>
public sealed class NoticeFontTests
{
    [Theory]
    [InlineData("Picture saved to /home/ann/Pictures/Unbroken/Unbroken-1.png", false)]
    [InlineData("Picture saved to /home/ann/Bilder/Ünbroken-é.png", false)]
    [InlineData("Picture saved to /home/ann/图片/Unbroken/Unbroken-1.png", true)]
    [InlineData("Picture saved to /home/ann/Изображения/Unbroken-1.png\n\"Can you draw a line?\" is on the clipboard", true)]
    [InlineData("Picture saved to /home/ann/Εικόνες/صور/Unbroken-1.png", true)]
    public void EveryCharacterOfTheNoticeHasAGlyph(string text, bool ownFont)
    {
        Assert.NotNull(UiFont.LocateFile());

        NoticeFont.Prepared? prepared = NoticeFont.Prepare(text);

        Assert.Equal(!ownFont, NoticeFont.InterfaceFontHolds(text));
        if (!ownFont)
        {
            Assert.Null(prepared);
            return;
        }

        Assert.NotNull(prepared);
        try
        {
            Assert.Equal(text, prepared!.Shown);
            Dictionary<int, int> widths = prepared.GlyphWidths();
            foreach (char c in text.Replace("\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal))
            {
                Assert.True(widths.TryGetValue(c, out int width), "no glyph for " + c);
                Assert.True(width > 0, "an empty glyph for " + c);
            }
        }
        finally
        {
            prepared?.Discard();
        }
    }

    [Fact]
    public void ACharacterNoFontHasIsShownByItsCode()
    {
        UiFont.LocateFile();

        // A private-use character: no font of a plain system has it.
        NoticeFont.Prepared? prepared = NoticeFont.Prepare("Saved to /home/ann/\uE0B0/x.png");

        Assert.NotNull(prepared);
        try
        {
            Assert.Equal("Saved to /home/ann/\\uE0B0/x.png", prepared!.Shown);
        }
        finally
        {
            prepared?.Discard();
        }
    }
}
