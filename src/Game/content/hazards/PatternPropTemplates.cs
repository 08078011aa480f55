using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using VTGameplay;

/// <summary>
/// Templates of moving level props driven by pattern movements: detached object trees for the
/// resource registry. Each moving part carries a kinematic body and a collider on the "Hazard" layer,
/// drawn in warning stripes that fill the collider exactly; the ground shows where the part goes.
/// </summary>
public static class PatternPropTemplates
{
    public const string SWINGING_BARRIER = "Prefabs/Hazards/SwingingBarrier";
    public const string TURNING_BARRIER = "Prefabs/Hazards/TurningBarrier";
    public const string SLIDING_BLOCK = "Prefabs/Hazards/SlidingBlock";
    public const string PULSING_PAD = "Prefabs/Hazards/PulsingPad";
    public const string SPLINE_TRAVELLER = "Prefabs/Hazards/SplineTraveller";

    /// <summary>Height of the path lines above the ground, metres: clear of it, yet flat under the props.</summary>
    public const float PATH_HEIGHT = 0.05f;

    private const float PATH_WIDTH = 0.14f;

    // Points per full turn of a drawn arc.
    private const int ARC_POINTS_PER_TURN = 48;

    // A template piece, built once per process and only ever copied, so games on several threads may share it.
    private static readonly Lazy<SceneObject> s_pathLine = new(BuildPathLine);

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
        HazardBox("Bar", pivot, new Vector3(length, 0.4f, 0.3f), new Vector3(length * 0.5f, 0f, 0f), 0, StripeCount(length), HazardPalette.RED, HazardPalette.WHITE);
        Post(pivot);
        // The bar's tip sweeps this arc; yaw a turns +x towards (cos a, 0, -sin a).
        GroundArc(root, length, -halfAngle, halfAngle, loop: false);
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
        HazardBox("Bar", pivot, new Vector3(length, 0.4f, 0.3f), Vector3.Zero, 0, StripeCount(length), HazardPalette.RED, HazardPalette.WHITE);
        Post(pivot);
        GroundArc(root, length * 0.5f, 0f, 360f, loop: true);
        return root;
    }

    /// <summary>A block that slides from <paramref name="from"/> to <paramref name="to"/> (local) and back, easing at the ends.</summary>
    public static SceneObject SlidingBlock(Vector3? from = null, Vector3? to = null, float secondsPerSlide = 1.5f)
    {
        Vector3 start = from ?? new Vector3(-2f, 0.5f, 0f);
        var root = new SceneObject("SlidingBlock");
        // The movement sits on a still track and moves the block from there, so the track's drawer
        // draws the slide once where it happens; lowered so that the line lies on the ground.
        var track = new SceneObject("Track", root.Transform);
        track.Transform.LocalPosition = new Vector3(0f, PATH_HEIGHT - start.Y, 0f);
        var block = new SceneObject("Block", root.Transform) { Layer = HazardLayer };
        block.Transform.LocalPosition = start;
        block.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        var slide = new PatternMovement
        {
            m_type = PatternMovement.TYPE.POSITION,
            m_initial = start,
            m_end = to ?? new Vector3(2f, 0.5f, 0f),
            m_duration = secondsPerSlide,
            m_loops = -1,
            m_pingpong = true,
            m_curve = EasingCurve.EaseInOut(0f, 0f, 1f, 1f),
            m_playAtStart = true,
        };
        slide.SetMovementTarget(block.Transform);
        track.AddComponent(slide);
        track.AddComponent(new PatternDrawer { m_lineRenderTemplate = PathLine });
        HazardBox("Body", block, Vector3.One, Vector3.Zero, 1, 5, HazardPalette.YELLOW, HazardPalette.BLACK);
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
        // An orange slab under a striped top; the meshes scale with the pad, as the collider does.
        AddMesh(pad, Mesh.Box, HazardPalette.ORANGE, new Vector3(0f, 0.08f, 0f), new Vector3(1f, 0.16f, 1f));
        Bands(pad, new Vector3(1f, 0.04f, 1f), new Vector3(0f, 0.18f, 0f), 0, 5, HazardPalette.YELLOW, HazardPalette.BLACK);
        // The outline of the pad at its largest warns how far it reaches.
        float r = largest * 0.5f;
        GroundLine(root, "ReachOutline", [new(-r, PATH_HEIGHT, -r), new(r, PATH_HEIGHT, -r), new(r, PATH_HEIGHT, r), new(-r, PATH_HEIGHT, r)], loop: true);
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
        // The spline gives local points, so the line is drawn in the path's own space; raised off the ground.
        pathObj.Transform.LocalPosition = new Vector3(0f, PATH_HEIGHT, 0f);
        pathObj.AddComponent(new SplineDrawer { m_spline = path, m_lineRenderTemplate = PathLine, m_accuracy = 64f });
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
        HazardBox("Body", rider, new Vector3(0.8f, 0.8f, 1.2f), new Vector3(0f, 0.4f, 0f), 2, 3, HazardPalette.MAGENTA, HazardPalette.WHITE);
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

    /// <summary>A solid hazard box drawn as <paramref name="bands"/> equal stripes along local axis <paramref name="axis"/> (0 x, 1 y, 2 z) that together fill the collider.</summary>
    private static void HazardBox(string name, SceneObject parent, Vector3 size, Vector3 offset, int axis, int bands, params Material[] colours)
    {
        var box = new SceneObject(name, parent.Transform) { Layer = HazardLayer };
        box.Transform.LocalPosition = offset;
        box.AddComponent(new BoxCollider { Size = size });
        Bands(box, size, Vector3.Zero, axis, bands, colours);
    }

    private static void Bands(SceneObject parent, Vector3 size, Vector3 center, int axis, int bands, params Material[] colours)
    {
        Vector3 along = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        float length = Vector3.Dot(size, along);
        float step = length / bands;
        Vector3 bandSize = size - along * (length - step);
        for (int i = 0; i < bands; i++)
        {
            Vector3 position = center + along * (-0.5f * length + (i + 0.5f) * step);
            AddMesh(parent, Mesh.Box, colours[i % colours.Length], position, bandSize);
        }
    }

    /// <summary>A striped post at the pivot, from the ground to a little above the bar.</summary>
    private static void Post(SceneObject pivot) =>
        HazardBox("Post", pivot, new Vector3(0.36f, 1f, 0.36f), Vector3.Zero, 1, 3, HazardPalette.STEEL, HazardPalette.YELLOW);

    // An odd number of stripes of about half a metre, so both ends of a bar are red.
    private static int StripeCount(float length) => Math.Max(3, (int)MathF.Round(length / 0.5f) | 1);

    private static void AddMesh(SceneObject parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = new SceneObject(material.Name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
    }

    /// <summary>The shared line that the drawers copy: in its object's own space, so it follows the prop's placement.</summary>
    private static SceneObject PathLine => s_pathLine.Value;

    private static SceneObject BuildPathLine()
    {
        var obj = new SceneObject("PathLine");
        obj.AddComponent(new LineRenderer { UseWorldSpace = false, StartWidth = PATH_WIDTH, EndWidth = PATH_WIDTH, Material = HazardPalette.PATH });
        return obj;
    }

    /// <summary>An arc of the given radius on the ground round the root, from yaw <paramref name="fromYaw"/> to <paramref name="toYaw"/> degrees.</summary>
    private static void GroundArc(SceneObject root, float radius, float fromYaw, float toYaw, bool loop)
    {
        int segments = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(toYaw - fromYaw) / 360f * ARC_POINTS_PER_TURN));
        int count = loop ? segments : segments + 1;
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float yaw = (fromYaw + (toYaw - fromYaw) * i / segments) * MathF.PI / 180f;
            points[i] = new Vector3(radius * MathF.Cos(yaw), PATH_HEIGHT, -radius * MathF.Sin(yaw));
        }
        GroundLine(root, "SweepPath", points, loop);
    }

    private static void GroundLine(SceneObject root, string name, Vector3[] points, bool loop)
    {
        SceneObject line = ObjectCloner.Clone(PathLine);
        line.Name = name;
        line.Transform.SetParent(root.Transform, false);
        LineRenderer renderer = line.GetComponent<LineRenderer>()!;
        renderer.Loop = loop;
        renderer.SetPoints(points);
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
