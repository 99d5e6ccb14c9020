using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.UI;

/// <summary>
/// The interface canvas, put together in code the way it would be laid out in an editor. The
/// canvas is 720 units high and at least 1000 wide, so everything scales with the window's height
/// or, in a narrow window, with its width; objects are anchored to the corners and the centre, so
/// a wider window only adds room at the sides. The names are the ones the panels look up.
/// <code>
/// Canvas             (the panels are drawn in this order)
///   Panel_PassMission  Text_Passed, Text_PassedMission ("25 / 80"), Text_AllPassed, Text_RunComplete, Button_Share,
///                      Button_PassMission (title and its lines above the board, buttons below it)
///   Panel_Tip          Image_Block, Text_Tip: a first meeting's tip, a card under the board
///   Panel_Missions     the mission map, over a dimmed screen, under the game panel's buttons:
///                      Image_Backdrop, Image_Card, Text_Title, Text_Note, Button_Close,
///                      Row_1 .. Row_8 (Image_Block, Text_Family: each run's family),
///                      Tile_1 .. Tile_80 (Text_Number); Tile_Daily (Text_Day: today's mission)
///                      in the card's header beside the title
///   Panel_Game         Button_Settings, Button_Share, Button_Hint, Button_Missions (top right, over
///                      the board's margin; drawn over the map, so Button_Missions closes it again)
///                      Text_Hint (the hint's one line when it could not help, under them)
///                      Text_BoardMission ("Mission 25", top left), Text_Message under it (a word
///                      about a day's or a coded mission: being made, refused)
///   Panel_Settings     a card in the middle over a dimmed screen:
///                      Button_Close, Button_Music, Button_Sound, Button_GroupMarks, Button_Feedback,
///                      Button_KeepLine, Button_ReducedMotion, Button_Left,
///                      Panel_Mission (Text_Mission, Image_MissionBack, Image_Mission), Button_Right,
///                      Button_MoreGame, Button_Help ("?")
///   Panel_End          the end card after the last mission: Text_Title, Text_Version, Text_Thanks,
///                      Text_BuiltWith, Text_Component_1 .., Button_Continue
///   Panel_Help         the help card, over everything: Text_Title, Button_Close, Text_Rule,
///                      Row_0 .. (Text_What, Text_Mouse, Text_Keys, Text_Pad), Text_HintLine, Text_Switches
///   Tooltip            Text_Tooltip: "Hint (H)" by the button hovered or focused, when it has a key
/// </code>
/// </summary>
public static class SGameCanvas
{
    public const string CanvasName = "Canvas";
    public const string GamePanelName = "Panel_Game";
    public const string PassMissionPanelName = "Panel_PassMission";
    public const string SettingsPanelName = "Panel_Settings";

    public const string ButtonSettingsName = "Button_Settings";
    public const string ButtonShareName = "Button_Share";
    public const string ButtonHintName = "Button_Hint";
    public const string ButtonMissionsName = "Button_Missions";
    public const string MissionsPanelName = "Panel_Missions";
    public const string MissionsVisual = "ui_missions";
    public const string TextHintName = "Text_Hint";
    public const string ButtonPassMissionName = "Button_PassMission";
    public const string ButtonCloseName = "Button_Close";
    public const string ButtonMusicName = "Button_Music";
    public const string ButtonSoundName = "Button_Sound";
    public const string ButtonLeftName = "Button_Left";
    public const string ButtonRightName = "Button_Right";
    public const string ButtonMoreGameName = "Button_MoreGame";
    public const string ButtonGroupMarksName = "Button_GroupMarks";
    public const string ButtonHelpName = "Button_Help";
    public const string MarksOnVisual = "ui_marks_on";
    public const string MarksOffVisual = "ui_marks_off";
    public const string ButtonFeedbackName = "Button_Feedback";
    public const string FeedbackOnVisual = "ui_feedback_on";
    public const string FeedbackOffVisual = "ui_feedback_off";
    public const string ButtonKeepLineName = "Button_KeepLine";
    public const string KeepLineOnVisual = "ui_keepline_on";
    public const string KeepLineOffVisual = "ui_keepline_off";
    public const string ButtonReducedMotionName = "Button_ReducedMotion";
    public const string MotionOnVisual = "ui_motion_on";
    public const string MotionOffVisual = "ui_motion_off";
    public const string PanelMissionName = "Panel_Mission";
    public const string ImageMissionPath = "Panel_Mission/Image_Mission";
    public const string TextMissionName = "Text_Mission";
    public const string TextAllPassedName = "Text_AllPassed";
    public const string TextRunCompleteName = "Text_RunComplete";
    public const string TipPanelName = "Panel_Tip";
    public const string ImageTipBlockName = "Image_Block";
    public const string TextTipName = "Text_Tip";
    public const string AllPassedText = "All 80 missions passed";

