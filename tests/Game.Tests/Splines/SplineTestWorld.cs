using System.Numerics;
using Platform;
using VTGameplay;

namespace Game.Tests.Splines;

/// <summary>A headless runtime with one scene, and small spline builders shared by the spline, pattern and helper tests.</summary>
internal sealed class SplineTestWorld(int seed = 1) : GameHost(seed)
{
    /// <summary>A live spline with the given points and all-free modes (or the given ones).</summary>
    public Spline AddSpline(IEnumerable<Vector3> points, Spline.BezierControlPointMode[]? modes = null, string name = "Spline",
        Vector3? localPosition = null, bool loop = false)
    {
        var obj = new SceneObject(name);
        if (localPosition is { } lp)
        {
            obj.Transform.LocalPosition = lp;
        }
        Spline spline = MakeSpline(obj, points, modes, loop);
        Add(obj);
        return spline;
    }

    /// <summary>Adds a spline component to a (possibly detached) object; creation hooks run once the object is in a scene.</summary>
    public static Spline MakeSpline(SceneObject obj, IEnumerable<Vector3> points, Spline.BezierControlPointMode[]? modes = null, bool loop = false)
    {
        var spline = new Spline { m_points = [.. points], m_loop = loop };
        spline.m_modes = modes ?? new Spline.BezierControlPointMode[(spline.m_points.Count - 1) / 3 + 1];
        obj.AddComponent(spline);
        return spline;
    }

    /// <summary>Points of a straight spline along x whose anchors sit at the given x values, handles at thirds.</summary>
    public static List<Vector3> StraightAlongX(params float[] anchors)
    {
        var points = new List<Vector3> { new(anchors[0], 0f, 0f) };
        for (int i = 1; i < anchors.Length; i++)
        {
            float a = anchors[i - 1], b = anchors[i];
            points.Add(new Vector3(a + (b - a) / 3f, 0f, 0f));
            points.Add(new Vector3(a + 2f * (b - a) / 3f, 0f, 0f));
            points.Add(new Vector3(b, 0f, 0f));
        }
        return points;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
