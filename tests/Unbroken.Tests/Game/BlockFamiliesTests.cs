/*
 * Checks the tables of BlockFamilies for gaps and overlaps, mostly by walking the enums and the
 * tables side by side, so that a kind or state added in only one of them makes a test fail. The
 * tests read static data and need no running game. One of them also holds the board's cell states
 * against those of the solver's rules model, and the theory at the end pins the family of chosen
 * kinds.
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
        for (int i = 0; i < kinds.Length; i++)
        {
            // The cast proves that the kinds are numbered from 0 without a gap, which is what lets
            // a kind's number serve as the index of its row.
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
    public void EveryKindAndEveryStateBelongsToExactlyOneFamily()
    {
        var kinds = new List<Block_Type>();
        var states = new List<Block_State>();
        foreach (BlockFamilyDescriptor d in BlockFamilies.All)
        {
            Assert.Equal(d, BlockFamilies.Of(d.Family));
            foreach (FamilyKind k in d.Kinds)
            {
                kinds.Add(k.Kind);
                Assert.Equal(d.Family, BlockFamilies.FamilyOf(k.Kind));
            }

            foreach (FamilyState st in d.States)
            {
                states.Add(st.State);
            }
        }

        // Both lists are sorted but keep their duplicates, so a kind listed in two families fails
        // here just as a kind listed in none does.
        Assert.Equal(Enum.GetValues<Block_Type>().Order(), kinds.Order());
        Assert.Equal(Enum.GetValues<Block_State>().Order(), states.Order());
    }

    [Fact]
    public void EachRunBringsOneFamilyWithATipAndAPictureAMissionCanHold()
    {
        for (int run = 0; run < 8; run++)
        {
            BlockFamilyDescriptor? d = BlockFamilies.OfRun(run);
            Assert.NotNull(d);
            Assert.Equal(d.Family, BlockFamilies.FamilyOf(d.Picture));
            Assert.NotNull(MissionTokens.GetToken(d.Picture));
            Assert.False(string.IsNullOrEmpty(d.Title));
            // Run 0 must come without a tip, and runs 1 to 7 must each have one.
            Assert.Equal(run > 0, d.Tip is not null);
            Assert.NotEmpty(d.ToolNames);
        }

        // Run 8 is one past the last: it gives null and does not wrap round to the first family.
        Assert.Null(BlockFamilies.OfRun(8));
    }

    [Fact]
    public void TheRulesModelAndTheHintHaveAStateForEveryCellState()
    {
        // The hint copies the live board into the rules model cell by cell, value for value, and
        // the model keeps one plane per state: a new state must be added to both.
        foreach (Block_State state in Enum.GetValues<Block_State>())
        {
            // The cast goes by number, so this compares values and not names.
            Assert.True(Enum.IsDefined((Solver.Rules.CellState)(int)state), state + " has no state in the rules model");
            Assert.True((int)state < BlockFamilies.StateCount);
        }

        Assert.Equal(Enum.GetValues<Block_State>().Length, Enum.GetValues<Solver.Rules.CellState>().Length);
    }

    [Fact]
    public void EveryStateABoardIsBuiltWithIsOneTheStrokeMustCoverOrMayNeverEnter()
    {
        // A built state that neither waits nor is closed to the stroke would be a block the
        // mission ignores although the player can draw through it.
        foreach (BlockFamilies.KindRow row in BlockFamilies.KindRows)
        {
            if (row.Built is not { } state || row.Family == BlockFamily.None)
            {
                continue;
            }

            // A state that does not wait must be refused by both questions: one that MayEnter
            // denies but MayReach allows still fails.
            Assert.True(
                BlockFamilies.WaitsToBeCovered(state) || (!BlockFamilies.MayEnter(state) && !BlockFamilies.MayReach(state)),
                row.Kind + " is built as " + state);
            Assert.False(BlockFamilies.IsOnStroke(state), row.Kind + " is built on the stroke");
        }
    }

    /// <summary>
    /// The last row casts 64, one past the highest kind, since the kinds run from 0 to 63. Such a
    /// value must give None and not throw.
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
