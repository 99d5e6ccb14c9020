/*
 * Checks that group marks are shown by default, that the settings button takes them off the board
 * at once, and that a second game on the same store keeps the choice. Start builds a game on a
 * given mission and store, and MarksOfGroup reads the overlay ids from the scene, using the
 * current mission's mode and map arrays to pick the blocks.
 */
using Unbroken.Data;
using Unbroken.Logic;
using Unbroken.Platform;
using Unbroken.Tests.Game;
using Unbroken.View;

namespace Unbroken.Tests.UI;

/// <summary>Blocks of groups 2 and 3 carry their group's numeral unless the player turns the marks off.</summary>
public sealed class GroupMarkTests
{
    [Fact]
    public void MarksAreOnByDefaultTheSwitchTakesThemOffEveryBlockAndTheChoiceIsKept()
    {
        var store = new MemoryDesktopStore();
        using (GameHarness game = Start(75, store))
        {
            // A single entry means the visuals of the group all agree. A group with no blocks
            // would give an empty array, not [""], so these checks can't pass on a board that
            // lacks the group.
            Assert.Equal(["mark_group_2"], MarksOfGroup(game, 2));
            Assert.Equal([""], MarksOfGroup(game, 1));

            game.Click("Panel_Game/Button_Settings");
            Assert.Equal("ui_marks_on", game.Icon("Panel_Settings/Button_GroupMarks"));
            game.Click("Panel_Settings/Button_GroupMarks");

            Assert.Equal([""], MarksOfGroup(game, 2));
            Assert.Equal("ui_marks_off", game.Icon("Panel_Settings/Button_GroupMarks"));
            Assert.False(store.GetBool(SGroupMarks.StoreKey, true));
            Assert.Contains("Button_Click", game.Sounds);
        }

        using GameHarness next = Start(75, store);
        Assert.Equal([""], MarksOfGroup(next, 2));
    }

    private static GameHarness Start(int mission, MemoryDesktopStore store)
    {
        var game = new GameHarness(mission, mission, boot: false);
        // The store has to be in place before the first frames, or the game would start without
        // the saved choice.
        game.Engine.DesktopStore = store;
        game.Frames(240);
        return game;
    }

    // The distinct marks carried by the visuals of every block of one group (switches aside).
    private static string[] MarksOfGroup(GameHarness game, int group)
    {
        int[,] modes = SUtils.CurrentModeSetting().blockModeArray;
        int[,] map = SUtils.CurrentMapArray();
        var marks = new SortedSet<string>(StringComparer.Ordinal);
        foreach (GameObject block in game.BlockHolder.Children)
        {
            // The block's name carries its row and column, which index the mode and map arrays.
            Assert.True(BoardNames.TryParseBlockName(block.Name, out int r, out int c));
            if (modes[r, c] != group || SUtils.GetBlockTypeIsSwitch((Block_Type)map[r, c]))
            {
                continue;
            }

            foreach (GameObject visual in block.Children)
            {
                // A visual without a sprite or overlay counts as "", so a block that lost its mark
                // shows up in the result.
                marks.Add(visual.Sprite?.OverlayId ?? "");
            }
        }

        return [.. marks];
    }
}
