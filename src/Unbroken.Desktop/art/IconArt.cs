using System.Numerics;
using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>
/// The interface visuals, white on transparent in a square cell like the blocks. Icons keep to
/// the middle of the cell so they can sit on a button body of the same size.
/// </summary>
internal static class IconArt
{
    private const float S = AtlasLayout.Cell;
    /// <summary>
    /// Many painters mix C with plain numbers laid out around 96 (the cross runs from 58 to 134),
    /// so the two only line up while C is 96; a different cell size means reworking those numbers.
    /// </summary>
    private const float C = S / 2f;
    private static readonly Vector2 Centre = new(C, C);
    private static readonly Color Ink = Shade.Lit;

    internal static void Paint(string id)
    {
        switch (id)
        {
            case "ui_settings": Gear(); break;
            case "ui_share": Share(); break;
            case "ui_continue": Play(); break;
            case "ui_close": Cross(); break;
            case "ui_music_on": Notes(); break;
            case "ui_music_off": SmallNotes(); Mute(); break;
            case "ui_sound_on": Speaker(); Waves(); break;
            case "ui_sound_off": Speaker(); Mute(); break;
            case "ui_prev": Chevron(-1f); break;
            case "ui_next": Chevron(1f); break;
            case "ui_more_games": Tiles(); break;
            case "ui_hint": Bulb(); break;
            case "ui_missions": Map(); break;
            case "ui_marks_on": GroupMarks(); break;
            case "ui_marks_off": GroupMarks(); Mute(); break;
            case "ui_feedback_on": RisingSteps(); break;
            case "ui_feedback_off": RisingSteps(); Mute(); break;
            case "ui_keepline_on": KeptLine(); break;
            case "ui_keepline_off": KeptLine(); Mute(); break;
            case "ui_motion_on": StillBall(); break;
            case "ui_motion_off": StillBall(); Mute(); break;
            case "ui_button": Pen.RoundRect(4f, 4f, S - 8f, S - 8f, 44f, Ink); break;
            case "ui_panel": Pen.RoundRect(2f, 2f, S - 4f, S - 4f, 40f, Ink); break;
        }
    }

    /// <summary>A pill the width of the bar, for both the track and the fill of the progress bar.</summary>
    internal static void Pill(float width, float height) =>
        Pen.RoundRect(2f, 2f, width - 4f, height - 4f, (height - 4f) / 2f, Ink);

    private static void Gear()
    {
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float deg = i * 360f / teeth;
            // The negative origin pushes the rectangle out from the centre it turns about: each
            // tooth spans radius 40 to 68, its root hidden under the ring's outer 50, and the disc
            // at 62 carries the tip to 75.
            Raylib.DrawRectanglePro(new Rectangle(C, C, 28f, 26f), new Vector2(-40f, 13f), deg, Ink);
            Pen.Disc(Pen.PointOn(Centre, 62f, deg), 13f, Ink);
        }

