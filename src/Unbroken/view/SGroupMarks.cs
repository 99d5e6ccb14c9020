using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.View;

/// <summary>
/// The marks of the switch groups: every block of group 2 or 3 carries a small numeral of its
/// group over its art, so the groups differ by more than their colour. The player can turn them
/// off in the settings; the choice is kept in the desktop settings under "groupMarks".
/// </summary>
public static class SGroupMarks
{
    /// <summary>Key of the switch in the desktop settings.</summary>
    public const string StoreKey = "groupMarks";

    /// <summary>The mark visuals of groups 2 and 3.</summary>
    public const string Group2Visual = "mark_group_2";
    public const string Group3Visual = "mark_group_3";

    /// <summary>Whether the marks show: read from the desktop settings.</summary>
    public static bool IsOn(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.DesktopStore.GetBool(StoreKey, true);
    }

    /// <summary>The mark a block of group <paramref name="mode"/> carries, or null.</summary>
    public static string? MarkOf(int mode) => mode switch
    {
        2 => Group2Visual,
        3 => Group3Visual,
        _ => null,
    };

    /// <summary>Puts the right mark, or none, on every visual of one block.</summary>
    public static void Apply(GameObject block, bool on)
    {
        ArgumentNullException.ThrowIfNull(block);
        string? mark = null;
        if (on && BoardNames.TryParseBlockName(block.Name, out int r, out int c))
        {
            GameModeSetting mode = SUtils.CurrentModeSetting();
            var kind = (Block_Type)SUtils.CurrentMapArray()[r, c];
            // A switch shows its group's number already.
            if (!SUtils.GetBlockTypeIsSwitch(kind) && r < mode.blockModeArray.GetLength(0) && c < mode.blockModeArray.GetLength(1))
            {
                mark = MarkOf(mode.blockModeArray[r, c]);
            }
        }

        ObjectList children = block.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Sprite is { } sprite)
            {
                sprite.OverlayId = mark;
            }
        }
    }

    /// <summary>Turns the marks on or off for good and on every block of the board at once.</summary>
    public static void Set(Engine engine, bool on)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.DesktopStore.SetBool(StoreKey, on);
        if (SBoardFeel.Instance is { } feel && feel.Engine == engine)
        {
            feel.groupMarksOn = on;
        }

        GameObject? holder = SUtils.GetBlockHolders();
        if (holder is null)
        {
            return;
        }

        ObjectList blocks = holder.Children;
        for (int i = 0; i < blocks.Count; i++)
        {
            Apply(blocks[i], on);
        }
    }
}
