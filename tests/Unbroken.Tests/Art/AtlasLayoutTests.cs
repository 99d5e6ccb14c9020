/*
 * Checks the atlas's layout as plain rectangles, without painting anything or opening a window.
 * The tests read the table from AtlasLayout.Regions and look at the cells of the block kinds, the
 * spacing of all regions, and the two progress bar pieces that are drawn over each other.
 */
using Raylib_cs;
using Unbroken.Data;
using Unbroken.Desktop.Art;

namespace Unbroken.Tests.Art;

public class AtlasLayoutTests
{
    [Fact]
    public void EveryBlockKindButNoneHasASquareCell()
    {
        Dictionary<string, Rectangle> regions = AtlasLayout.Regions();
        foreach (Block_Type type in Enum.GetValues<Block_Type>())
        {
            if (type == Block_Type.btBlock_None)
            {
                Assert.False(regions.ContainsKey(type.ToString()));
                continue;
            }

            // Regions are keyed by the enum member's name, so a block kind added or renamed
            // without a matching region fails here, with its name as the message.
            Assert.True(regions.TryGetValue(type.ToString(), out Rectangle cell), type.ToString());
            Assert.Equal(AtlasLayout.Cell, cell.Width);
            Assert.Equal(AtlasLayout.Cell, cell.Height);
        }
    }

    [Fact]
    public void RegionsAndTheirMarginsStayInsideTheAtlasAndApart()
    {
        // Margins keep filtered sampling at a region's edge from reaching a neighbour.
        var padded = new List<(string Id, Rectangle Rect)>();
        foreach ((string id, Rectangle r) in AtlasLayout.Regions())
        {
            // Each rectangle grows by Margin on all four sides, so two regions that pass the test
            // below lie at least two margins apart on one axis.
            var outer = new Rectangle(r.X - AtlasLayout.Margin, r.Y - AtlasLayout.Margin,
                r.Width + 2 * AtlasLayout.Margin, r.Height + 2 * AtlasLayout.Margin);
            Assert.True(outer.X >= 0 && outer.Y >= 0, id);
            Assert.True(outer.X + outer.Width <= AtlasLayout.Width, id);
            Assert.True(outer.Y + outer.Height <= AtlasLayout.Height, id);
            padded.Add((id, outer));
        }

        for (int i = 0; i < padded.Count; i++)
        {
            for (int j = i + 1; j < padded.Count; j++)
            {
                Rectangle a = padded[i].Rect;
                Rectangle b = padded[j].Rect;
                // Being clear on one axis is enough, and touching counts as apart: a padded region
                // ending at x = 10 may have a neighbour starting at 10.
                bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"{padded[i].Id} overlaps {padded[j].Id}");
            }
        }
    }

    [Fact]
    public void TheProgressTrackAndFillHaveTheSameShape()
    {
        // The fill is cropped from the left by the fill amount, so it must line up with its track.
        Dictionary<string, Rectangle> regions = AtlasLayout.Regions();
        // With equal widths, a fill cropped to half ends exactly at the middle of the track.
        Assert.Equal(regions["ui_progress_bg"].Width, regions["ui_progress_fill"].Width);
        Assert.Equal(regions["ui_progress_bg"].Height, regions["ui_progress_fill"].Height);
    }
}
