/*
 * Exports PNG pictures of freshly painted art, so that a change to the painting code can be judged
 * by eye. Export makes one atlas and hands it to the methods that compose pictures; each of these
 * passes its drawing as a callback to Draw, which owns the render target and writes the file.
 * Sprites in those pictures end up in SpriteRegion, the one place that sets the blending and
 * premultiplies the tint. The raw atlas and the window icon are exported directly, without a
 * canvas. Everything but creating the folder needs an open raylib window, so the atlas is built
 * after the window and unloaded before it closes.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Unbroken.Desktop.Art;

/// <summary>
/// Looking at the art: sheets of every visual at play size on each run's colours, and small
/// boards with a stroke through them, written as PNG files. Opens its own hidden window when
/// none is open (run it under xvfb-run on a machine without a display).
/// </summary>
internal static class AtlasPreview
{
    /// <summary>
    /// Side of a block in pixels in most pictures. A 192 pixel atlas cell drawn at 60 is scaled to
    /// about 0.31, so these pictures show the smaller mip levels rather than the hard-edged top
    /// one.
    /// </summary>
    private const int Block = 60;

    /// <summary>
    /// The order matters: the position numbers the sheet files (the first is
    /// sheet-1-claret-green.png), and the boards, the screen and the groups pick their colours by
    /// fixed index, up to 7.
    /// </summary>
    private static readonly (Color Back, Color Tint, string Name)[] Runs =
    [
        (new Color(50, 13, 46, 255), new Color(69, 138, 133, 255), "claret-green"),
        (new Color(29, 20, 48, 255), new Color(60, 125, 158, 255), "indigo-tibetan"),
        (new Color(16, 32, 54, 255), new Color(180, 111, 65, 255), "darkblue-orange"),
        (new Color(21, 45, 34, 255), new Color(174, 136, 54, 255), "green-gold"),
        (new Color(15, 36, 46, 255), new Color(63, 133, 152, 255), "deepblue-sky"),
        (new Color(26, 28, 42, 255), new Color(144, 73, 56, 255), "night-orangered"),
        (new Color(26, 28, 42, 255), new Color(200, 0, 0, 255), "night-red"),
        (new Color(0, 0, 0, 255), new Color(255, 255, 255, 255), "black-white"),
    ];

    /// <summary>
    /// Existing pictures of the same names are replaced. The atlas is painted here and not taken
    /// from the saved file, so the pictures show what the current code draws.
    /// </summary>
    internal static void Export(string directory)
    {
        Directory.CreateDirectory(directory);
        bool ownWindow = !Raylib.IsWindowReady();
        if (ownWindow)
        {
            // Flags only count for a window opened after them, so this comes before InitWindow.
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(320, 240, "Unbroken art preview");
        }

        // Started after the window is open, so the time covers only painting, reading back, making
        // the mip chain and uploading.
        var clock = Stopwatch.StartNew();
        Atlas atlas = AtlasPainter.Build();
        Console.WriteLine($"atlas built in {clock.Elapsed.TotalMilliseconds:F1} ms");

        for (int i = 0; i < Runs.Length; i++)
        {
            Sheet(atlas, Runs[i].Back, Runs[i].Tint, Block, Path.Combine(directory, $"sheet-{i + 1}-{Runs[i].Name}.png"));
        }

        // At 120 pixels the scale is 0.625, where part of the top mip level is mixed in; this
        // sheet shows how edges hold up when art is drawn large.
        Sheet(atlas, Runs[0].Back, Runs[0].Tint, 120, Path.Combine(directory, "sheet-large.png"));
        Boards(atlas, Path.Combine(directory, "boards.png"));
        Screen(atlas, Path.Combine(directory, "screen.png"));

        // These are the stored pixels, still premultiplied and untinted, so white and grey shapes
        // are to be expected here, not the colours of a run.
        Image raw = Raylib.LoadImageFromTexture(atlas.Texture);
        Raylib.ExportImage(raw, Path.Combine(directory, "atlas.png"));
        Raylib.UnloadImage(raw);

        Image icon = AtlasPainter.BuildWindowIcon();
        Raylib.ExportImage(icon, Path.Combine(directory, "icon.png"));
        Raylib.UnloadImage(icon);

        // The texture belongs to the window's graphics context, so it goes first. A window that
        // was already open stays open for its owner.
        atlas.Unload();
        if (ownWindow)
        {
            Raylib.CloseWindow();
        }
    }

    private static void Sheet(Atlas atlas, Color back, Color tint, int size, string path)
    {
        IReadOnlyList<string> ids = AtlasLayout.SquareIds;
        // Half a block of space separates neighbours. At size 60 the pitch is 90 and 13 columns
        // make a sheet 13 * 90 + 30 = 1200 pixels wide; the row count is rounded up so a partly
        // filled last row still fits, and the height leaves room for the progress bar below it.
        int pitch = size + size / 2;
        int columns = size > 80 ? 10 : 13;
        int rows = (ids.Count + columns - 1) / columns;
        int width = columns * pitch + size / 2;
        int height = rows * pitch + size + size / 2;
        Draw(width, height, back, path, () =>
        {
            for (int i = 0; i < ids.Count; i++)
            {
                float x = size / 2f + (i % columns) * pitch;
                float y = size / 2f + (i / columns) * pitch;
                Sprite(atlas, ids[i], x, y, size, size, tint);
            }

            float barY = size / 2f + rows * pitch;
            Sprite(atlas, AtlasLayout.ProgressBack, size / 2f, barY, 6 * size, size / 3f, Dim(tint, 0.35f));
            // Rectangle is a struct, so narrowing this copy leaves the atlas's own region alone.
            // Source and destination are both cut to 0.4, which crops the bar at its right end
            // instead of squeezing its rounded shape.
            Rectangle fill = atlas.Regions[AtlasLayout.ProgressFill];
            fill.Width *= 0.4f;
            SpriteRegion(atlas, fill, size / 2f, barY, 6 * size * 0.4f, size / 3f, tint, 1f);
        });
    }

    private static void Boards(Atlas atlas, string path)
    {
        // A 3 x 4 board, top row first as the player sees it; the stroke snakes from the top left.
        (int Row, int Col)[] stroke = [(0, 0), (0, 1), (0, 2), (1, 2), (1, 1), (1, 0), (2, 0), (2, 1)];
        (int Row, int Col)[] full = [.. stroke, (2, 2), (2, 3), (1, 3), (0, 3)];
        // The positions are worked out by hand: a board is (4 * size + size) by (3 * size + size),
        // so 300 x 240 at 60 and 600 x 480 at 120. The small boards therefore touch at 20, 320,
        // 620 and 920. A change of Block or of the board's shape means moving them.
        Draw(1640, 1060, new Color(40, 40, 40, 255), path, () =>
        {
            Board(atlas, 20, 20, Block, Runs[0].Back, Runs[0].Tint, Runs[0].Tint, stroke, hint: false);
            Board(atlas, 320, 20, Block, Runs[7].Back, Runs[0].Tint, Runs[7].Tint, full, hint: false);
            Board(atlas, 620, 20, Block, Runs[0].Back, Runs[0].Tint, Runs[0].Tint, [], hint: true);
            Board(atlas, 920, 20, Block, Runs[2].Back, Runs[2].Tint, Runs[2].Tint, stroke[..5], hint: false);
            Board(atlas, 20, 280, 120, Runs[0].Back, Runs[0].Tint, Runs[0].Tint, stroke, hint: false);
            Board(atlas, 640, 280, 120, Runs[7].Back, Runs[0].Tint, Runs[7].Tint, full, hint: false);
            Specials(atlas, 20, 880);
            Groups(atlas, 1240, 280);
        });
    }

    private static void Board(
        Atlas atlas, float left, float top, int size, Color back, Color tint, Color coveredTint,
        (int Row, int Col)[] stroke, bool hint)
    {
        const int rows = 3;
        const int cols = 4;
        float pad = size * 0.5f;
        Raylib.DrawRectangleRec(new Rectangle(left, top, cols * size + 2 * pad, rows * size + 2 * pad), back);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                // Tuples compare by value, so this finds the cell's place in the stroke, or -1
                // when it is uncovered. An empty stroke leaves the whole board uncovered, and only
                // then does the start block show in the corner.
                int at = Array.IndexOf(stroke, (r, c));
                string id = at < 0 ? (r == 0 && c == 0 ? "btBlock_Start" : "btBlock_Normal") : Piece(stroke, at);
                Sprite(atlas, id, left + pad + c * size, top + pad + r * size, size, size, at < 0 ? tint : coveredTint);
            }
        }

        if (hint)
        {
            Sprite(atlas, AtlasLayout.Hint, left + pad, top + pad, size, size, tint);
            // A second, fainter hint grown about the same centre: at size 60 it is 81 pixels wide
            // and moved back by 10.5 each way.
            float grown = size * 1.35f;
            float shift = (grown - size) / 2f;
            Sprite(atlas, AtlasLayout.Hint, left + pad - shift, top + pad - shift, grown, grown, tint, 0.4f);
        }
    }

    private static void Specials(Atlas atlas, float left, float top)
    {
        string[] ids =
        [
            "btBlock_Start", "btBlock_Disable", "btBlock_Key", "btBlock_Lock", "btBlock_Unlock",
            "btBlock_Arrow_Up_Left", "btBlock_Arrow_OK", "btBlock_Arrow_Error", "btBlock_More_Right",
            "btBlock_More_Left", "btBlock_Active_UpAndRight", "btBlock_Cancel_Left_Right",
            "btBlock_Switch_1", "btBlock_Switch_2", "btBlock_Switch_3",
        ];
        // Two strips, in the colours of runs 0 and 3. Each is Block + 10 high and starts that far
        // below the last, so they meet without a gap.
        for (int run = 0; run < 2; run++)
        {
            Color back = Runs[run * 3].Back;
            Color tint = Runs[run * 3].Tint;
            float y = top + run * (Block + 10);
            Raylib.DrawRectangleRec(new Rectangle(left, y - 5, ids.Length * Block + 40, Block + 10), back);
            for (int i = 0; i < ids.Length; i++)
            {
                Sprite(atlas, ids[i], left + 20 + i * Block, y, Block, Block, tint);
            }
        }
    }

    /// <summary>A whole 1280 x 720 screen at the game's scale: a mixed board with a stroke under way, the play buttons and the settings panel.</summary>
    private static void Screen(Atlas atlas, string path)
    {
        Color back = Runs[4].Back;
        Color tint = Runs[4].Tint;
        // One token per cell, separated by single spaces, ten to a row to match the centring
        // below. A "More" id names the side on which the large block goes on, so M<, its left
        // half, becomes More_Right.
        string[] rows =
        [
            "N N N K N N L N N N",
            "N D N N N N N N M< M>",
            "S N N A> . N N U N N",
            "N N C- N N N N N N N",
            "N N N N N 1 N N N N",
        ];
        (int Row, int Col)[] stroke = [(2, 0), (3, 0), (4, 0), (4, 1), (3, 1), (2, 1), (2, 2), (1, 2), (0, 2), (0, 3)];
        Draw(1280, 720, back, path, () =>
        {
            // The camera shows 10.8 world units of height: a 1.2 block is 80 px on a 720 px screen.
            const int size = 80;
            float left = (1280 - 10 * size) / 2f;
            float top = (720 - 5 * size) / 2f;
            for (int r = 0; r < rows.Length; r++)
            {
                string[] cells = rows[r].Split(' ');
                for (int c = 0; c < cells.Length; c++)
                {
                    int at = Array.IndexOf(stroke, (r, c));
                    // The stroke wins over the token, so the S and K cells, its first and last,
                    // are drawn as stroke pieces. A token not listed becomes a normal block, and
                    // "." leaves a hole.
                    string id = at >= 0 ? Piece(stroke, at) : cells[c] switch
                    {
                        "S" => "btBlock_Start",
                        "K" => "btBlock_Key",
                        "L" => "btBlock_Lock",
                        "D" => "btBlock_Disable",
                        "M<" => "btBlock_More_Right",
                        "M>" => "btBlock_More_Left",
                        "A>" => "btBlock_Active_Right",
                        "C-" => "btBlock_Cancel_Left_Right",
                        "U" => "btBlock_Arrow_Up_Right",
                        "1" => "btBlock_Switch_2",
                        "." => "",
                        _ => "btBlock_Normal",
                    };
                    if (id.Length > 0)
                    {
                        Sprite(atlas, id, left + c * size, top + r * size, size, size, tint);
                    }
                }
            }

            Sprite(atlas, "ui_button", 1280 - 170, 20, 64, 64, new Color(255, 255, 255, 255), 0.12f);
            Sprite(atlas, "ui_settings", 1280 - 162, 28, 48, 48, new Color(220, 220, 220, 255));
            Sprite(atlas, "ui_button", 1280 - 90, 20, 64, 64, new Color(255, 255, 255, 255), 0.12f);
            Sprite(atlas, "ui_share", 1280 - 82, 28, 48, 48, new Color(220, 220, 220, 255));

            // A small settings panel in the lower left, to judge the icons on buttons.
            Sprite(atlas, "ui_panel", 20, 470, 230, 230, new Color(0, 0, 0, 255), 0.55f);
            // Icons take the background colour, so they look cut out of their tinted buttons.
            // Three buttons 70 apart and 58 wide span 198 pixels, the width of the bar below.
            string[] icons = ["ui_music_on", "ui_sound_off", "ui_close", "ui_prev", "ui_next", "ui_more_games"];
            for (int i = 0; i < icons.Length; i++)
            {
                float x = 36 + (i % 3) * 70;
                float y = 486 + (i / 3) * 70;
                Sprite(atlas, "ui_button", x, y, 58, 58, tint);
                Sprite(atlas, icons[i], x + 7, y + 7, 44, 44, back);
            }

            Sprite(atlas, AtlasLayout.ProgressBack, 36, 640, 198, 16, Dim(tint, 0.4f));
            Rectangle fill = atlas.Regions[AtlasLayout.ProgressFill];
            fill.Width *= 0.3f;
            SpriteRegion(atlas, fill, 36, 640, 198 * 0.3f, 16, tint, 1f);
        });
    }

    /// <summary>The four shapes large blocks come in, assembled from their pieces.</summary>
    private static void Groups(Atlas atlas, float left, float top)
    {
        Color back = Runs[3].Back;
        Color tint = Runs[3].Tint;
        // Tall enough for rows 0 to 7, which end at 20 + 8 * 60 = 500. The normal blocks stand
        // next to the joined ones for comparison.
        Raylib.DrawRectangleRec(new Rectangle(left, top, 380, 560), back);
        (string Id, int Row, int Col)[] pieces =
        [
            ("btBlock_More_Right", 0, 0), ("btBlock_More_Left", 0, 1),
            ("btBlock_More_Down", 1, 3), ("btBlock_More_Up", 2, 3),
            ("btBlock_More_Right", 4, 0), ("btBlock_More_Left_Right", 4, 1), ("btBlock_More_Left", 4, 2),
            ("btBlock_More_Down_Right", 6, 0), ("btBlock_More_Down_Left", 6, 1),
            ("btBlock_More_Up_Right", 7, 0), ("btBlock_More_Up_Left", 7, 1),
            ("btBlock_Normal", 0, 2), ("btBlock_Normal", 6, 2), ("btBlock_Normal", 7, 2),
        ];
        foreach ((string id, int row, int col) in pieces)
        {
            Sprite(atlas, id, left + 20 + col * Block, top + 20 + row * Block, Block, Block, tint);
        }
    }

    /// <summary>The stroke piece of the cell at position <paramref name="at"/> of the stroke.</summary>
    private static string Piece((int Row, int Col)[] stroke, int at)
    {
        // Looks at the cells before and after this one and notes which sides they lie on; the ends
        // of the stroke have only one. For (0,1), (0,2), (1,2) the middle cell has left and down
        // set, giving btBlock_Down_Left.
        bool up = false, down = false, left = false, right = false;
        foreach (int other in (ReadOnlySpan<int>)[at - 1, at + 1])
        {
            if (other < 0 || other >= stroke.Length)
            {
                continue;
            }

            int dr = stroke[other].Row - stroke[at].Row;
            int dc = stroke[other].Col - stroke[at].Col;
            up |= dr < 0;
            down |= dr > 0;
            left |= dc < 0;
            right |= dc > 0;
        }

        // The words must keep this order, since the joined name is looked up as an atlas region
        // and a name not in it throws. A stroke of one cell has no neighbours and becomes the
        // spot.
        var words = new List<string>(2);
        if (up) words.Add("Up");
        if (down) words.Add("Down");
        if (left) words.Add("Left");
        if (right) words.Add("Right");
        return words.Count == 0 ? "btBlock_Spot" : "btBlock_" + string.Join('_', words);
    }

    /// <summary>
    /// Darkens the colour but stays opaque, so the bar's track hides what is behind it; fractions
    /// are dropped, so 138 * 0.35 gives 48.
    /// </summary>
    private static Color Dim(Color c, float f) =>
        new((int)(c.R * f), (int)(c.G * f), (int)(c.B * f), 255);

    /// <summary>Draws one visual the way the game does: premultiplied blending and tint.</summary>
    private static void Sprite(Atlas atlas, string id, float x, float y, float w, float h, Color tint, float alpha = 1f) =>
        SpriteRegion(atlas, atlas.Regions[id], x, y, w, h, tint, alpha);

    private static void SpriteRegion(Atlas atlas, Rectangle region, float x, float y, float w, float h, Color tint, float alpha)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // The colour is scaled along with the alpha because this blend mode adds the source colour
        // as it is; unscaled, a faint sprite would come out too bright. A tint part of 69 at alpha
        // 0.4 becomes 28, with alpha 102. Alpha must stay within 0 to 1.
        var premultiplied = new Color(
            (int)MathF.Round(tint.R * alpha), (int)MathF.Round(tint.G * alpha), (int)MathF.Round(tint.B * alpha),
            (int)MathF.Round(255 * alpha));
        Raylib.DrawTexturePro(atlas.Texture, region, new Rectangle(x, y, w, h), Vector2.Zero, 0f, premultiplied);
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Runs the callback at once, between Begin and End, so the callbacks can use their caller's
    /// locals and need no target of their own.
    /// </summary>
    private static void Draw(int width, int height, Color back, string path, Action paint)
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        UprightCanvas.Begin(target);
        // Returns to raylib's default alpha blending, whatever mode was set before, so the opaque
        // background covers the whole canvas.
        Raylib.EndBlendMode();
        Raylib.DrawRectangle(0, 0, width, height, back);
        paint();
        UprightCanvas.End();
        // Read only after the canvas has ended, and exported without a flip, so the picture's row
        // order is the one the canvas left in the texture.
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
    }
}
