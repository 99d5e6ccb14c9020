namespace Unbroken.Data.Checking;

/// <summary>What a broken promise of a mission is about, so a reader can point at the right line.</summary>
public enum ProblemSite
{
    /// <summary>The mission as a whole.</summary>
    Mission,

    /// <summary>The board's size.</summary>
    Size,

    /// <summary>One row of the board.</summary>
    Row,

    /// <summary>One cell of the board.</summary>
    Cell,
}
