/*
 * Builds the small scenes shared by the rendering tests and compares vectors with a tolerance.
 * Empty comes first and hands over a runtime that the caller must dispose; AddCamera then puts a
 * camera into its scene.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

internal static class RenderScenes
{
    public const float FRAME = 1f / 60f;

    public static (Runtime Runtime, Scene Scene) Empty(int width = 540, int height = 960)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, ScreenWidth = width, ScreenHeight = height });
        // The scene's loader does nothing, so tests start with no objects in it.
        runtime.Scenes.Register("Main", _ => { });
        return (runtime, runtime.Scenes.LoadNow("Main"));
    }

    public static Camera AddCamera(Scene scene, Vector3 position, Vector3 euler, float fov = 90f, string name = "Camera")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        // The object joins the scene only once its camera is fully set up.
        scene.Add(obj);
        return cam;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
