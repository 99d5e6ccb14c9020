/*
 * Guards the tables in BlockFamilies against the enums they describe: row i must belong to enum
 * value i, the state a kind is built with must fit the rules of the stroke, and kinds at the edges
 * of a family must map to that family.
 */
using Unbroken.Data;
using Unbroken.Logic;

namespace Unbroken.Tests.Game;

public sealed class BlockFamiliesTests
{
    [Fact]
    public void EveryKindAndEveryStateHasItsRowInEnumOrder()
    {
        Block_Type[] kinds = Enum.GetValues<Block_Type>();
        Assert.Equal(kinds.Length, BlockFamilies.KindRows.Length);
        // Enum.GetValues returns the values sorted, so comparing each with its index proves that
        // they run from 0 without gaps or duplicates. That is what allows a kind to be used as an
        // index into its row.
        for (int i = 0; i < kinds.Length; i++)
        {
            Assert.Equal((Block_Type)i, kinds[i]);
            Assert.Equal(kinds[i], BlockFamilies.KindRows[i].Kind);
        }

        Block_State[] states = Enum.GetValues<Block_State>();
        Assert.Equal(states.Length, BlockFamilies.StateRows.Length);
        for (int i = 0; i < states.Length; i++)
        {
            Assert.Equal((Block_State)i, states[i]);
            Assert.Equal(states[i], BlockFamilies.StateRows[i].State);
        }
    }

    [Fact]
    public void EveryStateABoardIsBuiltWithIsOneTheStrokeMustCoverOrMayNeverEnter()
    {
        // A built state that neither waits nor is closed to the stroke would be a block the
        // mission ignores although the player can draw through it.
        foreach (BlockFamilies.KindRow row in BlockFamilies.KindRows)
        {
            // Rows without a built state or without a family have nothing to check here.
            if (row.Built is not { } state || row.Family == BlockFamily.None)
            {
                continue;
            }

            Assert.True(
                BlockFamilies.WaitsToBeCovered(state) || (!BlockFamilies.MayEnter(state) && !BlockFamilies.MayReach(state)),
                row.Kind + " is built as " + state);
            // Nothing has been drawn yet when a board is built, so no block may start as part of
            // the stroke.
            Assert.False(BlockFamilies.IsOnStroke(state), row.Kind + " is built on the stroke");
        }
    }

    /// <summary>
    /// The kinds run from 0 to 63, so the cast value 64 lies just past the last one. It must give
    /// BlockFamily.None rather than fail on the missing row.
    /// </summary>
    [Theory]
    [InlineData(Block_Type.btBlock_Start, BlockFamily.Plain)]
    [InlineData(Block_Type.btBlock_Up_Left, BlockFamily.Piece)]
    [InlineData(Block_Type.btBlock_Arrow_OK, BlockFamily.Piece)]
    [InlineData(Block_Type.btBlock_Unlock, BlockFamily.KeyLock)]
    [InlineData(Block_Type.btBlock_Arrow_Right_Down, BlockFamily.Arrow)]
    [InlineData(Block_Type.btBlock_More_Up_Down, BlockFamily.More)]
    [InlineData(Block_Type.btBlock_Active_More_Type_3, BlockFamily.Active)]
    [InlineData(Block_Type.btBlock_Cancel_Down_Right, BlockFamily.Cancel)]
    [InlineData(Block_Type.btBlock_Switch_3, BlockFamily.Switch)]
    [InlineData((Block_Type)64, BlockFamily.None)]
    public void KindsAtTheEdgesOfTheirFamilies(Block_Type kind, BlockFamily family)
    {
        Assert.Equal(family, BlockFamilies.FamilyOf(kind));
    }
}
