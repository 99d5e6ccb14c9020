using System.Text.Json;
using Unbroken.Platform;

namespace Unbroken.Desktop;

/// <summary>
/// Writes the state snapshot of --state-out: the frame number, the fields the game adds through
/// its contributors, then the canvas objects' shown flags, the sounds played and the music.
/// </summary>
/// <remarks>
/// Contributors write plain properties into the open snapshot object (for example
/// <c>w.WriteString("gameState", ...)</c>) and must leave the names written here alone:
/// frame, objects, texts, sounds, pitches, music.
/// </remarks>
internal static class StateSnapshot
{
    /// <summary>The share notice's name among the snapshot's rects, while it is up.</summary>
    public const string NoticePath = "Share_Notice";

    private static void WriteRect(Utf8JsonWriter w, string path, ScreenRect r)
    {
        w.WritePropertyName(path);
        w.WriteStartArray();
        w.WriteNumberValue(MathF.Round(r.X, 1));
        w.WriteNumberValue(MathF.Round(r.Y, 1));
        w.WriteNumberValue(MathF.Round(r.Width, 1));
        w.WriteNumberValue(MathF.Round(r.Height, 1));
        w.WriteEndArray();
    }

    public static void Write(
        Utf8JsonWriter w,
        Engine engine,
        IReadOnlyList<string> soundsPlayed,
        IReadOnlyList<float> pitchesPlayed,
        IReadOnlyList<Action<Utf8JsonWriter>> contributors,
        ScreenRect? notice = null)
    {
        w.WriteStartObject();
        w.WriteNumber("frame", engine.FrameCount);
        for (int i = 0; i < contributors.Count; i++)
        {
            contributors[i](w);
        }

        w.WritePropertyName("objects");
        w.WriteStartObject();
        GameObject? canvas = engine.Scene.Find("Canvas");
        if (canvas is not null)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            WriteShown(w, canvas, "", seen);
        }

        w.WriteEndObject();
        WriteLayout(w, canvas, notice);

        // Every text on screen, by the same paths: what the player reads.
        w.WritePropertyName("texts");
        w.WriteStartObject();
        if (canvas is not null)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            WriteTexts(w, canvas, "", seen);
        }

        w.WriteEndObject();

        w.WritePropertyName("sounds");
        w.WriteStartArray();
        for (int i = 0; i < soundsPlayed.Count; i++)
        {
            w.WriteStringValue(soundsPlayed[i]);
        }

        w.WriteEndArray();

        // The pitch of each sound above, in the same order (1 is the clip as made).
        w.WritePropertyName("pitches");
        w.WriteStartArray();
        for (int i = 0; i < soundsPlayed.Count; i++)
        {
            w.WriteNumberValue(i < pitchesPlayed.Count ? Math.Round(pitchesPlayed[i], 4) : 1.0);
        }

        w.WriteEndArray();
        w.WriteString("music", CurrentMusic(engine.Scene));
        w.WriteEndObject();
    }

    // Where the focus ring is, and where every shown canvas element lies, so a tool can check
    // the layout: path -> [x, y, width, height] in window pixels, y down.
    private static void WriteLayout(Utf8JsonWriter w, GameObject? canvas, ScreenRect? notice)
    {
        w.WriteString("focus", CanvasElement.PathOf(canvas?.GetComponent<Canvas>()?.Focused?.GameObject));
        w.WritePropertyName("rects");
        w.WriteStartObject();
        if (canvas is not null)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (CanvasElement element in CanvasElement.CollectShown(canvas))
            {
                if (!seen.Add(element.Path))
                {
                    continue;
                }

                WriteRect(w, element.Path, element.Rect);
            }
        }

        // The share notice is the window's own drawing, not the canvas's, but it is on screen.
        if (notice is { } shown)
        {
            WriteRect(w, NoticePath, shown);
        }

        w.WriteEndObject();
    }

    /// <summary>The clip of the first looping audio source that is playing, or "".</summary>
    internal static string CurrentMusic(Scene scene)
    {
        for (int i = 0; i < scene.Roots.Count; i++)
        {
            string? name = FindMusic(scene.Roots[i]);
            if (name is not null)
            {
                return name;
            }
        }

        return "";
    }

    private static string? FindMusic(GameObject obj)
    {
        for (int c = 0; c < obj.Components.Count; c++)
        {
            if (obj.Components[c] is AudioSource { Loop: true, IsPlaying: true, Clip: { } clip })
            {
                return clip.Name;
            }
        }

        for (int i = 0; i < obj.Children.Count; i++)
        {
            string? name = FindMusic(obj.Children[i]);
            if (name is not null)
            {
                return name;
            }
        }

        return null;
    }

    private static void WriteTexts(Utf8JsonWriter w, GameObject parent, string prefix, HashSet<string> seen)
    {
        for (int i = 0; i < parent.Children.Count; i++)
        {
            GameObject child = parent.Children[i];
            if (child.IsDestroyed || child.Name.Length == 0 || !child.ActiveInHierarchy)
            {
                continue;
            }

            string path = prefix.Length == 0 ? child.Name : prefix + "/" + child.Name;
            if (child.GetComponent<UIText>() is { Text.Length: > 0 } text && seen.Add(path))
            {
                w.WriteString(path, text.Text);
            }

            WriteTexts(w, child, path, seen);
        }
    }

    // Paths are relative to the canvas ("Panel_Game/Button_Settings"); the shown flag is whether
    // the object is on screen, i.e. shown with all its parents.
    private static void WriteShown(Utf8JsonWriter w, GameObject parent, string prefix, HashSet<string> seen)
    {
        for (int i = 0; i < parent.Children.Count; i++)
        {
            GameObject child = parent.Children[i];
            if (child.IsDestroyed || child.Name.Length == 0)
            {
                continue;
            }

            string path = prefix.Length == 0 ? child.Name : prefix + "/" + child.Name;
            if (seen.Add(path))
            {
                w.WriteBoolean(path, child.ActiveInHierarchy);
            }

            WriteShown(w, child, path, seen);
        }
    }
}
