using Unbroken.Desktop;

namespace Unbroken.Tests.Desktop;

/// <summary>
/// The share notice names folders in any script: every character gets a glyph, from the game's
/// own font when it has one, else from an installed font that has it, and one no font has is
/// shown by its code rather than as a question mark.
/// </summary>
public sealed class NoticeFontTests
{
    [Theory]
    [InlineData("Picture saved to /home/ann/Pictures/Unbroken/Unbroken-1.png", false)]
    [InlineData("Picture saved to /home/ann/Bilder/Ünbroken-é.png", false)]
    [InlineData("Picture saved to /home/ann/Изображения/Unbroken-1.png\n\"Can you draw a line?\" is on the clipboard", true)]
    [InlineData("Picture saved to /home/ann/Εικόνες/صور/Unbroken-1.png", true)]
    public void TheGamesOwnFontDrawsEveryCharacterWithNoFontInstalled(string text, bool ownFont)
    {
        var none = new NoFonts();
        Assert.NotNull(UiFont.ShippedFile());
        Assert.Equal(UiFont.ShippedFile(), UiFont.LocateFile(none));

        NoticeFont.Prepared? prepared = NoticeFont.Prepare(text, none);

        Assert.Equal(!ownFont, NoticeFont.InterfaceFontHolds(text));
        Assert.Empty(none.Asked);
        if (!ownFont)
        {
            Assert.Null(prepared);
            return;
        }

        AssertEveryGlyph(text, prepared);
    }

    [SkippableFact]
    public void ACharacterTheGamesFontLacksComesFromAnInstalledFont()
    {
        const string text = "Picture saved to /home/ann/图片/Unbroken/Unbroken-1.png";
        UiFont.LocateFile();
        Skip.If(FontConfigFonts.Shared.With('图').Count == 0 || FontConfigFonts.Shared.With('片').Count == 0,
            "no installed font has Chinese glyphs (a CJK font such as fonts-noto-cjk runs this case)");

        AssertEveryGlyph(text, NoticeFont.Prepare(text));
    }

    [Theory]
    [InlineData("Saved to /home/ann/\uE0B0/x.png", "Saved to /home/ann/\\uE0B0/x.png", new[] { 0xE0B0 })]
    [InlineData("Saved to /home/ann/图片/x.png", "Saved to /home/ann/\\u56FE\\u7247/x.png", new[] { 0x56FE, 0x7247 })]
    [InlineData("Сохранено в /home/ann/图/x.png", "Сохранено в /home/ann/\\u56FE/x.png", new[] { 0x56FE })]
    [InlineData("Saved to /home/ann/\U000F0000/x.png", "Saved to /home/ann/\\u0F0000/x.png", new[] { 0xF0000 })]
    public void ACharacterNoFontHasIsShownByItsCode(string text, string shown, int[] asked)
    {
        var none = new NoFonts();
        UiFont.LocateFile(none);

        NoticeFont.Prepared? prepared = NoticeFont.Prepare(text, none);

        Assert.NotNull(prepared);
        try
        {
            Assert.Equal(shown, prepared!.Shown);
            Assert.Equal(asked, none.Asked);
        }
        finally
        {
            prepared?.Discard();
        }
    }

    // Where no fontconfig can be asked (Windows, macOS) the font folders are looked through: a
    // font file there is found by what its character map holds; a broken one, a collection or
    // a file of another kind is passed over.
    [Theory]
    [InlineData('Ж', true)]
    [InlineData('Ω', true)]
    [InlineData('图', false)]
    [InlineData(0xE0B0, false)]
    public void TheFontFoldersAreLookedThroughWhereFontconfigIsMissing(int codepoint, bool found)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("Fonts/more"));
        string font = folder.File("Fonts/more/Face.TTF");
        File.Copy(UiFont.ShippedFile()!, font);
        File.WriteAllText(folder.File("Fonts/broken.ttf"), "not a font");
        File.WriteAllBytes(folder.File("Fonts/collection.otf"), [.. "ttcf"u8, 0, 1, 0, 0]);
        File.Copy(UiFont.ShippedFile()!, folder.File("Fonts/Face.fon"));

        IReadOnlyList<string> files = new FolderFonts([folder.File("Fonts"), folder.File("missing")]).With(codepoint);

        Assert.Equal(found ? [font] : [], files);
    }

    private static void AssertEveryGlyph(string text, NoticeFont.Prepared? prepared)
    {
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

    // A system with no fonts installed, which notes what it was asked for.
    private sealed class NoFonts : ISystemFonts
    {
        public List<int> Asked { get; } = [];

        public string? Sans() => null;

        public IReadOnlyList<string> With(int codepoint)
        {
            Asked.Add(codepoint);
            return [];
        }
    }
}
