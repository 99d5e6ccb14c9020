namespace Unbroken.Logic;

/// <summary>The state of the whole board as judged by <c>SLogicManager.GetLogicMapState</c>.</summary>
public enum Logic_Map_Type
{
    None = 0,
    lmtAllNormal = 1,
    lmtHaveDownOrDrag = 2,
    lmtHaveNotNormalAndSpecial = 3,
}
