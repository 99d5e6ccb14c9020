using Unbroken.Data;
using Unbroken.Logic;

namespace Unbroken.Tests.Data;

[Flags]
public enum Family
{
    None = 0,
    Disabled = 1,
    KeyLock = 2,
    Arrow = 4,
    More = 8,
    Active = 16,
    Cancel = 32,
    Switch = 64,
}

/// <summary>Read-only view of one catalogue mission for the data tests.</summary>
public sealed class MissionBoard
{
    private MissionBoard(int number)
    {
        Number = number;
        Mode = SSettings.mapConfig["Mission_" + number];
        Map = SSettings.missionConfig["Mission_" + number];
    }

    public int Number { get; }

    public GameModeSetting Mode { get; }

    public MapSetting Map { get; }

    public static MissionBoard Of(int number) => new(number);

    public static bool IsArrow(Block_Type k) => BlockFamilies.FamilyOf(k) == BlockFamily.Arrow;

    public static bool IsMore(Block_Type k) => BlockFamilies.FamilyOf(k) == BlockFamily.More;

    public static bool IsActive(Block_Type k) => BlockFamilies.FamilyOf(k) == BlockFamily.Active;

    public static bool IsCancel(Block_Type k) => BlockFamilies.FamilyOf(k) == BlockFamily.Cancel;

    public static bool IsSwitch(Block_Type k) => BlockFamilies.FamilyOf(k) == BlockFamily.Switch;

    /// <summary>Start and normal blocks: the ones the stroke simply passes.</summary>
    public static bool IsPlain(Block_Type k) => k is Block_Type.btBlock_Start or Block_Type.btBlock_Normal;

    public int Kind(int r, int c) => Inside(r, c) ? Map.mapArray[r, c] : 0;

    public Block_Type KindOf(int r, int c) => (Block_Type)Kind(r, c);

    public int Colour(int r, int c) => Mode.blockColorArray[r, c];

    public int Group(int r, int c) => Inside(r, c) ? Mode.blockModeArray[r, c] : 0;

    public static bool OnField(int r, int c) => r >= 1 && r <= 6 && c >= 1 && c <= 13;

    private static bool Inside(int r, int c) => r >= 0 && r < 7 && c >= 0 && c < 15;

    public IEnumerable<(int Row, int Col)> Blocks()
    {
        for (int r = 0; r < 7; r++)
        {
            for (int c = 0; c < 15; c++)
            {
                if (Map.mapArray[r, c] != 0)
                {
                    yield return (r, c);
                }
            }
        }
    }

    public IEnumerable<(int Row, int Col)> CellsOf(Func<Block_Type, bool> test) => Blocks().Where(p => test(KindOf(p.Row, p.Col)));

    public Family Families()
    {
        Family f = Family.None;
        foreach ((int r, int c) in Blocks())
        {
            Block_Type k = KindOf(r, c);
            f |= k switch
            {
                Block_Type.btBlock_Disable => Family.Disabled,
                Block_Type.btBlock_Key or Block_Type.btBlock_Lock => Family.KeyLock,
                _ when IsArrow(k) => Family.Arrow,
                _ when IsMore(k) => Family.More,
                _ when IsActive(k) => Family.Active,
                _ when IsCancel(k) => Family.Cancel,
                _ when IsSwitch(k) => Family.Switch,
                _ => Family.None,
            };
        }

        return f;
    }

    /// <summary>Target offsets (row, column) of an active kind, in the order they are handled.</summary>
    public static (int Dr, int Dc)[] ActiveTargets(Block_Type k) => k switch
    {
        Block_Type.btBlock_Active_Up => [(1, 0)],
        Block_Type.btBlock_Active_Down => [(-1, 0)],
        Block_Type.btBlock_Active_Left => [(0, -1)],
        Block_Type.btBlock_Active_Right => [(0, 1)],
        Block_Type.btBlock_Active_Up_Right => [(1, 0), (1, 1)],
        Block_Type.btBlock_Active_UpAndRight => [(1, 0), (0, 1)],
        Block_Type.btBlock_Active_Down_Left => [(-1, 0), (-1, -1)],
        Block_Type.btBlock_Active_Down_Right => [(-1, 0), (-1, 1)],
        Block_Type.btBlock_Active_DownAndLeft => [(-1, 0), (0, -1)],
        Block_Type.btBlock_Active_Left_Down => [(0, -1), (-1, -1)],
        Block_Type.btBlock_Active_More_Type_1 => [(1, 0), (1, 1), (1, -1), (-1, 0), (-1, 1), (-1, -1), (0, -1)],
        Block_Type.btBlock_Active_More_Type_2 => [(1, 0), (1, 1), (0, 1)],
        Block_Type.btBlock_Active_More_Type_3 => [(1, 0), (1, 1), (1, -1)],
        _ => [],
    };

    public static (int Dr, int Dc)[] CancelTargets(Block_Type k) => k switch
    {
        Block_Type.btBlock_Cancel_Left_Right => [(0, -1), (0, 1)],
        Block_Type.btBlock_Cancel_Up_Down => [(-1, 0), (1, 0)],
        Block_Type.btBlock_Cancel_Up_Left => [(1, 0), (0, -1)],
        Block_Type.btBlock_Cancel_Up_Right => [(1, 0), (0, 1)],
        Block_Type.btBlock_Cancel_Down_Left => [(-1, 0), (0, -1)],
        Block_Type.btBlock_Cancel_Down_Right => [(-1, 0), (0, 1)],
        _ => [],
    };

    /// <summary>Entry and exit offsets of an arrow kind: the stroke comes from entry and goes on to exit.</summary>
    public static ((int Dr, int Dc) Entry, (int Dr, int Dc) Exit) ArrowCells(Block_Type k)
    {
        (int, int) up = (1, 0), down = (-1, 0), left = (0, -1), right = (0, 1);
        static (int, int) Back((int Dr, int Dc) d) => (-d.Dr, -d.Dc);
        ((int, int) move, (int, int) leave) = k switch
        {
            Block_Type.btBlock_Arrow_Up => (up, up),
            Block_Type.btBlock_Arrow_Down => (down, down),
            Block_Type.btBlock_Arrow_Left => (left, left),
            Block_Type.btBlock_Arrow_Right => (right, right),
            Block_Type.btBlock_Arrow_Up_Left => (up, left),
            Block_Type.btBlock_Arrow_Up_Right => (up, right),
            Block_Type.btBlock_Arrow_Down_Left => (down, left),
            Block_Type.btBlock_Arrow_Down_Right => (down, right),
            Block_Type.btBlock_Arrow_Left_Up => (left, up),
            Block_Type.btBlock_Arrow_Left_Down => (left, down),
            Block_Type.btBlock_Arrow_Right_Up => (right, up),
            Block_Type.btBlock_Arrow_Right_Down => (right, down),
            _ => throw new ArgumentOutOfRangeException(nameof(k)),
        };
        return (Back(move), leave);
    }

    public static readonly (int Dr, int Dc)[] Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];
}
