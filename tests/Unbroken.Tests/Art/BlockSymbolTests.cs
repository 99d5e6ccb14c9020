/*
 * Checks how block names turn into directions: words parse into sides, sides into screen steps,
 * and block types into the (row, column) offsets they mark. Rows grow upward on the board while
 * screen y grows downward, so Up is row +1 but a step of -1 in Y.
 */
using Unbroken.Data;
using Unbroken.Desktop.Art;

namespace Unbroken.Tests.Art;

public class BlockSymbolTests
{
    /// <summary>
    /// Words that name no side yield an empty list rather than an error.
    /// </summary>
    [Theory]
    [InlineData("Up_Left", "Up,Left")]
    [InlineData("Left_Down", "Left,Down")]
    [InlineData("Right", "Right")]
    [InlineData("Spot", "")]
    [InlineData("More_Type_1", "")]
    public void NamesParseIntoSidesInOrder(string words, string expected) =>
        Assert.Equal(expected, string.Join(',', SideExtensions.ParseAll(words)));

    [Fact]
    public void UpOnTheBoardIsUpOnScreen()
    {
        // Screen y grows downward, so the row above is a negative step.
        Assert.Equal(-1f, Side.Up.Step().Y);
        Assert.Equal(1f, Side.Right.Step().X);
    }

    [Theory]
    [InlineData(Block_Type.btBlock_Active_Up, 1)]
    [InlineData(Block_Type.btBlock_Active_UpAndRight, 2)]
    [InlineData(Block_Type.btBlock_Active_More_Type_1, 7)]
    [InlineData(Block_Type.btBlock_Active_More_Type_3, 3)]
    public void ActiveSymbolsMarkEachTarget(Block_Type type, int targets) =>
        Assert.Equal(targets, BlockTargets.Of(type).Length);

    [Fact]
    public void TheLargestActiveSymbolLeavesOutOnlyTheRightNeighbour()
    {
        (int Row, int Col)[] targets = BlockTargets.Of(Block_Type.btBlock_Active_More_Type_1);
        // With seven distinct offsets checked as well, a repeated one cannot hide a gap.
        Assert.DoesNotContain((0, 1), targets);
        Assert.Equal(7, targets.Distinct().Count());
    }

    /// <summary>
    /// Offsets follow the order of the sides in the name: Up_Left gives (1, 0), then (0, -1).
    /// </summary>
    [Theory]
    [InlineData(Block_Type.btBlock_Cancel_Up_Left, 1, 0, 0, -1)]
    [InlineData(Block_Type.btBlock_Cancel_Down_Right, -1, 0, 0, 1)]
    [InlineData(Block_Type.btBlock_Cancel_Left_Right, 0, -1, 0, 1)]
    public void CancelSymbolsMarkTheirTwoSides(Block_Type type, int r1, int c1, int r2, int c2) =>
        Assert.Equal([(r1, c1), (r2, c2)], BlockTargets.Of(type));
}
