using Unbroken.Data;
using Unbroken.Platform;
using Unbroken.View;

namespace Unbroken.Logic;

// Placeholders for the rules of the special blocks, with the arguments the stroke passes them.
// Each family replaces its own entries with a file of its own; until then these do nothing, so
// boards of start and normal blocks play in full.
public sealed partial class SLogicManager
{
    /// <summary>Refreshes the disabled blocks after every processed stroke step.</summary>
    public void ProcessSpecialBlock()
    {
    }

    /// <summary>Hides the blocks that active blocks keep out of play at the start.</summary>
    private void SetActiveTypeBlockActive()
    {
    }

    private void ProcessCurrentBlockIsKey(int[] currentBlockPosition, SBlockController currentBlockController, GameObject currentBlock, string lastBlockName)
    {
    }

    private void ProcessCurrentBlockIsUnlock(int[] currentBlockPosition, SBlockController currentBlockController, GameObject currentBlock, string lastBlockName)
    {
    }

    private void ProcessCurrentBlockIsDirection(int[] lastBlockPosition, int[] currentBlockPosition, string lastBlockName, SBlockController currentBlockController, GameObject currentBlock)
    {
    }

    private void ProcessCurrentBlockIsOK(int[] currentBlockPosition, string lastBlockName, SBlockController currentBlockController, GameObject currentBlock)
    {
    }

    private void ProcessCurrentBlockIsMore(int[] currentBlockPosition, SBlockController currentBlockController, string lastBlockName, GameObject currentBlock)
    {
    }

    private void ProcessCurrentBlockIsActive(int[] currentBlockPosition, string lastBlockName, SBlockController currentBlockController, GameObject currentBlock, Block_Type currentBlockType)
    {
    }

    private void ProcessCurrentBlockIsCancel(int[] currentBlockPosition, string lastBlockName, SBlockController currentBlockController, GameObject currentBlock, Block_Type currentBlockType)
    {
    }

    private void ProcessCurrentBlockIsSwitch(int[] currentBlockPosition, string lastBlockName, SBlockController currentBlockController, GameObject currentBlock, Block_Type currentBlockType)
    {
    }

    private void ProcessLastBlockIsLock(int[] lastBlockPosition, SBlockController lastBlockController, GameObject lastBlock)
    {
    }

    private void ProcessLastBlockIsKey(int[] lastBlockPosition, SBlockController lastBlockController, GameObject lastBlock)
    {
    }

    private void ProcessLastBlockIsDirection(int[] lastBlockPosition, SBlockController lastBlockController, GameObject lastBlock, Block_Type lastBlockType)
    {
    }

    private void ProcessLastBlockIsOK(int[] lastBlockPosition, int[] currentBlockPosition, string lastBlockName, SBlockController currentBlockController, GameObject currentBlock)
    {
    }

    private void ProcessLastBlockIsMore(int[] lastBlockPosition, SBlockController lastBlockController, GameObject lastBlock, Block_Type lastBlockType)
    {
    }

    private void ProcessLastBlockIsActive(int[] lastBlockPosition, SBlockController lastBlockController, GameObject lastBlock, Block_Type lastBlockType)
    {
    }

    private void ProcessLastBlockIsCancel(int[] lastBlockPosition, SBlockController lastBlockController, GameObject lastBlock, Block_Type lastBlockType)
    {
    }

    private void ProcessLastBlockIsSwitchByLastBlockType(
        int[] lastBlockPosition,
        SBlockController lastBlockController,
        GameObject lastBlock,
        Block_Type lastBlockType,
        int[] currentBlockPosition,
        GameObject currentBlock,
        SBlockController currentBlockController)
    {
    }

    private void ProcessLastBlockIsSwitchByCurrentBlockType(
        int[] lastBlockPosition,
        SBlockController lastBlockController,
        GameObject lastBlock,
        Block_Type lastBlockType,
        Block_Type currentBlockType,
        int[] currentBlockPosition,
        GameObject currentBlock,
        SBlockController currentBlockController)
    {
    }

    /// <summary>Whether the stroke may enter the arrow block from the cell it comes from.</summary>
    private bool IsCanMoveToDirectionBlock(Block_Type getCurrentDirectionBlockType, int[] lastBlockPosition, int[] currentBlockPosition)
    {
        return false;
    }
}
