using Unbroken.Data;
using Unbroken.Desktop.Art;

namespace Unbroken.Tests.Art;

/// <summary>
/// Every kind the atlas gives a cell has a drawing of its own: painted into its cell (the shapes
/// written down rather than drawn, so no window is needed), it leaves ink there, and no two kinds
/// leave the same. A kind whose drawing is missing, or one drawn as a copy of another, fails.
/// </summary>
public sealed class BlockDrawingTests
{
    [Fact]
    public void EveryKindLeavesInkInItsCellAndNoTwoKindsLookTheSame()
    {
        IReadOnlyDictionary<string, Raylib_cs.Rectangle> regions = AtlasLayout.Regions();
        var drawnBy = new Dictionary<string, Block_Type>(StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (Block_Type kind in Enum.GetValues<Block_Type>())
        {
            if (kind == Block_Type.btBlock_None)
            {
                continue;
            }

            string id = kind.ToString();
            Assert.True(regions.TryGetValue(id, out Raylib_cs.Rectangle cell), id + " has no atlas cell");
            List<string> shapes = Pen.Sketch(AtlasLayout.Cell, () => BlockArt.Paint(id, cell));
            string drawing = string.Join('\n', shapes);
            if (shapes.Count == 0)
            {
                problems.Add(id + " leaves no ink in its cell");
            }
            else if (!drawnBy.TryAdd(drawing, kind))
            {
                problems.Add(id + " is drawn the same as " + drawnBy[drawing]);
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
