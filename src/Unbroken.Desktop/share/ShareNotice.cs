using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Unbroken.Desktop;

/// <summary>
/// The few seconds' note after a share, drawn over everything once the frame's captures are
/// done, so it shows on screen but never in a picture. It fades out at the end.
/// </summary>
internal sealed class ShareNotice
{
    private const double ShowSeconds = 4.0;
    private const double FadeSeconds = 0.5;

    private readonly Font _font;
    private readonly Func<double> _clock;
    private string[] _lines = [];
    private byte[][] _utf8 = [];
    private double _shownAt = double.NegativeInfinity;
    private string? _posted;

    public ShareNotice(Font font, Func<double> clock)
    {
        _font = font;
        _clock = clock;
    }

    /// <summary>The text shown now, or "" when no notice is up.</summary>
    public string Text => IsShowing ? string.Join('\n', _lines) : string.Empty;

    public bool IsShowing => _clock() - _shownAt < ShowSeconds;

    /// <summary>Asks for a notice from any thread; it shows from the next drawn frame.</summary>
    public void Post(string text) => Interlocked.Exchange(ref _posted, text);

    /// <summary>Shows a notice now (frame thread).</summary>
    public void Show(string text)
    {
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

    /// <summary>Draws the notice, if one is up, near the top of a screen of that size.</summary>
    public unsafe void Draw(int screenWidth, int screenHeight)
    {
        if (Interlocked.Exchange(ref _posted, null) is { } posted)
        {
            Show(posted);
        }

        double age = _clock() - _shownAt;
        if (age >= ShowSeconds || _utf8.Length == 0)
        {
            return;
        }

        float alpha = age > ShowSeconds - FadeSeconds ? (float)((ShowSeconds - age) / FadeSeconds) : 1f;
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
            float shrink = room / widest;
            size *= shrink;
            spacing *= shrink;
            lineGap *= shrink;
            widest = room;
        }

        float padX = 24f * scale;
        float padY = 14f * scale;
        float height = _utf8.Length * size + (_utf8.Length - 1) * lineGap + 2 * padY;
        var box = new Rectangle((screenWidth - widest) / 2f - padX, 112f * scale, widest + 2 * padX, height);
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
}
