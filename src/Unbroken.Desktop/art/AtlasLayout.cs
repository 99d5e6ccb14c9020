using Raylib_cs;
using Unbroken.Data;

namespace Unbroken.Desktop.Art;

/// <summary>
/// Where each visual lives in the atlas. Square visuals sit in a grid of cells with a private
/// margin each, so that mipmapped sampling near a region's edge never picks up a neighbour and
/// strokes can run on past the edge into the margin (which keeps their ends solid when filtered).
/// </summary>
internal static class AtlasLayout
{
    /// <summary>Side of a square visual in atlas pixels; a block (1.2 world units) fills one.</summary>
    internal const int Cell = 192;

    internal const int Margin = 12;
    internal const int Pitch = Cell + 2 * Margin;
    internal const int Columns = 9;
    internal const int Width = 2048;

    /// <summary>
    /// Corner size in atlas pixels of "ui_panel" and "ui_button": draw them nine-sliced with this
    /// border when their shape is not square, so the rounded corners keep their shape.
    /// </summary>
    internal const int PanelCorner = 48;

    internal const int BarWidth = 512;
    internal const int BarHeight = 48;
    internal const int WhiteSize = 16;

    internal const string Hint = "hint";
    internal const string GroupMark2 = "mark_group_2";
    internal const string GroupMark3 = "mark_group_3";
    internal const string Background = "bg";
    internal const string WhitePixel = "white";
    internal const string ProgressBack = "ui_progress_bg";
    internal const string ProgressFill = "ui_progress_fill";

    internal static readonly string[] InterfaceSquares =
    [
        "ui_settings", "ui_share", "ui_continue", "ui_close", "ui_music_on", "ui_music_off",
        "ui_sound_on", "ui_sound_off", "ui_prev", "ui_next", "ui_more_games", "ui_button", "ui_panel",
        "ui_hint", "ui_missions", GhostArt.Dot, GhostArt.Back, GroupMark2, GroupMark3, "ui_marks_on", "ui_marks_off",
        "ui_feedback_on", "ui_feedback_off", "ui_keepline_on", "ui_keepline_off", "ui_motion_on", "ui_motion_off",
    ];

    /// <summary>Every square visual in cell order: the block kinds, then the hint, background and icons.</summary>
    internal static IReadOnlyList<string> SquareIds { get; } = BuildSquareIds();

    private static readonly int StripTop = ((SquareIdsCount() + Columns - 1) / Columns) * Pitch;

    /// <summary>
    /// Only as tall as the art needs (rounded up to a multiple of 64, so the first mip levels halve
    /// evenly): the graphics driver keeps every pixel of it, mip chain and all.
    /// </summary>
    internal static readonly int Height = (StripTop + (2 * Margin) + BarHeight + 63) / 64 * 64;

    internal static Rectangle CellRect(int index) =>
        new(Margin + (index % Columns) * Pitch, Margin + (index / Columns) * Pitch, Cell, Cell);

    internal static Rectangle ProgressBackRect => new(Margin, StripTop + Margin, BarWidth, BarHeight);

    internal static Rectangle ProgressFillRect => new(3 * Margin + BarWidth, StripTop + Margin, BarWidth, BarHeight);

    internal static Rectangle WhiteRect =>
        new(5 * Margin + 2 * BarWidth, StripTop + Margin, WhiteSize, WhiteSize);

    internal static Dictionary<string, Rectangle> Regions()
    {
        var regions = new Dictionary<string, Rectangle>(StringComparer.Ordinal);
        IReadOnlyList<string> ids = SquareIds;
        for (int i = 0; i < ids.Count; i++)
        {
            regions.Add(ids[i], CellRect(i));
        }

        regions.Add(ProgressBack, ProgressBackRect);
        regions.Add(ProgressFill, ProgressFillRect);
        regions.Add(WhitePixel, WhiteRect);
        return regions;
    }

    private static int SquareIdsCount() => SquareIds.Count;

    private static string[] BuildSquareIds()
    {
        var ids = new List<string>();
        foreach (Block_Type type in Enum.GetValues<Block_Type>())
        {
            if (type != Block_Type.btBlock_None)
            {
                ids.Add(type.ToString());
            }
        }

        ids.Add(Hint);
        ids.Add(Background);
        ids.AddRange(InterfaceSquares);
        return ids.ToArray();
    }
}
