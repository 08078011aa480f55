/*
 * Builds a fixed scene that shows one of each kind of drawable at known places, and hands back the
 * few objects a test wants to look at or change. Build adds everything to the scene it is given,
 * in order: lighting, camera, primitives, sign, line, particle burst and finally the canvas with
 * its panel and label. The private Add does the repeated work for the mesh objects. The panel and
 * the label are attached as children of the canvas and are not added to the scene directly.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.Rendering;

/// <summary>A small lit scene for window tests: warm ground, coloured primitives, a sign, a line, a burst and a text label.</summary>
internal sealed class DemoScene
{
    /// <summary>
    /// Also the material colour of the red box, so a change here changes the picture as well.
    /// </summary>
    public static readonly Color RED = new(0.92f, 0.22f, 0.2f);
    public static readonly Color BLUE = new(0.2f, 0.45f, 0.95f);

    public required Camera Camera { get; init; }

    public required SceneObject RedBox { get; init; }

    public required TextLabel Label { get; init; }

    public required SceneObject Sign { get; init; }

    public static DemoScene Build(Scene scene)
    {
        var lightObj = new SceneObject("Lighting");
        lightObj.AddComponent<SceneLighting>();
        scene.Add(lightObj);

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camObj.Transform.Position = new Vector3(0f, 9f, -11f);
        // Must follow the position, since the rotation is worked out from it: 9 down over 13
        // forward, a view tilted about 35 degrees downwards.
        camObj.Transform.LookAt(new Vector3(0f, 0f, 2f));
        Camera camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        scene.Add(camObj);

        Add(scene, "Ground", Mesh.Plane, new Color(0.93f, 0.78f, 0.55f), Vector3.Zero, new Vector3(2f, 1f, 3f), castShadows: false);
        // Its height of 0.75 is half the scale of 1.5, which seats a cube of unit size on the
        // ground at y = 0.
        SceneObject redBox = Add(scene, "RedBox", Mesh.Box, RED, new Vector3(-2f, 0.75f, 0f), new Vector3(1.5f));
        redBox.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        Add(scene, "BlueSphere", Mesh.Sphere, BLUE, new Vector3(2f, 1f, 1f), new Vector3(2f));
        Add(scene, "GreenCapsule", Mesh.Capsule, new Color(0.3f, 0.8f, 0.35f), new Vector3(0f, 1f, 4f), Vector3.One);
        Add(scene, "YellowCylinder", Mesh.Cylinder, new Color(1f, 0.82f, 0.2f), new Vector3(3.5f, 0.5f, 5f), new Vector3(1f, 0.5f, 1f));
        SceneObject floating = Add(scene, "FloatingBox", Mesh.Box, new Color(0.75f, 0.35f, 0.9f), new Vector3(-3f, 2.5f, 5f), new Vector3(0.8f));
        floating.Transform.EulerAngles = new Vector3(20f, 45f, 10f);

        var sign = new SceneObject("Sign");
        sign.Transform.Position = new Vector3(0f, 2.2f, 7f);
        var sprite = sign.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.FromText("7", new Color(0.1f, 0.1f, 0.15f));
        sprite.Size = new Vector2(1.5f, 1.5f);
        scene.Add(sign);

        var lineObj = new SceneObject("Line");
        var line = lineObj.AddComponent<LineRenderer>();
        // Raised 0.1 above the ground plane, which would otherwise coincide with the line and hide
        // parts of it.
        line.SetPoints([new Vector3(-4f, 0.1f, -2f), new Vector3(-1f, 0.1f, -3f), new Vector3(2f, 0.1f, -2f), new Vector3(4f, 0.1f, 0f)]);
        line.StartWidth = 0.15f;
        line.EndWidth = 0.4f;
        // Unlit, so the line keeps its plain white whatever the lighting does.
        line.Material = new Material(new Color(1f, 1f, 1f), lit: false);
        scene.Add(lineObj);

        var burstObj = new SceneObject("Burst");
        // Directly above the centre of the blue sphere, which is at (2, 1, 1).
        burstObj.Transform.Position = new Vector3(2f, 2.2f, 1f);
        var burst = burstObj.AddComponent<ParticleBurst>();
        burst.Color = new Color(1f, 0.95f, 0.3f);
        // Long enough for the particles to be still alive many frames after Play.
        burst.Lifetime = 10f;
        burst.Gravity = 1f;
        scene.Add(burstObj);
        burst.Play();

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        scene.Add(canvasObj);
        var panel = new SceneObject("Panel");
        var panelRect = panel.AddComponent<RectTransform>();
        // Both anchors are the same point, the middle of the canvas's top edge, so SizeDelta is
        // the panel's full size, 360 x 90.
        panelRect.AnchorMin = new Vector2(0.5f, 1f);
        panelRect.AnchorMax = new Vector2(0.5f, 1f);
        panelRect.SizeDelta = new Vector2(360f, 90f);
        panel.Transform.SetParent(canvasObj.Transform, false);
        // Measured from that anchor, so a negative Y moves the panel down from the top edge into
        // view.
        panelRect.AnchoredPosition = new Vector2(0f, -80f);
        panel.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.9f);
        var text = new SceneObject("Title");
        var textRect = text.AddComponent<RectTransform>();
        // Anchors at opposite corners stretch the label over its parent; with a SizeDelta of zero
        // it is exactly as large as the panel.
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = Vector2.Zero;
        text.Transform.SetParent(panel.Transform, false);
        var label = text.AddComponent<TextLabel>();
        // Exercises more than plain text: a colour tag inside the string and an accented letter.
        label.Text = "Level 3  <color=#E0402A>Café</color>";
        label.FontSize = 40;
        label.Bold = true;
        label.Alignment = TextAnchor.MIDDLE_CENTER;
        label.Color = new Color(0.1f, 0.12f, 0.2f);

        return new DemoScene { Camera = camera, RedBox = redBox, Label = label, Sign = sign };
    }

    /// <summary>
    /// Sets up the object completely before adding it, so it enters the scene with its mesh,
    /// material and shadow setting in place. The object is returned so that the caller can turn it
    /// afterwards.
    /// </summary>
    private static SceneObject Add(Scene scene, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, bool castShadows = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color);
        renderer.CastShadows = castShadows;
        scene.Add(obj);
        return obj;
    }
}
