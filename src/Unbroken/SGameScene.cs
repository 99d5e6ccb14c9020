using System.Numerics;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Media;
using Unbroken.Platform;
using Unbroken.UI;
using Unbroken.View;

namespace Unbroken;

/// <summary>
/// The game's scene, put together in code the way it would be laid out in an editor: camera,
/// background, the two board holders with their 78 cell markers, the block template, the start
/// hint, the audio manager and the manager object. The names and paths here are the ones the
/// game's code looks up at run time.
/// </summary>
public static class SGameScene
{
    /// <summary>World distance between neighbouring cells (twice the board shift of 0.6).</summary>
    public const float BlockPitch = 1.2f;

    /// <summary>Half the visible height the camera is authored with; narrow screens get more.</summary>
    public const float CameraOrthographicSize = 5.4f;

    /// <summary>Visual of the background sprite: a plain white shape the tint colours.</summary>
    public const string BackgroundVisual = "bg";

    /// <summary>Visual of the start hint drawn over the start block.</summary>
    public const string StartRemindVisual = "hint";

    /// <summary>Name of the start hint object.</summary>
    public const string StartRemindName = "Sprite_StartRemind";

    /// <summary>Name of the object that draws a hint's ghost path.</summary>
    public const string HintPathName = "Sprite_HintPath";

    /// <summary>Draw layers, back to front.</summary>
    public const int BackgroundOrder = -100;
    public const int BlockOrder = 0;
    public const int HintPathOrder = 5;
    public const int StartRemindOrder = 10;

    // Column 7 and the line between rows 3 and 4 sit at the world origin, so the shifts applied
    // when a board is built centre every board on the screen.
    private const float CentreColumn = 7f;
    private const float CentreRow = 3.5f;

    // Big enough to cover the view of any window shape the camera fit allows.
    private static readonly Vector2 BackgroundSize = new(80f, 48f);

    /// <summary>The world position of the marker of cell (row, col).</summary>
    public static Vector3 MarkerPosition(int row, int col) =>
        new((col - CentreColumn) * BlockPitch, (row - CentreRow) * BlockPitch, 0f);

    /// <summary>
    /// Builds the scene. The manager object comes after the objects it reaches at start, and its
    /// logic component before its game manager, whose start needs the board grids to exist.
    /// </summary>
    public static void Build(Scene scene)
    {
        GameObject camera = scene.CreateObject("Main Camera");
        camera.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = CameraOrthographicSize;
        camera.AddComponent<SGameCamera>();

        GameObject background = scene.CreateObject("Sprite_BG");
        background.Sprite = new Sprite(BackgroundVisual, BackgroundSize, BackgroundOrder);
        background.AddComponent<SSpriteBGController>();

        GameObject holders = scene.CreateObject("Holders");
        scene.CreateObject("BlockHolders", holders);
        GameObject markers = scene.CreateObject("BlockBGHolders", holders);
        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                GameObject marker = scene.CreateObject(BoardNames.BlockName(r, c), markers);
                marker.Position = MarkerPosition(r, c);
            }
        }

        GameObject startRemind = scene.CreateObject(StartRemindName);
        startRemind.Sprite = new Sprite(StartRemindVisual, new Vector2(BlockPitch, BlockPitch), StartRemindOrder);
        startRemind.SetActive(false);
        startRemind.AddComponent<SStartRemindController>();

        GameObject audio = scene.CreateObject("AudioManager");
        audio.AddComponent<SAudioManager>();

        GameObject manager = scene.CreateObject("GameManager");
        SLogicManager logic = manager.AddComponent<SLogicManager>();
        logic.blockTemplate = BlockTemplate;
        manager.AddComponent<SGameManager>();
        manager.AddComponent<SKeyboardFinger>();
        manager.AddComponent<SBoardFeel>();
        manager.AddComponent<SHintManager>();

        // After the hint's manager, so a hint taken up in a frame is drawn in that same frame.
        GameObject hintPath = scene.CreateObject(HintPathName);
        hintPath.AddComponent<SHintPathController>();

        SGameCanvas.Build(scene);
    }

    /// <summary>
    /// The block: a touch area the size of a cell, its controller, and one hidden child visual
    /// per block kind (none for the empty kind), each a sprite named and drawn after that kind.
    /// </summary>
    public static ObjectTemplate BlockTemplate { get; } = new("Block", BuildBlock);

    private static void BuildBlock(GameObject block)
    {
        var cell = new Vector2(BlockPitch, BlockPitch);
        block.HitBox = new HitBox(cell);
        foreach (Block_Type kind in Enum.GetValues<Block_Type>())
        {
            if (kind == Block_Type.btBlock_None)
            {
                continue;
            }

            string name = BoardNames.TypeName(kind);
            GameObject visual = block.Scene.CreateObject(name, block);
            visual.Sprite = new Sprite(name, cell, BlockOrder);
            visual.SetActive(false);
        }

        block.AddComponent<SBlockController>();
    }
}
