namespace Unbroken.Logic;

/// <summary>The family of a block kind: plain blocks, the drawings a block shows, and one family of special blocks per run.</summary>
public enum BlockFamily
{
    /// <summary>An empty cell.</summary>
    None = 0,

    /// <summary>The start block and the plain block.</summary>
    Plain,

    /// <summary>Drawings only: the stroke's pieces and the arrow's way-on and blocked marks.</summary>
    Piece,

    Disable,

    /// <summary>Key, lock, and the opened lock's drawing.</summary>
    KeyLock,

    Arrow,

    More,

    Active,

    Cancel,

    Switch,
}
