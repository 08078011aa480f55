using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;
using VTGameplay;

/// <summary>
/// Templates of moving level props driven by pattern movements: detached object trees for the
/// resource registry. Each moving part carries a kinematic body and a collider on the "Hazard" layer.
/// Visual meshes are added by the content that draws the props.
/// </summary>
public static class PatternPropTemplates
{
    public const string SWINGING_BARRIER = "Prefabs/Hazards/SwingingBarrier";
    public const string TURNING_BARRIER = "Prefabs/Hazards/TurningBarrier";
    public const string SLIDING_BLOCK = "Prefabs/Hazards/SlidingBlock";
    public const string PULSING_PAD = "Prefabs/Hazards/PulsingPad";
    public const string SPLINE_TRAVELLER = "Prefabs/Hazards/SplineTraveller";

    /// <summary>Registers every prop template under its resource path; each is built on first load.</summary>
    public static void Register()
    {
        Resources.Register(SWINGING_BARRIER, () => SwingingBarrier());
        Resources.Register(TURNING_BARRIER, () => TurningBarrier());
        Resources.Register(SLIDING_BLOCK, () => SlidingBlock());
        Resources.Register(PULSING_PAD, () => PulsingPad());
        Resources.Register(SPLINE_TRAVELLER, () => SplineTraveller());
    }

    /// <summary>A bar on a post that swings ±<paramref name="halfAngle"/> degrees about the vertical, there and back, easing at each end.</summary>
    public static SceneObject SwingingBarrier(float halfAngle = 60f, float secondsPerSwing = 1.2f, float length = 3f)
    {
        var root = new SceneObject("SwingingBarrier");
        SceneObject pivot = MovingPart("Pivot", root, new PatternMovement
        {
            m_type = PatternMovement.TYPE.ROTATION,
            m_initial = new Vector3(0f, -halfAngle, 0f),
            m_end = new Vector3(0f, halfAngle, 0f),
            m_duration = secondsPerSwing,
            m_loops = -1,
            m_pingpong = true,
            m_curve = EasingCurve.EaseInOut(0f, 0f, 1f, 1f),
            m_playAtStart = true,
        });
        pivot.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        pivot.Transform.LocalRotation = MathUtil.Euler(0f, -halfAngle, 0f);
        HazardBox("Bar", pivot, new Vector3(length, 0.4f, 0.3f), new Vector3(length * 0.5f, 0f, 0f));
        return root;
    }

    /// <summary>A two-armed bar that turns a full circle about the vertical every <paramref name="secondsPerTurn"/> seconds.</summary>
    public static SceneObject TurningBarrier(float secondsPerTurn = 3f, float length = 4f)
    {
        var root = new SceneObject("TurningBarrier");
        SceneObject pivot = MovingPart("Pivot", root, new PatternMovement
        {
            m_type = PatternMovement.TYPE.ROTATION,
            m_initial = Vector3.Zero,
            m_end = new Vector3(0f, 360f, 0f),
            m_duration = secondsPerTurn,
            m_loops = -1,
            m_curve = EasingCurve.Linear(0f, 0f, 1f, 1f),
            m_playAtStart = true,
        });
        pivot.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        HazardBox("Bar", pivot, new Vector3(length, 0.4f, 0.3f), Vector3.Zero);
        return root;
    }

    /// <summary>A block that slides from <paramref name="from"/> to <paramref name="to"/> (local) and back, easing at the ends.</summary>
    public static SceneObject SlidingBlock(Vector3? from = null, Vector3? to = null, float secondsPerSlide = 1.5f)
    {
        Vector3 start = from ?? new Vector3(-2f, 0.5f, 0f);
        var root = new SceneObject("SlidingBlock");
        SceneObject block = MovingPart("Block", root, new PatternMovement
        {
            m_type = PatternMovement.TYPE.POSITION,
            m_initial = start,
            m_end = to ?? new Vector3(2f, 0.5f, 0f),
            m_duration = secondsPerSlide,
            m_loops = -1,
            m_pingpong = true,
            m_curve = EasingCurve.EaseInOut(0f, 0f, 1f, 1f),
            m_playAtStart = true,
        });
        block.Transform.LocalPosition = start;
        HazardBox("Body", block, Vector3.One, Vector3.Zero);
        return root;
    }

