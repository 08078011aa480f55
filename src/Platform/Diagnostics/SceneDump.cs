using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform.Rendering;
using Platform.UI;

namespace Platform;

/// <summary>
/// Writes the loaded scenes as JSON for inspection and tests: every object with its name, active
/// flags, world position, component types and children; UI elements add their screen rectangle
/// (pixels, y up), text labels their text, sprite renderers the sprite shown and particle bursts
/// their living particles. Written by hand with a JSON writer, so it costs no reflection start-up.
/// </summary>
public static class SceneDump
{
    /// <summary>Writes <see cref="ToJson"/> to <paramref name="stream"/>; for the end of a run, not for every frame.</summary>
    public static void Write(Runtime runtime, Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteNumber("frame", runtime.Time.FrameCount);
        writer.WriteNumber("time", runtime.Time.Time);
        writer.WriteNumber("screenWidth", runtime.Input.ScreenWidth);
        writer.WriteNumber("screenHeight", runtime.Input.ScreenHeight);
        writer.WriteStartArray("scenes");
        foreach (Scene scene in runtime.Scenes.LoadedScenes)
        {
            writer.WriteStartObject();
            writer.WriteString("name", scene.Name);
            writer.WriteStartArray("objects");
            foreach (SceneObject root in scene.RootObjects)
            {
                WriteObject(writer, root);
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>The loaded scenes as JSON: objects, positions, components, UI rectangles and texts. Walks every object, so it costs a few milliseconds for a level.</summary>
    public static string ToJson(Runtime runtime)
    {
        using var stream = new MemoryStream();
        Write(runtime, stream);
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject obj)
    {
        w.WriteStartObject();
        w.WriteString("name", obj.Name);
        w.WriteBoolean("active", obj.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", obj.ActiveInHierarchy);
        Vector3 p = obj.Transform.Position;
        w.WriteStartArray("position");
        w.WriteNumberValue(Round(p.X));
        w.WriteNumberValue(Round(p.Y));
        w.WriteNumberValue(Round(p.Z));
        w.WriteEndArray();
        w.WriteStartArray("components");
        foreach (Component c in obj.Components)
        {
            if (!c.IsDestroyed)
            {
                w.WriteStringValue(c.GetType().Name);
            }
        }
        w.WriteEndArray();
        if (obj.GetComponent<RectTransform>() is { } rt)
        {
            ScreenRect r = rt.ScreenRect;
            w.WriteStartObject("rect");
            w.WriteNumber("x", Round(r.X));
            w.WriteNumber("y", Round(r.Y));
            w.WriteNumber("width", Round(r.Width));
            w.WriteNumber("height", Round(r.Height));
            w.WriteEndObject();
        }
        if (obj.GetComponent<TextLabel>() is { } label)
        {
            w.WriteString("text", label.Text);
        }
        if (obj.GetComponent<SpriteRenderer>() is { Sprite: { } sprite })
        {
            w.WriteString("sprite", sprite.Name);
        }
        if (obj.GetComponent<ParticleBurst>() is { } burst)
        {
            w.WriteNumber("particles", burst.AliveCount);
        }
        if (obj.Transform.ChildCount > 0)
        {
            w.WriteStartArray("children");
            for (int i = 0; i < obj.Transform.ChildCount; i++)
            {
                WriteObject(w, obj.Transform.GetChild(i).SceneObject);
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    // Four decimals keep dumps stable across tiny float differences and readable.
    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 4) : 0d;
}
