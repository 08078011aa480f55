using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace VTGameplay;

/// <summary>Creation of the plain line objects the drawers make when no template is configured.</summary>
internal static class LineSetup
{
    // Enough samples that a hand-made width curve keeps its shape along the line.
    private const int WIDTH_SAMPLES = 32;

    /// <summary>A new child named "LineRender" of <paramref name="parent"/> with a fresh line renderer.</summary>
    public static LineRenderer CreateLine(Transform parent)
    {
        var obj = new SceneObject("LineRender", parent);
        return obj.AddComponent<LineRenderer>();
    }

    /// <summary>Sets the material when there is one, and the widths sampled from the curve when there is one.</summary>
    public static void Style(LineRenderer line, Material? material, EasingCurve? widthCurve)
    {
        if (material != null)
        {
            line.Material = material;
        }
        if (widthCurve == null)
        {
            return;
        }
        var widths = new float[WIDTH_SAMPLES];
        for (int i = 0; i < WIDTH_SAMPLES; i++)
        {
            widths[i] = widthCurve.Evaluate(i / (float)(WIDTH_SAMPLES - 1));
        }
        line.Widths = widths;
    }
}