    public const string TextBoardMissionName = "Text_BoardMission";
    public const string TextPassedMissionName = "Text_PassedMission";
    public const string TextMessageName = "Text_Message";

    /// <summary>The narrowest the canvas gets, in canvas units.</summary>
    public const float MinimumCanvasWidth = 1000f;

    /// <summary>Name of the icon drawn on a button's body.</summary>
    public const string IconName = "Icon";

    public const string MusicName = "BGM";
    public const string ClickSoundName = "Button_Click";

    public const string MusicOnVisual = "ui_music_on";
    public const string MusicOffVisual = "ui_music_off";
    public const string SoundOnVisual = "ui_sound_on";
    public const string SoundOffVisual = "ui_sound_off";
    public const string HintVisual = "ui_hint";

    internal const string ButtonVisual = "ui_button";

    internal const string PanelVisual = "ui_panel";
    internal const string WhiteVisual = "white";

    // Calm colours that read over every mission's background: dark glass buttons with white
    // icons during play, a light card with dark ink for the settings.
    internal static readonly Color32 PlayBody = new(16, 20, 28, 110);
    internal static readonly Color32 PlayIcon = new(255, 255, 255, 240);
    private static readonly Color32 BoardLabelInk = new(255, 255, 255, 170);
    internal static readonly Color32 Backdrop = new(8, 10, 16, 150);
    internal static readonly Color32 Card = new(248, 249, 251, 255);
    internal static readonly Color32 CardBody = new(228, 232, 238, 255);
    internal static readonly Color32 Ink = new(46, 52, 66, 255);
    internal static readonly Color32 SoftInk = new(104, 112, 128, 255);
    internal static readonly Color32 Track = new(220, 224, 232, 255);
    internal static readonly Color32 Accent = new(70, 156, 168, 255);
    private static readonly Color32 ContinueBody = new(255, 255, 255, 235);
    private static readonly Color32 PassedBody = new(255, 255, 255, 46);
    private static readonly Color32 TipBody = new(16, 20, 28, 200);

    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 BottomMiddle = new(0.5f, 1f);
    private static readonly Vector2 TopMiddle = new(0.5f, 0f);

    /// <summary>
    /// Builds the canvas and its panels. The mission-passed panel's component is created before
    /// the game panel's: both set the Settings button's visibility when they wake (hidden, then
    /// shown), and the button must be on screen at launch.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        GameObject canvas = scene.CreateObject(CanvasName);
        // Wide enough for the title between the top corners' buttons and for the settings card
        // with room round it: narrower windows (portrait ones) scale the whole interface down.
        canvas.AddComponent<Canvas>().MinimumWidth = MinimumCanvasWidth;

        // Drawn in this order: the map comes under the game panel's buttons, so the button that
        // opened it stays on top to close it again.
        GameObject passed = BuildPassMissionPanel(scene, canvas);
        BuildTipPanel(scene, canvas);
        SUIMissionsPanel.Build(scene, canvas);
        SUIDailyTile.Build(scene, canvas);
        GameObject game = BuildGamePanel(scene, canvas);
        GameObject settings = BuildSettingsPanel(scene, canvas);
        SUIEndPanel.Build(scene, canvas);
        SUIHelpPanel.Build(scene, canvas);
        SUITooltip.Build(scene, canvas);

