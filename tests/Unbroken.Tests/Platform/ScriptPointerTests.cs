/*
 * Checks that a script can click a canvas button by its path, without knowing coordinates. Click
 * presses and reports whether it found a shown target; Up releases, and the click is counted once
 * frames have processed both.
 */
using System.Numerics;
using Unbroken.Platform;

namespace Unbroken.Tests.Platform;

public class ScriptPointerTests
{
    [Fact]
    public void AScriptedClickPressesTheCentreOfAShownButtonUnderTheCanvas()
    {
        var clicks = 0;
        var host = new HeadlessHost(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = scene.CreateObject("Panel_Game", canvas);
            var button = scene.CreateObject("Button_Settings", panel);
            var rect = button.AddComponent<UIRect>();
            // Anchor and pivot share a corner of the canvas, so the button's centre lies 40 units
            // inward on each axis, away from the anchor point.
            rect.Anchor = new Vector2(1, 0);
            rect.Pivot = new Vector2(1, 0);
            rect.Size = new Vector2(80, 80);
            button.AddComponent<UIButton>().AddListener(() => clicks++);
            var hidden = scene.CreateObject("Panel_Settings", canvas);
            scene.CreateObject("Button_Close", hidden).AddComponent<UIButton>();
            hidden.SetActive(false);
        });
        var pointer = new EngineScriptPointer(host.Engine);

        Assert.True(pointer.Click("Panel_Game/Button_Settings"));
        host.RunFrame();
        pointer.Up();
        host.RunFrame();

        Assert.Equal(1, clicks);
        // This button exists, but its panel is hidden, so the press is refused just as for a
        // missing path.
        Assert.False(pointer.Click("Panel_Settings/Button_Close"));
        Assert.False(pointer.Click("Panel_Game/Missing"));
    }
}
