using System.Numerics;
using System.Text;
using Raylib_cs;
using Unbroken.Desktop.Art;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// Draws the engine's scene with raylib: the shown world sprites through the main camera, back to
/// front in scene order, then the canvas over them. Runs every frame, so it allocates nothing:
/// the object lists and the draw list are reused, atlas regions are cached by the visual id's
/// string instance, and texts are encoded into one reused buffer.
/// </summary>
/// <remarks>
/// A frame is made in two steps. One walk over the scene turns it into a draw list: every
/// drawing step goes in through <see cref="Quad"/>, <see cref="Clear"/>, <see cref="Fill"/>,
/// <see cref="Text"/> or <see cref="RoundedOutline"/> as a plain <see cref="DrawStep"/>, and nothing is drawn.
/// The frame's <see cref="FrameKey"/>, each step's key, the dims and the kept picture's steps
/// are all read from that list, and <see cref="Run"/> then draws a stretch of it with raylib,
/// marking the cells it touches. Two frames with the same key are the same picture, so the
/// window need not draw the second; a step's key and its drawing come from the same entry, so
/// what is drawn is what was keyed.
/// </remarks>
internal sealed class SceneRenderer
{
    // A renamed visual should not grow the cache for ever; past this it simply starts again.
    private const int MaxCachedIds = 4096;

    private const string PanelId = "ui_panel";
    private const string ButtonId = "ui_button";

    private readonly Atlas _atlas;
    private readonly Font _font;
    private readonly List<GameObject> _sprites = new(512);
    private readonly List<GameObject> _canvas = new(256);
    private readonly Dictionary<string, RegionLookup> _regionCache = new(256, ReferenceEqualityComparer.Instance);

    // The frame as a list of drawing steps, made by the walk over the scene and drawn from by
    // each pass; texts are NUL-terminated UTF-8 in one buffer, each step naming its stretch.
    private DrawStep[] _list = new DrawStep[512];
    private int _listed;
    private byte[] _textBuffer = new byte[4096];
    private int _textUsed;

    // Where something has been drawn since the screen was last cleared, in cells of DimCell
    // pixels: a full-screen dim need only blend over those; elsewhere it is a clear to the
    // colour the dim makes of the background, which a software renderer does far faster.
    private const int DimCell = 64;
    private readonly Rectangle _white;
    private bool[] _drawnCells = [];
    private int _cellColumns;
    private int _cellRows;
    private int _screenWidth;
    private int _screenHeight;

    // The engine frame whose key walk FrameKey made last, or -1 once a draw has used it.
    private int _walkedFrame = -1;
    private Color _cleared;
    private ulong _key;

    // The most any region with detail is scaled this frame (see Atlas.TopLevelScale), and the
    // atlas texture the last frame drawn used: a new one is a new picture, kept steps and all.
    private float _largestScale;
    private uint _drawnTexture;

    // A translucent colour over the whole screen (the dim behind a panel) is folded into what is
    // drawn before it: the screen is cleared to the dimmed colour and everything beneath is drawn
    // already dimmed, since dimming what is drawn equals drawing it dimmed (over the dimmed
    // background). The same picture, without blending the whole screen once more. The steps of
    // the draw list before the dim are the ones dimmed.
    private int _dims;
    private int _dimStep;
    private Color _dim;
    private int _foldBefore = -1;

    // Most frames that change at all change late in the drawing (a pulsing hint over a still
    // board, a button hovered over a panel's dimmed backdrop): the steps before the first that
    // changed are kept in a picture of their own, drawn again only when they change, and such a
    // frame copies it and draws the rest over it. The key as it stood before each step tells
    // which steps changed since the last frame drawn.
    private ulong[] _before = new ulong[512];
    private ulong[] _lastBefore = new ulong[512];
    private int _steps;
    private int _lastSteps = -1;
    private ulong _lastFold;
    private int _keptSteps;
    private int _lastCut = -1;
    private ulong _keptKey;
    private RenderTexture2D _under;
    private bool _underRefused;
    private bool _underCopied;

    // Where the window keeps its back buffer from frame to frame (see SubBufferPresenter), a
    // frame that changes a little is redrawn only there: each step's own key and the screen
    // rectangle it may touch, this frame's and the last drawn, tell what changed; every step
    // that touches it is drawn again, in order, under a scissor, which gives exactly the pixels
    // a full redraw would.
    private ulong[] _own = new ulong[512];
    private ulong[] _lastOwn = new ulong[512];
    private Box[] _box = new Box[512];
    private Box[] _lastBox = new Box[512];
    private bool _backHolds;
    private int _backWidth;
    private int _backHeight;
    private Box _scissor;
    private bool _scissored;

    public SceneRenderer(Atlas atlas, Font font)
    {
        _atlas = atlas;
        _font = font;
        _white = atlas.Regions.TryGetValue(AtlasLayout.WhitePixel, out Rectangle white) ? white : new Rectangle(-1, -1, 0, 0);
    }

    /// <summary>Colour the screen is cleared to before anything is drawn.</summary>
    public Color ClearColor { get; set; } = new(0, 0, 0, 255);

    /// <summary>
    /// The back buffer keeps the last frame drawn until the next is drawn over it (the window
    /// presents without swapping), so a frame may redraw only what changed.
    /// </summary>
    public bool BackBufferKept { get; set; }

    /// <summary>
    /// For checking, not for play: after every frame redrawn in part, the whole frame is drawn
    /// again over it and the two pictures compared (see <see cref="PartialMismatches"/>).
    /// </summary>
    public bool CheckPartial { get; set; }

    /// <summary>The screen rectangle the last <see cref="Draw"/> drew (the whole screen unless it redrew only a part).</summary>
    public (int X, int Y, int Width, int Height) Drawn { get; private set; }

    /// <summary>Frames redrawn only where they changed.</summary>
    public int PartialFrames { get; private set; }

    /// <summary>With <see cref="CheckPartial"/>, the frames redrawn in part whose picture differed from the whole frame's.</summary>
    public int PartialMismatches { get; private set; }

