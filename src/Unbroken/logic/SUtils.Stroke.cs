using System.Numerics;
using Unbroken.Data;
using Unbroken.Platform;

namespace Unbroken.Logic;

/// <summary>The look-ups the stroke uses to find the head and the block the finger points at.</summary>
public static partial class SUtils
{
    /// <summary>
    /// The name of the block nearest to a world point in x and y; on a tie the earlier block in
    /// holder order wins. "" when the holder has no blocks.
    /// </summary>
    public static string GetNearestDistanceBlockName(Vector3 worldBlockPosition)
    {
        GameObject? holder = GetBlockHolders();
        if (holder is null)
        {
            return string.Empty;
        }

        IReadOnlyList<GameObject> blocks = holder.Children;
        string nearest = string.Empty;
        float best = float.MaxValue;
        bool found = false;
        for (int i = 0; i < blocks.Count; i++)
        {
            GameObject block = blocks[i];
            float distance = PlanarDistance(worldBlockPosition, block.Position);
            if (!found || distance < best)
            {
                found = true;
                best = distance;
                nearest = block.Name;
            }
        }

        return nearest;
    }

    /// <summary>The world position of the head (the last block in holder order whose cell is bsDown), or the origin.</summary>
    public static Vector3 getCurrentDownBlockPosition(Block_State[,] logicMapBlockState)
    {
        GameObject? holder = GetBlockHolders();
        Vector3 position = Vector3.Zero;
        if (holder is null)
        {
            return position;
        }

        IReadOnlyList<GameObject> blocks = holder.Children;
        for (int i = 0; i < blocks.Count; i++)
        {
            GameObject block = blocks[i];
            if (CellStateOf(block, logicMapBlockState) == Block_State.bsDown)
            {
                position = block.Position;
            }
        }

        return position;
    }

    /// <summary>The name of the last block in holder order standing at that world position, or "".</summary>
    public static string GetBlockNameByWorldBlockPositionInBlockHolders(Vector3 worldPosition)
    {
        GameObject? holder = GetBlockHolders();
        string name = string.Empty;
        if (holder is null)
        {
            return name;
        }

        IReadOnlyList<GameObject> blocks = holder.Children;
        for (int i = 0; i < blocks.Count; i++)
        {
            GameObject block = blocks[i];
            if (IsSamePosition(block.Position, worldPosition))
            {
                name = block.Name;
            }
        }

        return name;
    }

    /// <summary>
    /// The block the stroke may go to that is nearest to the finger: the head itself, an
    /// uncovered neighbour of the right mode group within reach, or the cell just behind the head.
    /// With no candidate at all, the last block in holder order.
    /// </summary>
    public static string GetWorldBlockPositionNearestCanToBlockName(
        Vector3 worldBlockPosition,
        Block_State[,] logicMapBlockState,
        string[,] logicMapBlockEndState,
        bool modeChooseFlag,
        int oldMode,
        int newMode)
    {
        GameObject? holder = GetBlockHolders();
        if (holder is null)
        {
            return string.Empty;
        }

        Vector3 headPosition = getCurrentDownBlockPosition(logicMapBlockState);
        string headName = GetBlockNameByWorldBlockPositionInBlockHolders(headPosition);
        int[,] modes = CurrentModeSetting().blockModeArray;
        float reach = SSettings.blockDistance;

        IReadOnlyList<GameObject> blocks = holder.Children;
        string chosen = string.Empty;
        string last = string.Empty;
        float best = float.MaxValue;
        bool found = false;
        for (int i = 0; i < blocks.Count; i++)
        {
            GameObject block = blocks[i];
            last = block.Name;
            if (!BoardNames.TryParseBlockName(block.Name, out int r, out int c) || !IsInLogicGrid(logicMapBlockState, r, c))
            {
                continue;
            }

            Block_State state = logicMapBlockState[r, c];
            int mode = modes[r, c];
            Vector3 blockPosition = block.Position;
            float distanceFromHead = PlanarDistance(headPosition, blockPosition);
            if (distanceFromHead > reach)
            {
                continue;
            }

            bool candidate;
            if (state == Block_State.bsDrag)
            {
                candidate = string.Equals(logicMapBlockEndState[r, c], headName, StringComparison.Ordinal)
                    && (modeChooseFlag || (mode == oldMode && mode == newMode));
            }
            else if (BlockFamilies.MayReach(state))
            {
                candidate = state == Block_State.bsSwitch ? mode != oldMode : mode == newMode;
            }
            else
            {
                candidate = false;
            }

            if (!candidate)
            {
                continue;
            }

            float distanceFromFinger = PlanarDistance(worldBlockPosition, blockPosition);
            if (!found || distanceFromFinger < best)
            {
                found = true;
                best = distanceFromFinger;
                chosen = block.Name;
            }
        }

        return found ? chosen : last;
    }

    /// <summary>The mission kind of the second cell; the first is not used.</summary>
    public static Block_Type GetCurrentBlockType(int[] lastBlockPosition, int[] currentBlockPosition)
    {
        return (Block_Type)CurrentMapArray()[currentBlockPosition[0], currentBlockPosition[1]];
    }

    private static Block_State CellStateOf(GameObject block, Block_State[,] logicMapBlockState)
    {
        if (!BoardNames.TryParseBlockName(block.Name, out int r, out int c) || !IsInLogicGrid(logicMapBlockState, r, c))
        {
            return Block_State.bsNone;
        }

        return logicMapBlockState[r, c];
    }

    private static bool IsInLogicGrid(Block_State[,] grid, int r, int c) =>
        (uint)r < (uint)grid.GetLength(0) && (uint)c < (uint)grid.GetLength(1);
}
