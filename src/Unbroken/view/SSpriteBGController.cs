using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Platform;

namespace Unbroken.View;

/// <summary>Colours the board's background: the mission's colour for each new board, black once it is passed.</summary>
public sealed class SSpriteBGController : Component
{
    private GameObject? _spriteBG;

    public override void Start()
    {
        _spriteBG = Scene.Find("Sprite_BG");
        SEventManager.RegisterEvent(SEventManager.EVENT.PASS_CURRENT_MISSION, EventCallBackPassCurrentMissionUI);
    }

    public override void OnDestroy()
    {
        SEventManager.UnregisterEvent(SEventManager.EVENT.PASS_CURRENT_MISSION, EventCallBackPassCurrentMissionUI);
    }

    /// <summary>Sets the sprite's colour to an entry of the colour table.</summary>
    public void SetMapColor(int colorType, GameObject spriteBG)
    {
        Sprite? sprite = spriteBG.Sprite;
        if (sprite is not null)
        {
            sprite.Tint = SUtils.ToColor32(SSettings.colorArray[colorType]);
        }
    }

    /// <summary>The background colour of the mission being played.</summary>
    public void SetMapColorBySettings(GameObject spriteBG)
    {
        GameModeSetting mode = SUtils.CurrentModeSetting();
        SetMapColor(mode.mapColor, spriteBG);
    }

    public void EventCallBackPassCurrentMissionUI(SEventManager.EVENT ev, List<object> args)
    {
        if (_spriteBG is not null)
        {
            SetMapColor((int)Color_Type.ctBlack, _spriteBG);
        }
    }
}