        Pen.Ring(Centre, 21f, 50f, Ink);
    }

    private static void Share()
    {
        var hub = new Vector2(62f, C);
        var upper = new Vector2(132f, 56f);
        var lower = new Vector2(132f, 136f);
        Pen.Line(hub, upper, 12f, Ink);
        Pen.Line(hub, lower, 12f, Ink);
        Pen.Disc(hub, 22f, Ink);
        Pen.Disc(upper, 22f, Ink);
        Pen.Disc(lower, 22f, Ink);
    }

    private static void Play()
    {
        var a = new Vector2(70f, 52f);
        var b = new Vector2(70f, 140f);
        var tip = new Vector2(146f, C);
        Pen.Triangle(a, b, tip, Ink);
        // Repeating the first corner closes the outline, whose stroke fattens the triangle by 10
        // on every side.
        Pen.Path([a, b, tip, a], 20f, Ink);
    }

    private static void Cross()
    {
        Pen.Line(58f, 58f, 134f, 134f, 22f, Ink);
        Pen.Line(134f, 58f, 58f, 134f, 22f, Ink);
    }

    /// <summary>The notes made room for the same small cross the muted speaker carries.</summary>
    private static void SmallNotes()
    {
        Rlgl.PushMatrix();
        // Points are scaled first and then shifted, so the right note head's edge at 149 lands
        // near 114, clear of the cross that starts at 124. Popping the matrix lets Mute draw at
        // full size.
        Rlgl.Translatef(4f, 8f, 0f);
        Rlgl.Scalef(0.74f, 0.74f, 1f);
        Notes();
        Rlgl.PopMatrix();
    }

    private static void Notes()
    {
        var leftHead = new Vector2(68f, 134f);
        var rightHead = new Vector2(128f, 122f);
        Raylib.DrawEllipse((int)leftHead.X, (int)leftHead.Y, 21f, 17f, Ink);
        Raylib.DrawEllipse((int)rightHead.X, (int)rightHead.Y, 21f, 17f, Ink);
        Pen.Bar(new Vector2(83f, 134f), new Vector2(83f, 56f), 11f, Ink);
        Pen.Bar(new Vector2(143f, 122f), new Vector2(143f, 44f), 11f, Ink);
        // The beam runs from 77.5 to 148.5, the outer edges of the two 11 wide stems centred on 83
        // and 143.
        Pen.Bar(new Vector2(77.5f, 58f), new Vector2(148.5f, 44f), 22f, Ink);
    }

    private static void Speaker()
    {
        Pen.RoundRect(38f, 74f, 30f, 44f, 6f, Ink);
        // Two triangles sharing a diagonal make up the four-sided cone, which starts at 60 to
        // overlap the box ending at 68.
        Pen.Triangle(new Vector2(60f, 74f), new Vector2(104f, 40f), new Vector2(104f, 152f), Ink);
        Pen.Triangle(new Vector2(60f, 74f), new Vector2(104f, 152f), new Vector2(60f, 118f), Ink);
        Pen.Line(104f, 44f, 104f, 148f, 10f, Ink);
    }

    private static void Waves()
    {
        var from = new Vector2(104f, C);
        Pen.Arc(from, 24f, 12f, -40f, 40f, Ink);
        Pen.Arc(from, 48f, 12f, -45f, 45f, Ink);
    }

    // Two little blocks, the second carrying a group numeral, as the marks look on the board.
    private static void GroupMarks()
    {
        Pen.RoundRectBand(30f, 62f, 62f, 62f, 14f, 9f, Ink);
        Pen.RoundRectBand(100f, 62f, 62f, 62f, 14f, 9f, Ink);
        Rlgl.PushMatrix();
        // This is the middle of the second block (100 + 31, 62 + 31), so the numeral drawn about
        // zero lands there at half size.
        Rlgl.Translatef(131f, 93f, 0f);
        Rlgl.Scalef(0.5f, 0.5f, 1f);
        Digit.Draw(2, Vector2.Zero, Ink);
        Rlgl.PopMatrix();
    }

    /// <summary>Three bars rising to the right: the steps climbing in pitch.</summary>
    private static void RisingSteps()
    {
        Pen.RoundRect(30f, 114f, 24f, 34f, 8f, Ink);
        Pen.RoundRect(62f, 88f, 24f, 60f, 8f, Ink);
        Pen.RoundRect(94f, 60f, 24f, 88f, 8f, Ink);
    }

    private static void Mute()
    {
        Pen.Line(124f, 76f, 160f, 116f, 13f, Ink);
        Pen.Line(160f, 76f, 124f, 116f, 13f, Ink);
    }

    private static void Chevron(float direction)
    {
        // With direction 1 the ends sit at C - 22 and the tip at C + 26; -1 mirrors both, turning
        // the point left.
        float back = C - direction * 22f;
        float tip = C + direction * 26f;
        Pen.Path([new Vector2(back, 48f), new Vector2(tip, C), new Vector2(back, 144f)], 26f, Ink);
    }

    /// <summary>A light bulb: the glass, its neck and two turns of the screw base.</summary>
    private static void Bulb()
    {
        var glass = new Vector2(C, 80f);
        Pen.Ring(glass, 28f, 44f, Ink);
        Pen.RoundRect(C - 22f, 112f, 44f, 16f, 6f, Ink);
        Pen.RoundRect(C - 20f, 134f, 40f, 12f, 6f, Ink);
        Pen.RoundRect(C - 12f, 150f, 24f, 10f, 5f, Ink);

        // A glint inside the glass.
        Pen.Arc(glass, 16f, 7f, 190f, 250f, Ink);
    }

    private static void Tiles()
    {
        const float size = 46f;
        const float gap = 12f;
        // Half the gap falls on each side of the centre, so the tiles cover C - 52 to C - 6 and C
        // + 6 to C + 52.
        float start = C - size - gap / 2f;
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 2; col++)
            {
                Pen.RoundRect(start + col * (size + gap), start + row * (size + gap), size, size, 11f, Ink);
            }
        }
    }

    /// <summary>The mission map: three rows of tiles, the first row's first two filled as reached.</summary>
    private static void Map()
    {
        const float size = 30f;
        const float gap = 10f;
        float start = C - (1.5f * size) - gap;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float x = start + col * (size + gap);
                float y = start + row * (size + gap);
                if (row == 0 && col < 2)
                {
                    Pen.RoundRect(x, y, size, size, 8f, Ink);
                }
                else
                {
                    Pen.RoundRectBand(x, y, size, size, 8f, 6f, Ink);
                }
            }
        }
    }

    /// <summary>Keep the line: a bent stroke from a small start to a large held end.</summary>
    private static void KeptLine()
    {
        Pen.Path([new Vector2(46f, 146f), new Vector2(46f, 96f), new Vector2(96f, 96f), new Vector2(96f, 58f)], 16f, Ink);
        Pen.Disc(new Vector2(96f, 54f), 17f, Ink);
        Pen.Disc(new Vector2(46f, 146f), 9f, Ink);
    }

    /// <summary>Reduced motion: a ball at rest on a line, with no trails behind it.</summary>
    private static void StillBall()
    {
        Pen.Disc(new Vector2(82f, 88f), 30f, Ink);
        Pen.RoundRect(34f, 130f, 100f, 12f, 6f, Ink);
    }
}
