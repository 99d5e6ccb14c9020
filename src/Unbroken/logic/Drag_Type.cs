namespace Unbroken.Logic;

/// <summary>The side of a block on which a linked block of the stroke lies (Up is row + 1).</summary>
public enum Drag_Type
{
    dtNone = 0,
    dtUp = 1,
    dtDown = 2,
    dtLeft = 3,
    dtRight = 4,
}
