/*
 * Checks the curve type that clips are built from: how it evaluates between and beyond its keys,
 * how added keys are ordered, and whether copied components share it. The evaluation cases pair a
 * curve's name with a time and a value, and Curve builds the curve for that name.
 */
using Platform.Animation;

namespace Platform.Tests.Animation;

public class EasingCurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        // Held constant outside the keys.
        { "linear", -1f, 0f },
        { "linear", 0.5f, 2.5f },
        { "linear", 2f, 10f },
        { "linear", 3f, 10f },
        // Flat tangents: 3s^2 - 2s^3.
        { "easeInOut", 0.25f, 0.15625f },
        { "easeInOut", 0.5f, 0.5f },
        { "easeInOut", 0.75f, 0.84375f },
        // Out tangent 2 from (0, 0) to (1, 0): h10(0.5) * 1 * 2 = 0.125 * 2.
        { "bump", 0.5f, 0.25f },
        // Three keys, flat: the middle segment is found and eased.
        { "peak", 1.5f, 5f },
        { "peak", 1f, 10f },
        { "peak", 0.5f, 5f },
        // An infinite tangent holds the value until the next key.
        { "step", 0.99f, 1f },
        { "step", 1f, 3f },
        { "constant", 0.3f, 7f },
        { "empty", 0.3f, 0f },
    };

    /// <summary>
    /// Names not listed fall to the last arm, which is how "empty" gets a curve without keys that
    /// evaluates to 0. The keys of "peak" are given out of order, so its cases also need the
    /// constructor to sort them.
    /// </summary>
    private static EasingCurve Curve(string name) => name switch
    {
        "linear" => EasingCurve.Linear(0f, 0f, 2f, 10f),
        "easeInOut" => EasingCurve.EaseInOut(0f, 0f, 1f, 1f),
        "bump" => new EasingCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0f)),
        "peak" => new EasingCurve(new Keyframe(2f, 0f), new Keyframe(0f, 0f), new Keyframe(1f, 10f)),
        "step" => new EasingCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f)),
        "constant" => EasingCurve.Constant(0f, 1f, 7f),
        _ => new EasingCurve(),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EvaluatesLikeAHermiteCurveHeldOutsideItsKeys(string curve, float time, float expected)
    {
        Assert.Equal(expected, Curve(curve).Evaluate(time), 5);
    }

    [Fact]
    public void AddedKeysStayInTimeOrderAndReplaceKeysAtTheSameTime()
    {
        var curve = new EasingCurve(new Keyframe(0f, 0f), new Keyframe(2f, 2f));
        curve.AddKey(1f, 5f);
        // A key at 2 exists already, so its value changes from 2 to 4 and the count stays at
        // three.
        curve.AddKey(2f, 4f);

        Assert.Equal([0f, 1f, 2f], curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(4f, curve.Evaluate(2f));
        Assert.Equal(2f, curve.EndTime);
    }

    [Fact]
    public void CopiesOfATemplateOwnTheirCurve()
    {
        var template = new SceneObject("t");
        template.AddComponent<CurveHolder>().Curve = EasingCurve.Linear(0, 0, 1, 1);
        using var runtime = new Runtime();

        SceneObject copy = SceneObject.Instantiate(template);
        // If both held one curve object, this key would also lift the template's value at 0.5 from
        // 0.5 to 9.
        copy.GetComponent<CurveHolder>()!.Curve.AddKey(0.5f, 9f);

        Assert.Equal(0.5f, template.GetComponent<CurveHolder>()!.Curve.Evaluate(0.5f), 5);
        Assert.Equal(9f, copy.GetComponent<CurveHolder>()!.Curve.Evaluate(0.5f), 5);
    }
}

internal sealed class CurveHolder : Component
{
    /// <summary>
    /// A public field holding a reference type, so instantiating has to copy the curve itself and
    /// not just the reference.
    /// </summary>
    public EasingCurve Curve = new();
}