        passed.AddComponent<SUIPassMissionPanel>();
        game.AddComponent<SUIGamePanel>();
        settings.AddComponent<SUISettingsPanel>();
        // On the canvas, not on its own card: a hidden card's components get no frames.
        canvas.AddComponent<SUITipPanel>();
        canvas.AddComponent<SUIKeyControl>();
        canvas.AddComponent<SUIMissionLabels>();
        canvas.AddComponent<SUIMissionsPanel>();
        canvas.AddComponent<SUIDailyTile>();
        canvas.AddComponent<SUIEndPanel>();
        canvas.AddComponent<SUIHelpPanel>();
        canvas.AddComponent<SUITooltip>();
    }

    private static GameObject BuildGamePanel(Scene scene, GameObject canvas)
    {
        GameObject panel = Panel(scene, canvas, GamePanelName);
        // The one corner nothing else uses: which mission this board is.
        GameObject boardMission = Text(scene, panel, TextBoardMissionName, "", 24f, BoardLabelInk, TopLeft, TopLeft, new Vector2(28f, 26f), new Vector2(200f, 34f));
        boardMission.GetComponent<UIText>()!.Align = TextAlign.Left;

        // Under it, a few seconds' word about a mission from outside (being made, refused).
        GameObject message = Text(scene, panel, TextMessageName, string.Empty, 20f, BoardLabelInk, TopLeft, TopLeft, new Vector2(28f, 62f), new Vector2(560f, 30f));
        message.GetComponent<UIText>()!.Align = TextAlign.Left;
        message.SetActive(false);
        IconButton(scene, panel, ButtonSettingsName, "ui_settings", TopRight, TopRight, new Vector2(-24f, 24f), 72f, PlayBody, PlayIcon);
        IconButton(scene, panel, ButtonShareName, "ui_share", TopRight, TopRight, new Vector2(-112f, 24f), 72f, PlayBody, PlayIcon);
        IconButton(scene, panel, ButtonHintName, HintVisual, TopRight, TopRight, new Vector2(-200f, 24f), 72f, PlayBody, PlayIcon);
        IconButton(scene, panel, ButtonMissionsName, MissionsVisual, TopRight, TopRight, new Vector2(-288f, 24f), 72f, PlayBody, PlayIcon);
        GameObject hintLine = Text(scene, panel, TextHintName, string.Empty, 22f, PlayIcon, TopRight, TopRight, new Vector2(-24f, 104f), new Vector2(400f, 32f));
        hintLine.GetComponent<UIText>()!.Align = TextAlign.Right;
        hintLine.SetActive(false);
        return panel;
    }

    private static GameObject BuildPassMissionPanel(Scene scene, GameObject canvas)
    {
        GameObject panel = Panel(scene, canvas, PassMissionPanelName);
        // The title and its two lines keep to the band above the tallest board (six rows).
        Text(scene, panel, "Text_Passed", "Mission passed", 42f, Color32.White, TopMiddle, TopMiddle, new Vector2(0f, 16f), new Vector2(400f, 50f));
        Text(scene, panel, TextPassedMissionName, "", 22f, PlayIcon, TopMiddle, TopMiddle, new Vector2(0f, 66f), new Vector2(200f, 26f));
        Text(scene, panel, TextAllPassedName, AllPassedText, 22f, Color32.White, TopMiddle, TopMiddle, new Vector2(0f, 92f), new Vector2(400f, 24f));
        // In the same place, after the last mission of a run: the run is complete, and what comes next.
        Text(scene, panel, TextRunCompleteName, "", 21f, Color32.White, TopMiddle, TopMiddle, new Vector2(0f, 92f), new Vector2(600f, 24f)).SetActive(false);

        // Under the board, in the band the board always leaves free: continue in the middle,
        // share beside it.
        IconButton(scene, panel, ButtonShareName, "ui_share", BottomMiddle, BottomMiddle, new Vector2(-58f, -26f), 72f, PassedBody, PlayIcon);
        IconButton(scene, panel, ButtonPassMissionName, "ui_continue", BottomMiddle, BottomMiddle, new Vector2(54f, -18f), 88f, ContinueBody, Ink);
        return panel;
    }

    // Under the board, in the band it always leaves free; the whole card is the button that
    // puts it away. Drawn before the settings card, which covers it.
    private static void BuildTipPanel(Scene scene, GameObject canvas)
    {
        GameObject panel = Place(scene, canvas, TipPanelName, BottomMiddle, BottomMiddle, new Vector2(0f, -14f), new Vector2(820f, 76f));
        Image(panel, PanelVisual, TipBody);
        panel.AddComponent<UIButton>();
        GameObject block = Place(scene, panel, ImageTipBlockName, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(56f, 56f));
        Image(block, "btBlock_Normal", Color32.White).BlocksPointer = false;
        GameObject text = Text(scene, panel, TextTipName, "", 19f, PlayIcon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(722f, 60f));
        text.GetComponent<UIText>()!.Align = TextAlign.Left;
        panel.SetActive(false);
    }

    private static GameObject BuildSettingsPanel(Scene scene, GameObject canvas)
    {
        GameObject panel = Panel(scene, canvas, SettingsPanelName);

        GameObject backdrop = scene.CreateObject("Image_Backdrop", panel);
        backdrop.AddComponent<UIRect>().FillParent();
        Image(backdrop, WhiteVisual, Backdrop);

        // Taller than wide: two rows of switches, the missions, more games.
        RoundedCard(scene, panel, "Image_Card", new Vector2(520f, 650f), Card);

        Text(scene, panel, "Text_Title", "Settings", 40f, Ink, Middle, Middle, new Vector2(0f, -270f), new Vector2(240f, 60f));
        IconButton(scene, panel, ButtonCloseName, "ui_close", Middle, Middle, new Vector2(205f, -270f), 60f, CardBody, Ink);

        // The switches in two rows, each with its name under it.
        IconButton(scene, panel, ButtonMusicName, MusicOnVisual, Middle, Middle, new Vector2(-195f, -165f), 96f, CardBody, Ink);
        IconButton(scene, panel, ButtonSoundName, SoundOnVisual, Middle, Middle, new Vector2(-65f, -165f), 96f, CardBody, Ink);
        IconButton(scene, panel, ButtonGroupMarksName, MarksOnVisual, Middle, Middle, new Vector2(65f, -165f), 96f, CardBody, Ink);
        IconButton(scene, panel, ButtonFeedbackName, FeedbackOffVisual, Middle, Middle, new Vector2(195f, -165f), 96f, CardBody, Ink);
        Text(scene, panel, "Text_Music", "Music", 21f, SoftInk, Middle, Middle, new Vector2(-195f, -94f), new Vector2(126f, 32f));
        Text(scene, panel, "Text_Sound", "Sound", 21f, SoftInk, Middle, Middle, new Vector2(-65f, -94f), new Vector2(126f, 32f));
        Text(scene, panel, "Text_GroupMarks", "Group marks", 21f, SoftInk, Middle, Middle, new Vector2(65f, -94f), new Vector2(126f, 32f));
        Text(scene, panel, "Text_Feedback", "Feedback", 21f, SoftInk, Middle, Middle, new Vector2(195f, -94f), new Vector2(126f, 32f));
        // The second row keeps to the card's sides: its middle lies over the board's middle row,
        // where a press must meet the card and nothing else.
        IconButton(scene, panel, ButtonKeepLineName, KeepLineOffVisual, Middle, Middle, new Vector2(-180f, -10f), 96f, CardBody, Ink);
        IconButton(scene, panel, ButtonReducedMotionName, MotionOffVisual, Middle, Middle, new Vector2(180f, -10f), 96f, CardBody, Ink);
        Text(scene, panel, "Text_KeepLine", "Keep the line", 21f, SoftInk, Middle, Middle, new Vector2(-165f, 61f), new Vector2(170f, 32f));
        Text(scene, panel, "Text_ReducedMotion", "Reduced motion", 21f, SoftInk, Middle, Middle, new Vector2(165f, 61f), new Vector2(170f, 32f));

        IconButton(scene, panel, ButtonLeftName, "ui_prev", Middle, Middle, new Vector2(-200f, 150f), 72f, CardBody, Ink);
        GameObject mission = Place(scene, panel, PanelMissionName, Middle, Middle, new Vector2(0f, 150f), new Vector2(280f, 88f));
        Text(scene, mission, TextMissionName, "Mission 1 / 80", 28f, Ink, TopMiddle, TopMiddle, new Vector2(0f, 4f), new Vector2(280f, 40f));
        // The bar keeps the proportions of its art (512 x 48) so its round ends stay round.
        GameObject track = Place(scene, mission, "Image_MissionBack", BottomMiddle, BottomMiddle, new Vector2(0f, -8f), new Vector2(280f, 26f));
        Image(track, "ui_progress_bg", Track);
        GameObject fill = Place(scene, mission, "Image_Mission", BottomMiddle, BottomMiddle, new Vector2(0f, -8f), new Vector2(280f, 26f));
        Image(fill, "ui_progress_fill", Accent).FillDirection = FillDirection.LeftToRight;
        IconButton(scene, panel, ButtonRightName, "ui_next", Middle, Middle, new Vector2(200f, 150f), 72f, CardBody, Ink);

        IconButton(scene, panel, ButtonMoreGameName, "ui_more_games", Middle, Middle, new Vector2(-84f, 262f), 64f, CardBody, Ink);
        GameObject moreLabel = Text(scene, panel, "Text_MoreGame", "More games", 26f, Ink, Middle, new Vector2(0f, 0.5f), new Vector2(-38f, 262f), new Vector2(200f, 40f));
        moreLabel.GetComponent<UIText>()!.Align = TextAlign.Left;

        // The help card's button: a question mark on the card's other top corner, last in the
        // focus ring's round.
        GameObject help = Place(scene, panel, ButtonHelpName, Middle, Middle, new Vector2(-205f, -270f), new Vector2(60f, 60f));
        Image(help, ButtonVisual, CardBody);
        help.AddComponent<UIButton>();
        GameObject mark = scene.CreateObject("Text_Label", help);
        mark.AddComponent<UIRect>().FillParent();
        UIText markText = mark.AddComponent<UIText>();
        markText.Text = "?";
        markText.FontSize = 42f;
        markText.Color = Ink;

        panel.SetActive(false);
        return panel;
    }

    /// <summary>A rounded card of any size, centred; the renderer keeps its corners round at every size.</summary>
    private static void RoundedCard(Scene scene, GameObject parent, string name, Vector2 size, Color32 tint)
    {
        GameObject card = Place(scene, parent, name, Middle, Middle, Vector2.Zero, size);
        Image(card, PanelVisual, tint);
    }

    private static GameObject Panel(Scene scene, GameObject parent, string name)
    {
        GameObject panel = scene.CreateObject(name, parent);
        panel.AddComponent<UIRect>().FillParent();
        return panel;
    }

    internal static GameObject Place(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        GameObject obj = scene.CreateObject(name, parent);
        UIRect rect = obj.AddComponent<UIRect>();
        rect.Anchor = anchor;
        rect.Pivot = pivot;
        rect.Offset = offset;
        rect.Size = size;
        return obj;
    }

    internal static UIImage Image(GameObject obj, string visual, Color32 tint)
    {
        UIImage image = obj.AddComponent<UIImage>();
        image.VisualId = visual;
        image.Tint = tint;
        return image;
    }

    internal static GameObject Text(Scene scene, GameObject parent, string name, string text, float size, Color32 color,
        Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 rectSize)
    {
        GameObject obj = Place(scene, parent, name, anchor, pivot, offset, rectSize);
        UIText label = obj.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return obj;
    }

    /// <summary>A square button: a rounded body that takes the presses, with its icon on top.</summary>
    internal static GameObject IconButton(Scene scene, GameObject parent, string name, string icon,
        Vector2 anchor, Vector2 pivot, Vector2 offset, float side, Color32 bodyTint, Color32 iconTint)
    {
        GameObject button = Place(scene, parent, name, anchor, pivot, offset, new Vector2(side, side));
        Image(button, ButtonVisual, bodyTint);
        button.AddComponent<UIButton>();

        GameObject iconObject = scene.CreateObject(IconName, button);
        iconObject.AddComponent<UIRect>().FillParent();
        Image(iconObject, icon, iconTint);
        iconObject.AddComponent<SUIButtonLook>();
        return button;
    }
}
