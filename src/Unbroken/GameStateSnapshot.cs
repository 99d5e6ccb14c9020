using System.Text.Json;
using Unbroken.Data;
using Unbroken.Flow;
using Unbroken.Logic;
using Unbroken.Media;
using Unbroken.Platform;
using Unbroken.UI;
using Unbroken.View;

namespace Unbroken;

/// <summary>
/// The game's fields of the state snapshot a host writes on request: the flow, the player's
/// data, the stroke's modes, the background colour and every block of the board, with enum
/// values written by name.
/// </summary>
public static class GameStateSnapshot
{
    /// <summary>Writes the game's properties into the snapshot object the host has opened.</summary>
    public static void Write(Utf8JsonWriter w, Engine engine)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(engine);

        SGameManager? game = SGameManager.InstanceOrNull;
        if (game is not null && game.Engine != engine)
        {
            game = null;
        }

        SLogicManager? logic = game?.GameObject.GetComponent<SLogicManager>();
        SPlayerData data = SPlayerData.Instance;

        w.WriteString("gameState", (game?.currentState ?? GameState.Invaild).ToString());
        w.WriteNumber("currentMission", game?.currentMission ?? data.currentMission);
        w.WriteNumber("maxMission", data.maxMission);
        w.WriteBoolean("musicOn", data.isMusicOn);
        w.WriteBoolean("soundOn", data.isSoundOn);
        w.WriteNumber("oldMode", logic?.oldMode ?? 1);
        w.WriteNumber("newMode", logic?.newMode ?? 1);
        w.WriteBoolean("modeChooseFlag", logic?.modeChooseFlag ?? false);

        w.WritePropertyName("background");
        WriteColor(w, engine.Scene.Find("Sprite_BG")?.Sprite?.Tint ?? default);

        w.WritePropertyName("cells");
        w.WriteStartArray();
        if (game is not null && logic is not null)
        {
            WriteCells(w, engine.Scene, logic);
        }

        w.WriteEndArray();
        WriteHint(w, game is null ? null : SHintManager.Instance);

        // The family of the first-meeting tip on screen, or "".
        SUITipPanel? tip = SUITipPanel.Instance;
        w.WriteString("tip", tip is not null && tip.Engine == engine ? tip.shownFamily : "");
        WriteDaily(w);
    }

    // While a day's mission is played: {"date": "2027-01-04", "passed": bool, "streak": days in a row}; else null.
    private static void WriteDaily(Utf8JsonWriter w)
    {
        w.WritePropertyName("daily");
        if (SGuestMission.Day is not DateOnly day)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WriteString("date", Solver.Daily.DailyMission.DateText(day));
        w.WriteBoolean("passed", SDailyRecord.IsPassed(day));
        w.WriteNumber("streak", SDailyRecord.Streak(day));
        w.WriteEndObject();
    }

    // The ghost path on screen: {"stepBackTo": [row, col] or null, "next": [[row, col], ...]}, or null.
    private static void WriteHint(Utf8JsonWriter w, SHintManager? hint)
    {
        w.WritePropertyName("hint");
        if (hint is null || !hint.hintShown)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WritePropertyName("stepBackTo");
        if (hint.hintStepBackTo is int[] back)
        {
            WriteCell(w, back);
        }
        else
        {
            w.WriteNullValue();
        }

        w.WritePropertyName("next");
        w.WriteStartArray();
        for (int i = 0; i < hint.hintNext.Count; i++)
        {
            WriteCell(w, hint.hintNext[i]);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteCell(Utf8JsonWriter w, int[] cell)
    {
        w.WriteStartArray();
        w.WriteNumberValue(cell[0]);
        w.WriteNumberValue(cell[1]);
        w.WriteEndArray();
    }

    // Each cell is labelled with the kind of the block standing there, not the kind the current
    // mission's grid names: once a mission is passed the current mission has moved on while its
    // board is still on screen.
    private static void WriteCells(Utf8JsonWriter w, Scene scene, SLogicManager logic)
    {
        GameObject? holder = scene.Find("Holders/BlockHolders");
        if (holder is null || logic.logicMapBlockState.Length == 0)
        {
            return;
        }

        for (int r = 1; r <= SSettings.blockMaxRow; r++)
        {
            for (int c = 1; c <= SSettings.blockMaxCol; c++)
            {
                GameObject? block = LiveChild(holder, BoardNames.BlockName(r, c));
                if (block is null)
                {
                    continue;
                }

                GameObject? visual = ShownVisual(block);
                w.WriteStartObject();
                w.WriteNumber("row", r);
                w.WriteNumber("col", c);
                w.WriteString("name", block.Name);
                Block_Type kind = block.GetComponent<SBlockController>()?.selfType ?? Block_Type.btBlock_None;
                w.WriteString("kind", BoardNames.TypeName(kind));
                w.WriteString("family", BlockFamilies.FamilyOf(kind).ToString());
                w.WriteString("state", logic.logicMapBlockState[r, c].ToString());
                w.WriteString("startLink", logic.logicMapBlockStartState[r, c]);
                w.WriteString("endLink", logic.logicMapBlockEndState[r, c]);
                w.WriteBoolean("shown", block.ActiveInHierarchy);
                w.WriteString("visual", visual?.Name ?? "");
                w.WritePropertyName("tint");
                WriteColor(w, visual?.Sprite?.Tint ?? default);
                w.WriteEndObject();
            }
        }
    }

    // Blocks on their way out at the end of the frame are not part of the board any more.
    private static GameObject? LiveChild(GameObject holder, string name)
    {
        for (int i = 0; i < holder.Children.Count; i++)
        {
            GameObject child = holder.Children[i];
            if (!child.IsDestroyed && !child.IsDestroyPending && child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    private static GameObject? ShownVisual(GameObject block)
    {
        for (int i = 0; i < block.Children.Count; i++)
        {
            GameObject child = block.Children[i];
            if (child.ActiveSelf && child.Sprite is not null)
            {
                return child;
            }
        }

        return null;
    }

    private static void WriteColor(Utf8JsonWriter w, Color32 color)
    {
        w.WriteStartArray();
        w.WriteNumberValue(color.R);
        w.WriteNumberValue(color.G);
        w.WriteNumberValue(color.B);
        w.WriteNumberValue(color.A);
        w.WriteEndArray();
    }
}