    /// <summary>Draws one frame. Call between BeginDrawing and EndDrawing.</summary>
    /// <param name="engine">The engine whose scene is drawn.</param>
    /// <param name="mayRedrawPart">The caller draws nothing over this frame, or the last, that the renderer does not know of, and will not read the frame back: it may be redrawn only where it changed.</param>
    public void Draw(Engine engine, bool mayRedrawPart = false)
    {
        // A first walk, drawing nothing, finds the dims; with exactly one it is folded. The
        // window asks for the frame's key just before it draws, and nothing moves in between, so
        // that walk is this one.
        if (_walkedFrame != engine.FrameCount)
        {
            KeyWalk(engine);
        }

        _walkedFrame = -1;
        _foldBefore = _dims == 1 ? _dimStep : -1;
        if (_atlas.Texture.Id != _drawnTexture)
        {
            _drawnTexture = _atlas.Texture.Id;
            _lastSteps = -1;
            _keptSteps = 0;
        }

        int cut = FirstChanged(out bool changed);

        // The folded dim's colour and place are part of every step it darkens (it fades in with
        // its panel).
        ulong fold = _foldBefore < 0 ? 0UL : (Pack(_dim) * 0x9E3779B97F4A7C15UL) ^ (ulong)_foldBefore;
        bool foldSteady = fold == _lastFold;
        _lastFold = fold;
        Box part = default;
        bool redrawPart = mayRedrawPart && BackBufferKept && _backHolds && foldSteady && _lastSteps >= 0
            && _backWidth == _screenWidth && _backHeight == _screenHeight && ChangedBox(out part);
        (_before, _lastBefore) = (_lastBefore, _before);
        (_own, _lastOwn) = (_lastOwn, _own);
        (_box, _lastBox) = (_lastBox, _box);
        _lastSteps = _steps;
        _backHolds = BackBufferKept;
        _backWidth = _screenWidth;
        _backHeight = _screenHeight;
        Drawn = (0, 0, _screenWidth, _screenHeight);
        _cellColumns = (_screenWidth + DimCell - 1) / DimCell;
        _cellRows = (_screenHeight + DimCell - 1) / DimCell;
        if (_drawnCells.Length < _cellColumns * _cellRows)
        {
            _drawnCells = new bool[_cellColumns * _cellRows];
        }

        // _lastBefore now holds this frame's keys before each step. A picture is kept of the
        // steps before the first that changed, when that is where the last frame changed too and
        // it is at least half of them (less is not worth a copy of the whole screen).
        bool sized = _under.Texture.Width == _screenWidth && _under.Texture.Height == _screenHeight;
        bool keptHolds = _keptSteps > 0 && sized && _keptSteps <= _steps && (_keptSteps * 2 >= _steps || _keptSteps == _foldBefore)
            && (_lastBefore[_keptSteps] ^ fold) == _keptKey;
        int wanted = changed && foldSteady && cut == _lastCut && cut * 2 >= _steps ? cut : 0;
        if (!changed && foldSteady && cut == _lastCut)
        {
            // Drawn again as it was, the last frame too (a window uncovered, a capture, or every
            // frame when measuring): all of it is kept, and the frame is one copy.
            wanted = _steps;
        }
        else if (_foldBefore > wanted && foldSteady && (!changed || cut >= _foldBefore))
        {
            // What a steady dim covers is worth keeping whatever the panel over it does.
            wanted = _foldBefore;
        }

        _lastCut = cut;
        if (redrawPart)
        {
            RedrawPart(part);
            return;
        }

        if (wanted > (keptHolds ? _keptSteps : 0) && !_underRefused)
        {
            if (!sized)
            {
                Unload();

                // Colour only: the kept picture is flat 2D and never reads a depth buffer. A
                // driver that refuses it gets every step drawn instead, and is not asked again
                // every frame.
                if (!AtlasPainter.TryLoadColourTarget(_screenWidth, _screenHeight, out _under))
                {
                    _underRefused = true;
                    _keptSteps = 0;
                    Pass(0, int.MaxValue);
                    return;
                }
            }

            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(_under);
            Pass(0, wanted);
            Raylib.EndTextureMode();
            _keptSteps = wanted;
            _keptKey = _lastBefore[wanted] ^ fold;
        }
        else if (!keptHolds)
        {
            _keptSteps = 0;
            Pass(0, int.MaxValue);
            return;
        }

        // A plain copy, pixel for pixel (render targets are upside down), with blending off: it
        // covers the whole screen, so nothing under it could show, and a software renderer then
        // neither reads nor mixes what is there. (The driver's framebuffer blit was cheaper
        // still, but cost a few megabytes of driver memory for good.)
        _underCopied = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_under.Texture, new Rectangle(0, 0, _screenWidth, -_screenHeight), new Rectangle(0, 0, _screenWidth, _screenHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        Array.Fill(_drawnCells, true, 0, _cellColumns * _cellRows);
        Pass(_keptSteps, int.MaxValue);
    }

    // Where this frame differs from the last drawn, in both: the rectangles of the steps that
    // changed, this frame's and the last's, index by index while the steps are as many, and of
    // every step from the first that changed on when they are not, but for the steps at the end
    // that are the same in both (a step come or gone, such as a pulse faded out for a frame,
    // leaves the steps after it as they were, only moved along the list). False when a part is not
    // worth it (nothing, or more than half the screen, changed) or cannot be had: a dim not
    // folded blends by the cells drawn in, which a step far off may change.
    private bool ChangedBox(out Box part)
    {
        part = default;
        if (_dims > 1)
        {
            return false;
        }

        if (_steps == _lastSteps)
        {
            for (int i = 0; i < _steps; i++)
            {
                if (_own[i] != _lastOwn[i] || _box[i] != _lastBox[i])
                {
                    part = part.Union(_box[i]).Union(_lastBox[i]);
                }
            }
        }
        else
        {
            int common = Math.Min(_steps, _lastSteps);
            int first = 0;
            while (first < common && _own[first] == _lastOwn[first] && _box[first] == _lastBox[first])
            {
                first++;
            }

            int same = 0;
            while (same < common - first && _own[_steps - 1 - same] == _lastOwn[_lastSteps - 1 - same] && _box[_steps - 1 - same] == _lastBox[_lastSteps - 1 - same])
            {
                same++;
            }

            for (int i = first; i < _steps - same; i++)
            {
                part = part.Union(_box[i]);
            }

            for (int i = first; i < _lastSteps - same; i++)
            {
                part = part.Union(_lastBox[i]);
            }
        }

        return !part.IsEmpty && part.Area * 2 <= (long)_screenWidth * _screenHeight;
    }

    // Draws again, under a scissor, every step that touches the part of the screen that changed;
    // the rest of the back buffer holds the last frame, which was this one there.
    private void RedrawPart(Box part)
    {
        PartialFrames++;
        Drawn = (part.X0, part.Y0, part.X1 - part.X0, part.Y1 - part.Y0);
        _scissor = part;
        _scissored = true;
        Raylib.BeginScissorMode(part.X0, part.Y0, part.X1 - part.X0, part.Y1 - part.Y0);

        // The steps' rectangles of this frame are the last frame's now.
        int step = 0;
        if (_listed > 0 && _list[0].Kind == DrawKind.Clear)
        {
            Run(0);
            step = 1;
        }

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (; step < _listed; step++)
        {
            if (_lastBox[step].Touches(part))
            {
                Run(step);
            }
        }

        Raylib.EndBlendMode();
        _scissored = false;
        Raylib.EndScissorMode();
        if (CheckPartial)
        {
            CheckAgainstWhole();
        }
    }

    /// <summary>
    /// Whether two RGB pixels are the same picture: the steps drawn through the kept picture (an
    /// 8-bit target, then copied) and the same steps drawn straight onto the screen round a few
    /// edge pixels a unit apart, and a frame redrawn in part keeps whichever way the last frame
    /// drew the rest. A step missed or drawn wrongly is far more than that.
    /// </summary>
    internal static unsafe bool SamePixel(byte* a, byte* b) =>
        Math.Abs(a[0] - b[0]) <= RoundingUnits && Math.Abs(a[1] - b[1]) <= RoundingUnits && Math.Abs(a[2] - b[2]) <= RoundingUnits;

    private const int RoundingUnits = 2;

    // Reads the frame redrawn in part, draws the whole frame over it and reads that: the two
    // must be the same picture.
    private unsafe void CheckAgainstWhole()
    {
        Rlgl.DrawRenderBatchActive();
        Image part = Raylib.LoadImageFromScreen();
        Pass(0, int.MaxValue);
        Rlgl.DrawRenderBatchActive();
        Image whole = Raylib.LoadImageFromScreen();
        try
        {
            byte* a = (byte*)part.Data;
            byte* b = (byte*)whole.Data;
            int pixels = part.Width * part.Height;
            for (int i = 0; i < pixels; i++)
            {
                // Red, green and blue: the window's own alpha is not shown.
                if (!SamePixel(a + (i * 4), b + (i * 4)))
                {
                    PartialMismatches++;
                    Log.Warning("Desktop -> a frame redrawn in part (" + Drawn + ") differs from the whole frame first at pixel "
                        + (i % part.Width) + ", " + (i / part.Width));
                    break;
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(part);
            Raylib.UnloadImage(whole);
        }
    }

    // The first step that differs from the last frame drawn (the number of steps when none did,
    // with changed false); 0 when the frames cannot be compared.
    private int FirstChanged(out bool changed)
    {
        changed = true;
        if (_lastSteps < 0)
        {
            return 0;
        }

        int common = Math.Min(_steps, _lastSteps);
        for (int i = 1; i <= common; i++)
        {
            if (_before[i] != _lastBefore[i])
            {
                return i - 1;
            }
        }

        changed = _steps != _lastSteps;
        return common;
    }

    /// <summary>
    /// Makes the kept picture of what stands still for a screen of this size before any frame
    /// needs it, and copies it once as the frames will, a step a call: the first frame that
    /// keeps a picture would otherwise pay for the picture's memory, its first clearing and the
    /// driver's first such copy, which at 3840 x 2160 made that frame miss its tick, and so did
    /// the two together in one frame. Call outside any drawing, once a frame, until it returns
    /// true; the copy lands on the window's back buffer, which the next frame drawn covers whole.
    /// </summary>
    public bool PrepareStep(int width, int height)
    {
        if (_underRefused || width <= 0 || height <= 0)
        {
            return true;
        }

        if (_under.Texture.Width != width || _under.Texture.Height != height)
        {
            Unload();
            if (!AtlasPainter.TryLoadColourTarget(width, height, out _under))
            {
                _underRefused = true;
                return true;
            }

            Raylib.BeginTextureMode(_under);
            Raylib.ClearBackground(ClearColor);
            Raylib.EndTextureMode();
            return false;
        }

        if (_underCopied)
        {
            return true;
        }

        // Onto the window's back buffer, which the next frame clears: it no longer holds the
        // last frame.
        _backHolds = false;
        _underCopied = true;
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_under.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return true;
    }

    /// <summary>The back buffer no longer holds the last frame drawn (it was swapped): the next frame is drawn whole.</summary>
    public void BackBufferLost() => _backHolds = false;

    /// <summary>Frees the kept picture of the steps that stand still. Call before the window closes.</summary>
    public void Unload()
    {
        if (_under.Id != 0)
        {
            Raylib.UnloadRenderTexture(_under);
            _under = default;
        }

        _underCopied = false;

        _keptSteps = 0;
    }

    // Draws the listed steps from one number up to (not including) another. The first step is
    // the clear to the background, made before premultiplied blending begins.
    private void Pass(int from, int to)
    {
        to = Math.Min(to, _listed);
        int step = from;
        if (step == 0 && to > 0)
        {
            Run(0);
            step = 1;
        }

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (; step < to; step++)
        {
            Run(step);
        }

        Raylib.EndBlendMode();
    }

    /// <summary>
    /// A digest of everything <see cref="Draw"/> would draw now, drawing nothing: equal keys
    /// mean equal pictures. As cheap as the walk over the scene, and it allocates nothing.
    /// </summary>
    public ulong FrameKey(Engine engine)
    {
        KeyWalk(engine);
        _walkedFrame = engine.FrameCount;
        return _key;
    }

    // The walk that draws nothing: the frame's draw list, and from it the frame's key, each
    // step's key before it and the dims.
    private void KeyWalk(Engine engine)
    {
        _screenWidth = Raylib.GetRenderWidth();
        _screenHeight = Raylib.GetRenderHeight();
        Walk(engine);
        KeyList();

        // Art drawn large wants the atlas's top level: before the first frame it is loaded at
        // once; in a running game (a window made larger) over a few frames, drawn meanwhile with
        // what there is.
        if (!_atlas.HasTopLevel && (_atlas.LoadingTopLevel || _largestScale > Atlas.TopLevelScale))
        {
            _atlas.LoadTopLevel(now: _drawnTexture == 0);
        }

        Mix(0xA7_1A5UL, _atlas.Texture.Id);
    }

    private void Walk(Engine engine)
    {
        _listed = 0;
        _textUsed = 0;
        Clear(ClearColor);
        DrawWorld(engine);
        DrawCanvas(engine);
    }

    // Folds the list into the key, step by step, noting the key as it stood before each step
    // (and, past the last, after them all), each step's own key and the screen rectangle it may
    // touch, the dims and the largest scale of detailed art.
    private void KeyList()
    {
        const ulong Seed = 14695981039346656037UL;
        _key = Seed;
        _dims = 0;
        _foldBefore = -1;
        _largestScale = 0f;
        if (_before.Length < _listed + 1)
        {
            int size = _before.Length;
            while (size < _listed + 1)
            {
                size *= 2;
            }

            Array.Resize(ref _before, size);
            Array.Resize(ref _lastBefore, size);
            Array.Resize(ref _own, size);
            Array.Resize(ref _lastOwn, size);
            Array.Resize(ref _box, size);
            Array.Resize(ref _lastBox, size);
        }

        for (int step = 0; step < _listed; step++)
        {
            _before[step] = _key;
            ref DrawStep d = ref _list[step];
            ulong own = Seed;
            Box box;
            switch (d.Kind)
            {
                case DrawKind.Clear:
                    Mix(ref own, 0xC1EA, Pack(d.Color));
                    box = new Box(0, 0, _screenWidth, _screenHeight);

                    // Nothing drawn before a clear shows: the key starts again from it.
                    _key = Seed;
                    break;
                case DrawKind.Quad:
                    if (IsDim(d.Source, d.Dest, d.Origin, d.Color))
                    {
                        _dims++;
                        _dimStep = step;
                        _dim = d.Color;
                    }

                    Mix(ref own, Bits(d.Source.X, d.Source.Y), Bits(d.Source.Width, d.Source.Height));
                    Mix(ref own, Bits(d.Dest.X, d.Dest.Y), Bits(d.Dest.Width, d.Dest.Height));
                    Mix(ref own, Bits(d.Origin.X, d.Origin.Y), Pack(d.Color));
                    if (!d.Flat && !IsWhite(d.Source) && d.Source.Width > 0f && d.Source.Height > 0f)
                    {
                        // As the driver picks a level: by the way the region shrinks the most.
                        float scale = MathF.Min(MathF.Abs(d.Dest.Width / d.Source.Width), MathF.Abs(d.Dest.Height / d.Source.Height));
                        _largestScale = MathF.Max(_largestScale, scale);
                    }

                    box = Around(d.Dest.X - d.Origin.X, d.Dest.Y - d.Origin.Y, d.Dest.Width, d.Dest.Height, 1f);
                    break;
                case DrawKind.Fill:
                    Mix(ref own, Bits(d.Dest.X, d.Dest.Y), Bits(d.Dest.Width, d.Dest.Height));
                    Mix(ref own, 0xF111UL, Pack(d.Color));
                    box = Around(d.Dest.X, d.Dest.Y, d.Dest.Width, d.Dest.Height, 1f);
                    break;
                case DrawKind.Outline:
                    Mix(ref own, Bits(d.Dest.X, d.Dest.Y), Bits(d.Dest.Width, d.Dest.Height));
                    Mix(ref own, 0x0E1D_0000_0000UL | BitConverter.SingleToUInt32Bits(d.Size), Pack(d.Color));

                    // The line is drawn outside the rectangle.
                    box = Around(d.Dest.X, d.Dest.Y, d.Dest.Width, d.Dest.Height, d.Size + 1f);
                    break;
                default:
                    Mix(ref own, Bits(d.Origin.X, d.Origin.Y), Bits(d.Size, d.Spacing));
                    Mix(ref own, Pack(d.Color), (ulong)d.TextLength);
                    for (int i = 0; i < d.TextLength; i++)
                    {
                        own = (own ^ _textBuffer[d.TextStart + i]) * 1099511628211UL;
                    }

                    // A glyph's art reaches past its advance and line (its padding, its own
                    // offsets): a whole size of margin is more than any of them.
                    box = Around(d.Origin.X, d.Origin.Y, d.Extent.X, d.Extent.Y, d.Size + 1f);
                    break;
            }

            _own[step] = own;
            _box[step] = box;
            Mix(ref _key, own, (ulong)d.Kind);
        }

        _before[_listed] = _key;
        _steps = _listed;
    }

    // The pixels a drawing over this rectangle may touch, with a margin, within the screen.
    private Box Around(float x, float y, float w, float h, float margin)
    {
        float x0 = MathF.Min(x, x + w) - margin;
        float y0 = MathF.Min(y, y + h) - margin;
        float x1 = MathF.Max(x, x + w) + margin;
        float y1 = MathF.Max(y, y + h) + margin;
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
        {
            return new Box(0, 0, _screenWidth, _screenHeight);
        }

        return new Box(
            (int)MathF.Floor(Math.Clamp(x0, 0f, _screenWidth)),
            (int)MathF.Floor(Math.Clamp(y0, 0f, _screenHeight)),
            (int)MathF.Ceiling(Math.Clamp(x1, 0f, _screenWidth)),
            (int)MathF.Ceiling(Math.Clamp(y1, 0f, _screenHeight)));
    }

    // Whether a translucent quad of the atlas's white covers the whole screen: a dim.
    private bool IsDim(Rectangle source, Rectangle dest, Vector2 origin, Color tint) =>
        tint.A < 255 && IsWhite(source) && dest.X - origin.X <= 0f && dest.Y - origin.Y <= 0f
        && dest.X - origin.X + dest.Width >= _screenWidth && dest.Y - origin.Y + dest.Height >= _screenHeight;

    // A premultiplied colour as it comes out under the folded dim: the dim's own colour in
    // proportion to the colour's opacity, plus what the dim lets through of it.
    private Color Dimmed(Color c)
    {
        int keep = 255 - _dim.A;
        return new Color(
            (byte)Math.Min(255, (((c.R * keep) + (_dim.R * c.A) + 127) / 255)),
            (byte)Math.Min(255, (((c.G * keep) + (_dim.G * c.A) + 127) / 255)),
            (byte)Math.Min(255, (((c.B * keep) + (_dim.B * c.A) + 127) / 255)),
            c.A);
    }

    /// <summary>The region of a visual, or false when the atlas has none of that name.</summary>
    public bool TryGetRegion(string visualId, out Rectangle region)
    {
        if (!_regionCache.TryGetValue(visualId, out RegionLookup lookup))
        {
            if (_regionCache.Count >= MaxCachedIds)
            {
                _regionCache.Clear();
            }

            lookup.Found = _atlas.Regions.TryGetValue(visualId, out lookup.Region);
            _regionCache[visualId] = lookup;
        }

        region = lookup.Region;
        return lookup.Found;
    }

    /// <summary>The tint as raylib wants it under premultiplied blending.</summary>
    internal static Color Premultiply(Color32 c)
    {
        int a = c.A;
        return new Color((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), (byte)a);
    }

    private void DrawWorld(Engine engine)
    {
        Camera? camera = engine.MainCamera;
        if (camera is null)
        {
            return;
        }

        engine.Scene.CollectSprites(_sprites);
        float pixelsPerUnit = 1f / camera.UnitsPerPixel;
        for (int i = 0; i < _sprites.Count; i++)
        {
            GameObject obj = _sprites[i];
            Sprite sprite = obj.Sprite!;
            if (sprite.Tint.A == 0 || !TryGetRegion(sprite.VisualId, out Rectangle source))
            {
                continue;
            }

            var look = ViewLook.Of(obj);
            Color32 tint = look.IsPlain ? sprite.Tint : sprite.Tint.Multiply(look.Tint);
            if (tint.A == 0 || look.Scale <= 0f)
            {
                continue;
            }

            Vector3 screen = camera.WorldToScreen(obj.Position + new Vector3(look.Offset, 0f));
            float scale = obj.Scale * look.Scale * pixelsPerUnit;
            float w = sprite.Size.X * scale;
            float h = sprite.Size.Y * scale;
            bool background = string.Equals(sprite.VisualId, AtlasLayout.Background, StringComparison.Ordinal);
            if (tint.A == 255 && background
                && CoversScreen(engine, screen, w, h))
            {
                // An opaque solid sprite over the whole screen hides everything under it, so
                // clearing to its colour draws the same picture; a software renderer would
                // otherwise sample and blend every pixel of the screen once more each frame.
                Clear(new Color(tint.R, tint.G, tint.B, (byte)255));
                continue;
            }

            var dest = new Rectangle(screen.X, screen.Y, w, h);
            Quad(source, dest, new Vector2(w * 0.5f, h * 0.5f), Premultiply(tint), flat: background);
            if (sprite.OverlayId is { } overlay && TryGetRegion(overlay, out Rectangle mark))
            {
                Quad(mark, dest, new Vector2(w * 0.5f, h * 0.5f), Premultiply(tint));
            }
        }
    }

    private static bool CoversScreen(Engine engine, Vector3 centre, float w, float h) =>
        centre.X - (w * 0.5f) <= 0f && centre.Y - (h * 0.5f) <= 0f
        && centre.X + (w * 0.5f) >= engine.ScreenWidth && centre.Y + (h * 0.5f) >= engine.ScreenHeight;

    private void DrawCanvas(Engine engine)
    {
        engine.Scene.CollectCanvas(_canvas);
        for (int i = 0; i < _canvas.Count; i++)
        {
            GameObject obj = _canvas[i];
            var look = ViewLook.Of(obj);
            if (look.Tint.A == 0 || look.Scale <= 0f)
            {
                continue;
            }

            UIImage? image = obj.GetComponent<UIImage>();
            if (image is not null)
            {
                DrawImage(image, obj.GetComponent<UIButton>(), look);
            }

            UIText? text = obj.GetComponent<UIText>();
            if (text is not null && text.Text.Length > 0 && text.Color.A > 0)
            {
                DrawText(text, obj.GetComponent<UIRect>(), look);
            }
        }

        if (engine.Scene.FindComponent<Canvas>() is { Focused: { } focused } canvas)
        {
            DrawFocusRing(focused.GetScreenRect(), canvas.ScaleFactor);
        }
    }

    // The keyboard's focus: a white ring with a dark edge a little outside the button, so it
    // reads over the dark play buttons, the light card and every mission colour alike.
    private void DrawFocusRing(ScreenRect rect, float scale)
    {
        float gap = 6f * scale;
        float thick = MathF.Max(2f, 4f * scale);
        var ring = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        var edge = new Rectangle(ring.X - 1.5f, ring.Y - 1.5f, ring.Width + 3f, ring.Height + 3f);
        RoundedOutline(edge, thick + 3f, new Color(16, 20, 28, 200));
        RoundedOutline(ring, thick, new Color(255, 255, 255, 255));
    }

    private void DrawImage(UIImage image, UIButton? button, in ViewLook look)
    {
        if (image.FillAmount <= 0f || image.Tint.A == 0 || !TryGetRegion(image.VisualId, out Rectangle source))
        {
            return;
        }

        ScreenRect full = image.GameObject.GetComponent<UIRect>()?.GetScreenRect() ?? default;
        ScreenRect shown = image.GetFilledRect();
        if (shown.Width <= 0 || shown.Height <= 0 || full.Width <= 0 || full.Height <= 0)
        {
            return;
        }

        // The source is cut in the same proportion as the rectangle, so a partly filled image
        // shows part of the picture rather than a squeezed whole.
        float u0 = (shown.X - full.X) / full.Width;
        float v0 = (shown.Y - full.Y) / full.Height;
        var cut = new Rectangle(
            source.X + u0 * source.Width,
            source.Y + v0 * source.Height,
            source.Width * shown.Width / full.Width,
            source.Height * shown.Height / full.Height);
        var dest = new Rectangle(shown.X, shown.Y, shown.Width, shown.Height);

        Color32 tint = image.Tint;
        if (button is not null && button.Interactable)
        {
            ApplyFeedback(button, full, ref dest, ref tint);
        }

        if (!look.IsPlain)
        {
            dest = look.Apply(dest);
            tint = tint.Multiply(look.Tint);
        }

        if (image.FillAmount < 1f && image.FillDirection is FillDirection.LeftToRight or FillDirection.RightToLeft)
        {
            DrawRoundEndedFill(source, dest, Premultiply(tint));
            return;
        }

        if (image.FillAmount >= 1f && IsNineSliced(image.VisualId)
            && (MathF.Abs(dest.Width - dest.Height) > 1f || dest.Width > source.Width || dest.Height > source.Height))
        {
            DrawNineSliced(source, dest, Premultiply(tint));
            return;
        }

        Quad(cut, dest, Vector2.Zero, Premultiply(tint));
    }

    // A bar partly filled keeps the round ends of its art: the two ends are drawn whole at the
    // ends of the shown part and only the middle stretches, so the fill ends like its track.
    private void DrawRoundEndedFill(Rectangle source, Rectangle dest, Color tint)
    {
        float sourceCap = Math.Min(source.Height * 0.5f, source.Width * 0.5f);
        float cap = Math.Min(dest.Height * 0.5f, dest.Width * 0.5f);
        Quad(new Rectangle(source.X, source.Y, sourceCap, source.Height),
            new Rectangle(dest.X, dest.Y, cap, dest.Height), Vector2.Zero, tint);
        if (dest.Width > 2f * cap)
        {
            Quad(new Rectangle(source.X + sourceCap, source.Y, source.Width - 2f * sourceCap, source.Height),
                new Rectangle(dest.X + cap, dest.Y, dest.Width - 2f * cap, dest.Height), Vector2.Zero, tint);
        }

        Quad(new Rectangle(source.X + source.Width - sourceCap, source.Y, sourceCap, source.Height),
            new Rectangle(dest.X + dest.Width - cap, dest.Y, cap, dest.Height), Vector2.Zero, tint);
    }

    private static bool IsNineSliced(string visualId) =>
        visualId == PanelId || visualId == ButtonId;

    // Panels, long buttons and anything drawn larger than it was painted keep their corners round
    // and smooth: the corners are drawn as they would be on a square of the shorter side, never
    // magnified, and only the edges and the middle stretch.
    private void DrawNineSliced(Rectangle source, Rectangle dest, Color tint)
    {
        float sc = Math.Min(AtlasLayout.PanelCorner, Math.Min(source.Width, source.Height) * 0.5f);
        // The art is hard edged and smoothed by its mipmaps, so a corner is never drawn larger
        // than half its painted size.
        float dc = Math.Min(sc * Math.Min(dest.Width, dest.Height) / Math.Min(source.Width, source.Height), sc * 0.5f);
        dc = Math.Min(dc, Math.Min(dest.Width, dest.Height) * 0.5f);
        for (int row = 0; row < 3; row++)
        {
            Span(row, source.Y, source.Height, sc, dest.Y, dest.Height, dc, out float sy, out float sh, out float dy, out float dh);
            for (int col = 0; col < 3; col++)
            {
                Span(col, source.X, source.Width, sc, dest.X, dest.Width, dc, out float sx, out float sw, out float dx, out float dw);
                if (dw > 0f && dh > 0f)
                {
                    if (row == 1 && col == 1 && tint.A == 255)
                    {
                        Fill(new Rectangle(dx, dy, dw, dh), tint);
                        continue;
                    }

                    Quad(new Rectangle(sx, sy, sw, sh), new Rectangle(dx, dy, dw, dh), Vector2.Zero, tint, flat: row == 1 && col == 1);
                }
            }
        }
    }

    private static void Span(int part, float s0, float sLength, float sCorner, float d0, float dLength, float dCorner,
        out float s, out float sl, out float d, out float dl)
    {
        switch (part)
        {
            case 0:
                (s, sl, d, dl) = (s0, sCorner, d0, dCorner);
                break;
            case 1:
                (s, sl, d, dl) = (s0 + sCorner, sLength - 2f * sCorner, d0 + dCorner, dLength - 2f * dCorner);
                break;
            default:
                (s, sl, d, dl) = (s0 + sLength - sCorner, sCorner, d0 + dLength - dCorner, dCorner);
                break;
        }
    }

    // Pressed: a little smaller and darker, as if pushed in; hovered: a touch larger.
    private static void ApplyFeedback(UIButton button, ScreenRect full, ref Rectangle dest, ref Color32 tint)
    {
        float scale;
        if (button.IsPressed)
        {
            scale = 0.94f;
            tint = new Color32((byte)(tint.R * 0.82f), (byte)(tint.G * 0.82f), (byte)(tint.B * 0.82f), tint.A);
        }
        else if (button.IsHovered)
        {
            scale = 1.04f;
        }
        else
        {
            return;
        }

        Vector2 c = full.Center;
        dest = new Rectangle(
            c.X + (dest.X - c.X) * scale,
            c.Y + (dest.Y - c.Y) * scale,
            dest.Width * scale,
            dest.Height * scale);
    }

    private unsafe void DrawText(UIText text, UIRect? rect, in ViewLook look)
    {
        if (rect is null)
        {
            return;
        }

        ScreenRect r = rect.GetScreenRect();
        float size = text.FontSize * rect.ScaleFactor;
        if (!look.IsPlain)
        {
            Rectangle moved = look.Apply(new Rectangle(r.X, r.Y, r.Width, r.Height));
            r = new ScreenRect(moved.X, moved.Y, moved.Width, moved.Height);
            size *= look.Scale;
        }

        if (size < 1f)
        {
            return;
        }

        int needed = _textUsed + Encoding.UTF8.GetMaxByteCount(text.Text.Length) + 1;
        if (_textBuffer.Length < needed)
        {
            Array.Resize(ref _textBuffer, Math.Max(needed, _textBuffer.Length * 2));
        }

        int start = _textUsed;
        int length = Encoding.UTF8.GetBytes(text.Text, _textBuffer.AsSpan(start));
        _textBuffer[start + length] = 0;
        _textUsed = start + length + 1;
        float spacing = size / 20f;
        fixed (byte* utf8 = &_textBuffer[start])
        {
            Vector2 measured = Raylib.MeasureTextEx(_font, (sbyte*)utf8, size, spacing);
            float x = text.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - measured.X,
                _ => r.X + (r.Width - measured.X) * 0.5f,
            };
            float y = r.Y + (r.Height - measured.Y) * 0.5f;

            Color32 c = look.IsPlain ? text.Color : text.Color.Multiply(look.Tint);
            Text(start, length, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, measured, new Color(c.R, c.G, c.B, c.A));
        }
    }

    /// <summary>Clears the screen (what has been drawn so far is gone) to an opaque colour.</summary>
    private void Clear(Color color) =>
        Add(DrawKind.Clear).Color = color;

    /// <summary>A region of the atlas drawn into a rectangle of the screen.</summary>
    /// <param name="flat">The part drawn is one colour, so no level of the atlas shows it any sharper.</param>
    private void Quad(Rectangle source, Rectangle dest, Vector2 origin, Color tint, bool flat = false)
    {
        ref DrawStep d = ref Add(DrawKind.Quad);
        d.Source = source;
        d.Dest = dest;
        d.Origin = origin;
        d.Color = tint;
        d.Flat = flat;
    }

    /// <summary>An opaque rectangle of one colour, as a scissored clear: the pixels whose centres it covers.</summary>
    private void Fill(Rectangle rect, Color color)
    {
        ref DrawStep d = ref Add(DrawKind.Fill);
        d.Dest = rect;
        d.Color = color;
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thick"/> pixels wide.</summary>
    private void RoundedOutline(Rectangle rect, float thick, Color color)
    {
        ref DrawStep d = ref Add(DrawKind.Outline);
        d.Dest = rect;
        d.Size = thick;
        d.Color = color;
    }

    /// <summary>A line of text: <paramref name="length"/> bytes of NUL-terminated UTF-8 in the text buffer from <paramref name="start"/>, <paramref name="extent"/> as measured.</summary>
    private void Text(int start, int length, Vector2 at, float size, float spacing, Vector2 extent, Color color)
    {
        ref DrawStep d = ref Add(DrawKind.Text);
        d.Extent = extent;
        d.TextStart = start;
        d.TextLength = length;
        d.Origin = at;
        d.Size = size;
        d.Spacing = spacing;
        d.Color = color;
    }

    // The next step of the list, cleared; the list grows (rarely) and is never shrunk.
    private ref DrawStep Add(DrawKind kind)
    {
        if (_listed == _list.Length)
        {
            Array.Resize(ref _list, _list.Length * 2);
        }

        ref DrawStep d = ref _list[_listed++];
        d = default;
        d.Kind = kind;
        return ref d;
    }

    // Draws one listed step. Steps before the folded dim are drawn dimmed, the dim itself not at
    // all; any other dim is blended over the cells drawn in and cleared over the rest.
    private unsafe void Run(int step)
    {
        ref DrawStep d = ref _list[step];
        Color color = d.Color;
        switch (d.Kind)
        {
            case DrawKind.Clear:
                if (step < _foldBefore)
                {
                    color = Dimmed(color);
                }

                if (_scissored)
                {
                    Paint(_scissor, color);
                }
                else
                {
                    Rlgl.DrawRenderBatchActive();
                    Raylib.ClearBackground(color);
                }

                _cleared = color;
                Array.Clear(_drawnCells);
                break;
            case DrawKind.Quad:
                if (step == _foldBefore)
                {
                    // The dim itself: already in everything drawn before it.
                    return;
                }

                if (step < _foldBefore)
                {
                    color = Dimmed(color);
                }
                else if (IsDim(d.Source, d.Dest, d.Origin, color))
                {
                    Dim(color);
                    return;
                }

                Raylib.DrawTexturePro(_atlas.Texture, d.Source, d.Dest, d.Origin, 0f, color);
                Mark(d.Dest.X - d.Origin.X, d.Dest.Y - d.Origin.Y, d.Dest.Width, d.Dest.Height);
                break;
            case DrawKind.Fill:
                RunFill(d.Dest, step < _foldBefore ? Dimmed(color) : color);
                break;
            case DrawKind.Outline:
                if (step < _foldBefore)
                {
                    color = Dimmed(color);
                }

                Raylib.DrawRectangleRoundedLinesEx(d.Dest, 0.4f, 16, d.Size, color);
                Mark(d.Dest.X - d.Size, d.Dest.Y - d.Size, d.Dest.Width + (2f * d.Size), d.Dest.Height + (2f * d.Size));
                break;
            default:
                if (step < _foldBefore)
                {
                    // Text is blended with straight alpha: the dim's colour is added whole, not in
                    // proportion to the text's opacity, which the blending applies to both.
                    int keep = 255 - _dim.A;
                    color = new Color(
                        (byte)Math.Min(255, _dim.R + (((color.R * keep) + 127) / 255)),
                        (byte)Math.Min(255, _dim.G + (((color.G * keep) + 127) / 255)),
                        (byte)Math.Min(255, _dim.B + (((color.B * keep) + 127) / 255)),
                        color.A);
                }

                fixed (byte* utf8 = &_textBuffer[d.TextStart])
                {
                    // Font textures carry straight alpha: draw them with ordinary blending.
                    Raylib.EndBlendMode();
                    Raylib.DrawTextEx(_font, (sbyte*)utf8, d.Origin, d.Size, d.Spacing, color);
                    Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                    Mark(d.Origin.X - d.Size, d.Origin.Y - d.Size, d.Extent.X + (2f * d.Size), d.Extent.Y + (2f * d.Size));
                }

                break;
        }
    }

    private void RunFill(Rectangle rect, Color color)
    {
        int x0 = (int)MathF.Ceiling(rect.X - 0.5f);
        int y0 = (int)MathF.Ceiling(rect.Y - 0.5f);
        int x1 = (int)MathF.Ceiling(rect.X + rect.Width - 0.5f);
        int y1 = (int)MathF.Ceiling(rect.Y + rect.Height - 0.5f);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        if (_scissored)
        {
            Box clip = new Box(x0, y0, x1, y1).Within(_scissor);
            if (!clip.IsEmpty)
            {
                Paint(clip, color);
            }
        }
        else if (BeginClip(x0, y0, x1 - x0, y1 - y0))
        {
            Raylib.ClearBackground(color);
            EndClip();
        }

        Mark(x0, y0, x1 - x0, y1 - y0);
    }

    // Within a part being redrawn, a clear is a rectangle of its colour drawn without blending:
    // the same pixels, but a scissored clear takes the software renderer a path of its own,
    // which costs it more than a megabyte the first time.
    private static void Paint(Box box, Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangle(box.X0, box.Y0, box.X1 - box.X0, box.Y1 - box.Y0, color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // A scissored clear within the part of the screen being redrawn, if any: false when
    // nothing of it is left to clear.
    private bool BeginClip(int x, int y, int w, int h)
    {
        var clip = new Box(x, y, x + w, y + h);
        if (_scissored)
        {
            clip = clip.Within(_scissor);
        }

        if (clip.IsEmpty)
        {
            return false;
        }

        Raylib.BeginScissorMode(clip.X0, clip.Y0, clip.X1 - clip.X0, clip.Y1 - clip.Y0);
        return true;
    }

    // Back to the part being redrawn, or to the whole screen.
    private void EndClip()
    {
        if (_scissored)
        {
            Raylib.BeginScissorMode(_scissor.X0, _scissor.Y0, _scissor.X1 - _scissor.X0, _scissor.Y1 - _scissor.Y0);
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    // Field by field: the rectangle type's own Equals boxes, and this runs for every quad.
    private bool IsWhite(Rectangle r) =>
        r.X == _white.X && r.Y == _white.Y && r.Width == _white.Width && r.Height == _white.Height;

    // Notes the cells a drawing may have touched, with a pixel to spare for filtering.
    private void Mark(float x, float y, float w, float h)
    {
        int c0 = Math.Max(0, (int)MathF.Floor((x - 1f) / DimCell));
        int r0 = Math.Max(0, (int)MathF.Floor((y - 1f) / DimCell));
        int c1 = Math.Min(_cellColumns - 1, (int)MathF.Floor((x + w + 1f) / DimCell));
        int r1 = Math.Min(_cellRows - 1, (int)MathF.Floor((y + h + 1f) / DimCell));
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                _drawnCells[(r * _cellColumns) + c] = true;
            }
        }
    }

    // A translucent colour over the whole screen: blended over the cells something was drawn
    // in, and cleared to the blended colour over those that show only the cleared background,
    // which is the same picture.
    private void Dim(Color tint)
    {
        int keep = 255 - tint.A;
        var over = new Color(
            (byte)Math.Min(255, tint.R + (((_cleared.R * keep) + 127) / 255)),
            (byte)Math.Min(255, tint.G + (((_cleared.G * keep) + 127) / 255)),
            (byte)Math.Min(255, tint.B + (((_cleared.B * keep) + 127) / 255)),
            (byte)255);
        for (int r = 0; r < _cellRows; r++)
        {
            int c = 0;
            while (c < _cellColumns)
            {
                bool drawn = _drawnCells[(r * _cellColumns) + c];
                int end = c + 1;
                while (end < _cellColumns && _drawnCells[(r * _cellColumns) + end] == drawn)
                {
                    end++;
                }

                int x = c * DimCell;
                int y = r * DimCell;
                int w = Math.Min(end * DimCell, _screenWidth) - x;
                int h = Math.Min(y + DimCell, _screenHeight) - y;
                if (drawn)
                {
                    Raylib.DrawTexturePro(_atlas.Texture, _white, new Rectangle(x, y, w, h), Vector2.Zero, 0f, tint);
                }
                else if (BeginClip(x, y, w, h))
                {
                    Raylib.ClearBackground(over);
                    EndClip();
                }

                c = end;
            }
        }

        // The whole screen now carries the dim.
        Array.Fill(_drawnCells, true, 0, _cellColumns * _cellRows);
    }

    private void Mix(ulong a, ulong b) => Mix(ref _key, a, b);

    private static void Mix(ref ulong key, ulong a, ulong b)
    {
        key = (key ^ a) * 1099511628211UL;
        key = (key ^ (key >> 29)) * 0xBF58476D1CE4E5B9UL;
        key = (key ^ b) * 1099511628211UL;
        key ^= key >> 32;
    }

    private static ulong Bits(float a, float b) => ((ulong)BitConverter.SingleToUInt32Bits(a) << 32) | BitConverter.SingleToUInt32Bits(b);

    private static ulong Pack(Color c) => ((ulong)c.R << 24) | ((ulong)c.G << 16) | ((ulong)c.B << 8) | c.A;

    private struct RegionLookup
    {
        public bool Found;
        public Rectangle Region;
    }

    private enum DrawKind : byte
    {
        Clear,
        Quad,
        Fill,
        Outline,
        Text,
    }

    // One drawing step of the list. Dest is a quad's, fill's or outline's rectangle; Origin a
    // quad's origin or a text's place; Size an outline's thickness or a text's size.
    private struct DrawStep
    {
        public DrawKind Kind;
        public bool Flat;
        public Color Color;
        public Rectangle Source;
        public Rectangle Dest;
        public Vector2 Origin;
        public float Size;
        public float Spacing;
        public int TextStart;
        public int TextLength;
        public Vector2 Extent;
    }

    // A rectangle of screen pixels, from X0, Y0 up to (not including) X1, Y1; empty when it has no area.
    private readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

        public bool Touches(Box other) =>
            !IsEmpty && !other.IsEmpty && X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

        public Box Union(Box other) =>
            IsEmpty ? other
            : other.IsEmpty ? this
            : new Box(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

        public Box Within(Box other) =>
            new(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
    }
}