    /// <summary>
    /// A flat pad that grows from <paramref name="smallest"/> to <paramref name="largest"/> across,
    /// holds, shrinks back and holds again: a pattern of four movements played in turn.
    /// </summary>
    public static SceneObject PulsingPad(float smallest = 1f, float largest = 2.5f, float secondsPerPulse = 0.8f, float hold = 0.5f)
    {
        var small = new Vector3(smallest, 1f, smallest);
        var large = new Vector3(largest, 1f, largest);
        var root = new SceneObject("PulsingPad");
        var pad = new SceneObject("Pad", root.Transform) { Layer = HazardLayer };
        pad.Transform.LocalScale = small;
        pad.AddComponent(new Pattern());
        pad.AddComponent(Pulse(small, large, secondsPerPulse));
        pad.AddComponent(new PatternMovement { m_type = PatternMovement.TYPE.DELAY, m_duration = hold });
        pad.AddComponent(Pulse(large, small, secondsPerPulse));
        pad.AddComponent(new PatternMovement { m_type = PatternMovement.TYPE.DELAY, m_duration = hold });
        pad.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        pad.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.2f, 1f), Center = new Vector3(0f, 0.1f, 0f) });
        return root;
    }

    private static PatternMovement Pulse(Vector3 from, Vector3 to, float seconds) => new()
    {
        m_type = PatternMovement.TYPE.SCALE,
        m_initial = from,
        m_end = to,
        m_duration = seconds,
        m_curve = EasingCurve.EaseInOut(0f, 0f, 1f, 1f),
    };

    /// <summary>
    /// A block that travels round a closed spline of the given radius once every
    /// <paramref name="secondsPerLap"/> seconds at even speed, facing where it goes.
    /// </summary>
    public static SceneObject SplineTraveller(float radius = 3f, float secondsPerLap = 6f)
    {
        var root = new SceneObject("SplineTraveller");
        var pathObj = new SceneObject("Path", root.Transform);
        var path = new Spline { m_points = CirclePoints(radius), m_distributedEvaluation = true };
        path.m_modes = [.. Enumerable.Repeat(Spline.BezierControlPointMode.Mirrored, path.CurveCount + 1)];
        path.m_loop = true;
        pathObj.AddComponent(path);
        SceneObject rider = MovingPart("Rider", root, new PatternMovement
        {
            m_type = PatternMovement.TYPE.SPLINE,
            m_spline = path,
            m_duration = secondsPerLap,
            m_loops = -1,
            m_curve = EasingCurve.Linear(0f, 0f, 1f, 1f),
            m_orientateToSplineDirection = true,
            m_rotationDirectionVector = PatternMovement.DirectionVector.UP,
            m_playAtStart = true,
        });
        rider.Transform.LocalPosition = path.m_points[0];
        HazardBox("Body", rider, new Vector3(0.8f, 0.8f, 1.2f), new Vector3(0f, 0.4f, 0f));
        return root;
    }

    private static int HazardLayer => PhysicsLayers.NameToLayer("Hazard");

    private static SceneObject MovingPart(string name, SceneObject parent, PatternMovement movement)
    {
        var part = new SceneObject(name, parent.Transform);
        part.AddComponent(movement);
        part.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        part.Layer = HazardLayer;
        return part;
    }

    private static void HazardBox(string name, SceneObject parent, Vector3 size, Vector3 offset)
    {
        var box = new SceneObject(name, parent.Transform) { Layer = HazardLayer };
        box.Transform.LocalPosition = offset;
        box.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>Four mirrored curves approximating a circle in the XZ plane, counter-clockwise seen from above.</summary>
    private static List<Vector3> CirclePoints(float r)
    {
        // Handle length for a quarter circle.
        float k = 0.5523f * r;
        return
        [
            new(r, 0f, 0f), new(r, 0f, k), new(k, 0f, r), new(0f, 0f, r),
            new(-k, 0f, r), new(-r, 0f, k), new(-r, 0f, 0f),
            new(-r, 0f, -k), new(-k, 0f, -r), new(0f, 0f, -r),
            new(k, 0f, -r), new(r, 0f, -k), new(r, 0f, 0f),
        ];
    }
}
