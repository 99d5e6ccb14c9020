using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Unbroken.Desktop.Share;

/// <summary>
/// The few seconds' note after a share, drawn over everything once the frame's captures are
/// done, so it shows on screen but never in a picture. It fades out at the end.
/// </summary>
internal sealed class ShareNotice
{
    private const double ShowSeconds = 4.0;
    private const double FadeSeconds = 0.5;

    private readonly Font _interfaceFont;
    private Font _font;
    private bool _ownFont;
    private readonly object _gate = new();
    private NoticeFont.Prepared? _prepared;
    private readonly Func<double> _clock;
    private string[] _lines = [];
    private byte[][] _utf8 = [];
    private double _shownAt = double.NegativeInfinity;
    private string? _posted;

    public ShareNotice(Font font, Func<double> clock)
    {
        _interfaceFont = font;
        _font = font;
        _clock = clock;
    }

    public bool IsShowing => _clock() - _shownAt < ShowSeconds;

    /// <summary>
    /// Asks for a notice from any thread; it shows from the next drawn frame. Glyphs the
    /// interface font lacks (a folder named in another script) are rendered here, off the frame.
    /// </summary>
    public void Post(string text)
    {
        NoticeFont.Prepared? prepared = NoticeFont.Prepare(text);
        lock (_gate)
        {
            _prepared?.Discard();
            _prepared = prepared;
            _posted = text;
        }
    }

    /// <summary>Frees the notice's own font, if it has one (before the window closes).</summary>
    public void Unload()
    {
        if (_ownFont)
        {
            Raylib.UnloadFont(_font);
            _ownFont = false;
        }

        _font = _interfaceFont;
    }

    private void Show(string text, NoticeFont.Prepared? prepared)
    {
        Unload();
        if (prepared is not null)
        {
            _font = NoticeFont.Upload(prepared);
            _ownFont = true;
            text = prepared.Shown;
        }

        _lines = text.Split('\n');
        _utf8 = new byte[_lines.Length][];
        for (int i = 0; i < _lines.Length; i++)
        {
            byte[] bytes = new byte[Encoding.UTF8.GetByteCount(_lines[i]) + 1];
            Encoding.UTF8.GetBytes(_lines[i], bytes);
            _utf8[i] = bytes;
        }

        _shownAt = _clock();
    }

    /// <summary>
    /// A number that changes whenever the notice's picture does (0 while none is up), so the
    /// window knows when to draw again; it takes up a posted notice as drawing would. The board's
    /// place is part of it, since the notice sits beside the board.
    /// </summary>
    public ulong Key(Unbroken.Platform.ScreenRect? board = null)
    {
        if (!Current(out float alpha))
        {
            return 0;
        }

        ulong key = ((ulong)BitConverter.DoubleToInt64Bits(_shownAt) * 0x9E3779B97F4A7C15UL) ^ ((ulong)(int)(225 * alpha) << 8) ^ (ulong)(int)(255 * alpha) ^ 1;
        if (board is { } b)
        {
            key ^= (((ulong)BitConverter.SingleToUInt32Bits(b.X) << 32) | BitConverter.SingleToUInt32Bits(b.Y)) * 0xC2B2AE3D27D4EB4FUL;
            key ^= (((ulong)BitConverter.SingleToUInt32Bits(b.Width) << 32) | BitConverter.SingleToUInt32Bits(b.Height)) * 0x165667B19E3779F9UL;
        }

        return key;
    }

    /// <summary>Where the notice was last drawn, in window pixels; null while none is up.</summary>
    public Unbroken.Platform.ScreenRect? ShownRect { get; private set; }

    /// <summary>
    /// Draws the notice, if one is up, on a screen of that size: across the middle, in the
    /// tallest stretch of the window that none of <paramref name="obstacles"/> (the board and the
    /// shown interface) crosses, so it never hides a block, a button or a text.
    /// </summary>
    public unsafe void Draw(int screenWidth, int screenHeight, IReadOnlyList<Unbroken.Platform.ScreenRect> obstacles)
    {
        if (!Current(out float alpha))
        {
            ShownRect = null;
            return;
        }

        float scale = screenHeight / 720f;
        float size = 22f * scale;
        float spacing = size / 20f;
        float lineGap = size * 0.35f;

        // The font is sized down for long paths so the note always fits the window.
        float widest = 0f;
        for (int i = 0; i < _utf8.Length; i++)
        {
            fixed (byte* p = _utf8[i])
            {
                widest = MathF.Max(widest, Raylib.MeasureTextEx(_font, (sbyte*)p, size, spacing).X);
            }
        }

        float room = screenWidth - 80f * scale;
        if (widest > room && widest > 0f)
        {
            float fit = room / widest;
            size *= fit;
            spacing *= fit;
            lineGap *= fit;
            widest = room;
        }

        float padX = 24f * scale;
        float padY = 14f * scale;
        float height = _utf8.Length * size + (_utf8.Length - 1) * lineGap + 2 * padY;
        Unbroken.Platform.ScreenRect place = NoticePlace.Find(screenWidth, screenHeight, widest + 2 * padX, height, 8f * scale, obstacles, out float shrink);
        size *= shrink;
        spacing *= shrink;
        lineGap *= shrink;
        padY *= shrink;
        ShownRect = place;

        var box = new Rectangle(place.X, place.Y, place.Width, place.Height);
        Raylib.DrawRectangleRounded(box, 0.35f, 12, new Color(20, 24, 32, (int)(225 * alpha)));

        float y = box.Y + padY;
        for (int i = 0; i < _utf8.Length; i++)
        {
            fixed (byte* p = _utf8[i])
            {
                Vector2 measured = Raylib.MeasureTextEx(_font, (sbyte*)p, size, spacing);
                var at = new Vector2(MathF.Round((screenWidth - measured.X) / 2f), MathF.Round(y));
                Raylib.DrawTextEx(_font, (sbyte*)p, at, size, spacing, new Color(255, 255, 255, (int)(255 * alpha)));
            }

            y += size + lineGap;
        }
    }

    // Whether a notice is up now, and how opaque it is; a posted notice is taken up first.
    private bool Current(out float alpha)
    {
        string? posted;
        NoticeFont.Prepared? prepared;
        lock (_gate)
        {
            posted = _posted;
            prepared = _prepared;
            _posted = null;
            _prepared = null;
        }

        if (posted is not null)
        {
            Show(posted, prepared);
        }

        alpha = 0f;
        double age = _clock() - _shownAt;
        if (age >= ShowSeconds || _utf8.Length == 0)
        {
            return false;
        }

        alpha = age > ShowSeconds - FadeSeconds ? (float)((ShowSeconds - age) / FadeSeconds) : 1f;
        return true;
    }
}
