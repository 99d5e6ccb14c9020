using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Platform;

namespace Unbroken.Logic;

/// <summary>
/// Board look-ups shared by the puzzle logic and the board view. Nothing is cached between calls:
/// every look-up goes through the scene, so it always sees the board as it is now.
/// </summary>
public static partial class SUtils
{
    private const string BlockHoldersPath = "Holders/BlockHolders";
    private const string BlockBGHoldersPath = "Holders/BlockBGHolders";

    // Squared three-dimensional distance under which two world positions count as one.
    private const float SamePositionEpsilonSquared = 9.99999944e-11f;

    // one per game: games run side by side (tests) each have their own (see GameContext).
    private static readonly GameSlot<Scene> _sceneSlot = new();

    private static Scene? _scene
    {
        get => _sceneSlot.Value;
        set => _sceneSlot.Value = value;
    }

    /// <summary>The scene the look-ups search; set by the logic manager when it is created.</summary>
    public static Scene? scene
    {
        get => _scene;
        set => _scene = value;
    }

    public static GameObject? GetBlockHolders() => _scene?.Find(BlockHoldersPath);

    public static GameObject? GetBlockBGHolders() => _scene?.Find(BlockBGHoldersPath);

    /// <summary>The block of that name under the block holder, shown or hidden; none for a cell without a block.</summary>
    public static GameObject? GetBlockByName(string blockName) => FindChild(GetBlockHolders(), blockName);

    public static GameObject? GetBlockByLogicPositionInBlockHolders(int horizontalIndex, int verticalIndex) =>
        FindChild(GetBlockHolders(), BoardNames.BlockName(horizontalIndex, verticalIndex));

    public static GameObject? GetBlockByLogicPositionInBlockBGHolders(int horizontalIndex, int verticalIndex) =>
        FindChild(GetBlockBGHolders(), BoardNames.BlockName(horizontalIndex, verticalIndex));

    /// <summary>Hides the background marker of a cell.</summary>
    public static void ProcessBlockActivity(int horizontalIndex, int verticalIndex)
    {
        GetBlockByLogicPositionInBlockBGHolders(horizontalIndex, verticalIndex)?.SetActive(false);
    }

    /// <summary>Row and column of a block name such as Block_3_10, as a new two-element array.</summary>
    public static int[] GetLogicPosByName(string blockName) => ReadLogicPosByName(blockName, new int[2]);

    /// <summary>
    /// Row and column of a block name written into <paramref name="into"/> (two elements), which is
    /// returned: the stroke's steps reuse arrays of their own instead of making one per step.
    /// </summary>
    public static int[] ReadLogicPosByName(string blockName, int[] into)
    {
        BoardNames.TryParseBlockName(blockName, out into[0], out into[1]);
        return into;
    }

    /// <summary>The name of the last start cell of the current mission in row-major order, or "".</summary>
    public static string GetStartBlockName()
    {
        int[,] map = CurrentMapArray();
        string name = string.Empty;
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                if (map[r, c] == (int)Block_Type.btBlock_Start)
                {
                    name = BoardNames.BlockName(r, c);
                }
            }
        }

        return name;
    }

    /// <summary>The name of the first cell of the current mission holding that kind, or "".</summary>
    public static string GetBlockNameByBlockType(Block_Type blockType)
    {
        int[,] map = CurrentMapArray();
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                if (map[r, c] == (int)blockType)
                {
                    return BoardNames.BlockName(r, c);
                }
            }
        }

        return string.Empty;
    }

    public static void SetBlockActiveIsFalse(string blockName) => GetBlockByName(blockName)?.SetActive(false);

    public static void SetBlockActiveIsTrue(string blockName) => GetBlockByName(blockName)?.SetActive(true);

    /// <summary>
    /// Tints the object's sprite with an entry of the colour table, rounded to whole bytes the way
    /// the renderer stores colours (halves go to the even neighbour).
    /// </summary>
    public static void SetBlockColor(Color_Type colorType, GameObject blockObject)
    {
        Sprite? sprite = blockObject.Sprite;
        if (sprite is null)
        {
            return;
        }

        sprite.Tint = ToColor32(SSettings.colorArray[(int)colorType]);
    }

    /// <summary>A colour of the table as 8-bit channels: clamped to 0..1, times 255, rounded half to even.</summary>
    public static Color32 ToColor32(Vector4 color) =>
        new(ToByte(color.X), ToByte(color.Y), ToByte(color.Z), ToByte(color.W));

    public static bool GetBlockTypeIsDirection(Block_Type blockType) => BlockFamilies.FamilyOf(blockType) == BlockFamily.Arrow;

    public static bool GetBlockTypeIsMore(Block_Type blockType) => BlockFamilies.FamilyOf(blockType) == BlockFamily.More;

    public static bool GetBlockTypeIsActive(Block_Type blockType) => BlockFamilies.FamilyOf(blockType) == BlockFamily.Active;

    public static bool GetBlockTypeIsCancel(Block_Type blockType) => BlockFamilies.FamilyOf(blockType) == BlockFamily.Cancel;

    public static bool GetBlockTypeIsSwitch(Block_Type blockType) => BlockFamilies.FamilyOf(blockType) == BlockFamily.Switch;

    /// <summary>The catalogue key of the mission being played, formed afresh at each use.</summary>
    public static string CurrentMissionKey() => BoardNames.MissionKey(SGameManager.Instance.currentMission);

    /// <summary>The block-kind grid of the mission being played.</summary>
    public static int[,] CurrentMapArray() => SGuestMission.Map?.mapArray ?? SSettings.missionConfig[CurrentMissionKey()].mapArray;

    /// <summary>Header, colour and mode grids of the mission being played.</summary>
    public static GameModeSetting CurrentModeSetting() => SGuestMission.Mode ?? SSettings.mapConfig[CurrentMissionKey()];

    /// <summary>The distance between two world positions in x and y only.</summary>
    public static float PlanarDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dy = a.Y - b.Y;
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>Two world positions are one when they are less than 0.00001 apart.</summary>
    public static bool IsSamePosition(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SamePositionEpsilonSquared;

    private static GameObject? FindChild(GameObject? holder, string name)
    {
        if (holder is null || string.IsNullOrEmpty(name))
        {
            return null;
        }

        IReadOnlyList<GameObject> children = holder.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    private static byte ToByte(float channel)
    {
        float clamped = Math.Clamp(channel, 0f, 1f);
        return (byte)MathF.Round(clamped * 255f, MidpointRounding.ToEven);
    }
}
