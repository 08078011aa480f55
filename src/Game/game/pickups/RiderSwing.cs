using System.Numerics;
using System.Runtime.CompilerServices;
using Platform;
using Platform.Physics;

/// <summary>
/// The limbs of a riding patient, held outside the simulation on its chest, swinging about their joints.
/// Each limb is a damped pendulum about its joint on the part it hangs from: a spring pulls it back to
/// the pose it landed in, gravity and the chest's acceleration and turning swing it out, its joint's
/// swing limit and the stretcher's bed stop it. Only the limbs' transforms move, once a frame, so the
/// solver still sees one body per rider. On a fall each limb leaves with the velocity of its swing.
/// </summary>
internal sealed class RiderSwing
{
    // Pull back towards the landed pose (1/s²) and its damping (1/s): about 1.3 swings a second, settled
    // within a second or so of steady carrying.
    internal const float STIFFNESS = 70f;
    internal const float DAMPING = 6f;
    // The chest's velocity comes from a jointed body; its differences are smoothed over this long (s).
    private const float ACCELERATION_SMOOTHING = 0.05f;
    // A limb that meets its limit or the bed stops and rebounds with this share of its rate.
    private const float REBOUND = 0.3f;
    // Longest step of the swing (s): a long frame is taken in several.
    private const float MAX_STEP = 1f / 60f;
    private const int MAX_STEPS = 4;
    // Swing rate (rad/s) a limb may keep from its flight when it lands.
    private const float MAX_LANDING_RATE = 6f;
    // Below these (0.05 rad/s, and 0.5 rad/s² of pull left over) a settled limb is left where it is: no
    // step, no transform written. It would move less than a tenth of a degree a frame and rests at most
    // half a degree from where the pulls balance.
    private const float REST_RATE_SQUARED = 0.0025f;
    private const float REST_DRIVE_SQUARED = 0.25f;
    // How far a limb's far end may sink below the bed's top (m) before it counts as passing through.
    private const float BED_ALLOWANCE = 0.02f;
    // A swing this much (rad) short of what would reach the joint's limit is let through unchecked: far more
    // than the rounding of the limit's own test. Limits this close to straight back are always checked.
    private const float LIMIT_MARGIN = 0.02f;
    private const float MAX_UNCHECKED_LIMIT = MathF.PI - 0.2f;

    private readonly RigidBody m_chest;
    private readonly Limb[] m_limbs;
    private Transform? m_bed;
    private Vector3 m_bedCenter;
    private Vector3 m_bedHalf;
    private Vector3 m_restGravity;
    private Vector3 m_lastVelocity;
    private Vector3 m_lastSpin;
    private Vector3 m_acceleration;
    private Vector3 m_spinRate;
    private bool m_fresh;
    private float m_blendStep = -1f;
    private float m_blend;
    private float m_stepsFor = -1f;
    private int m_steps;
    private float m_stepLength;

    // What every limb of a rider feels this frame, in the chest's frame, and the swing's steps.
    private struct ChestFrame
    {
        public Vector3 FeltByChest;
        public Vector3 W;
        public Vector3 WRate;
        public Quaternion ToBed;
        public Vector3 BedOrigin;
        public int Steps;
        public float H;
        public bool HasBed;
    }

    private struct Limb
    {
        public Transform Transform;
        public RigidBody Body;
        // The limb it hangs from, earlier in the array; -1 for the chest.
        public int Parent;
        // Where the joint is, in the parent's frame and in the limb's, as the ragdoll was built; the
        // joint's axis, the same in either frame.
        public Vector3 ParentAnchor;
        public Vector3 LimbAnchor;
        public Vector3 JointAxis;
        public float CosSwingLimit;
        // The centre of mass and far end in the limb's own frame.
        public Vector3 Centre;
        public Vector3 End;

        // The landed pose, in the chest's frame, and what follows from it: the joint point, the way from
        // it to the limb's origin, centre and far end, and the joint's axis as the limb carries it.
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 Anchor;
        public Vector3 AnchorFromParent;
        public Vector3 RestOffset;
        public Vector3 Lever;
        public float InverseLeverSquared;
        public Vector3 TipOffset;
        public Vector3 RestAxis;
        public Vector3 RestTorque;
        public float CosLimit;
        // The square of the swing (rad) from the landed pose that cannot reach the limit whatever its
        // direction; negative when every swing is checked.
        public float FreeSwingSquared;
        public float Floor;

        // The swing about the joint as a rotation vector in the parent's landed frame, its rate, and the
        // turn it makes.
        public Vector3 Angle;
        public Vector3 Rate;
        public Quaternion Swing;
        // The lever turned by Swing and by Turn, kept with them since every frame reads them.
        public Vector3 SwungLever;
        public Vector3 TurnedLever;
        // Where the limb is now, in the chest's frame: its landed pose turned by Turn about the joint
        // point, which its parent's swing has carried to AnchorNow.
        public Quaternion Turn;
        public Vector3 AnchorNow;
        public Vector3 PositionNow;
        public Quaternion Rotation;
        // The joint's cosine as last let through; only compared when a swing would pass the limit, so
        // a swing let through unchecked leaves the limit itself here.
        public float Cos;
        public float Depth;
        public bool Moved;
        // The joint's axis and point as the parent carries them, kept from when the parent last moved.
        public Vector3 ParentAxisNow;
        public Vector3 AnchorSeen;
        // In the world: the limb's spin and its joint point's place and velocity.
        public Vector3 Spin;
        public Vector3 AnchorPoint;
        public Vector3 AnchorVelocity;
    }

    /// <summary>
    /// Finds each limb of <paramref name="parts"/> through the ball joints that tie it, directly or
    /// through other limbs, to <paramref name="chest"/>; a part no ball joint reaches is left out.
    /// The parts must lie as the ragdoll was built: where each joint sits on both of its bodies is taken now.
    /// </summary>
    public RiderSwing(RigidBody chest, RigidBody[] parts, Joint[] joints)
    {
        m_chest = chest;
        var limbs = new List<Limb>();
        var bodies = new List<RigidBody> { chest };
        // Parents first: each pass adds the parts jointed to one already found.
        for (int found = 0; found < bodies.Count; found++)
        {
            RigidBody parent = bodies[found];
            foreach (Joint joint in joints)
            {
                if (joint is not BallJoint ball || ball.IsDestroyed)
                {
                    continue;
                }
                RigidBody? own = ball.SceneObject.GetComponent<RigidBody>();
                RigidBody? other = ball.ConnectedBody;
                bool onParent = own == parent;
                RigidBody? limb = onParent ? other : own == null || other != parent ? null : own;
                if (limb == null || bodies.Contains(limb) || Array.IndexOf(parts, limb) < 0)
                {
                    continue;
                }
                bodies.Add(limb);
                Vector3 anchor = ball.Transform.TransformPoint(ball.Anchor);
                limbs.Add(new Limb
                {
                    Transform = limb.Transform,
                    Body = limb,
                    Parent = found - 1,
                    ParentAnchor = parent.Transform.InverseTransformPoint(anchor),
                    LimbAnchor = limb.Transform.InverseTransformPoint(anchor),
                    JointAxis = ball.Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(ball.Axis) : Vector3.UnitY,
                    CosSwingLimit = MathF.Cos(MathF.Min(ball.SwingLimit, 180f) * MathUtil.DEG_TO_RAD),
                    Centre = CentreOf(limb),
                    End = 2f * CentreOf(limb),
                    Swing = Quaternion.Identity,
                    Turn = Quaternion.Identity,
                    Rotation = Quaternion.Identity,
                });
            }
        }
        m_limbs = [.. limbs];
    }

    /// <summary>The number of limbs that swing.</summary>
    public int Count => m_limbs.Length;

    /// <summary>The body of limb <paramref name="i"/>, parents before their children.</summary>
    public RigidBody Body(int i) => m_limbs[i].Body;

    /// <summary>
    /// Takes the limbs' present poses, now relative to the chest they were put under, as the poses they
    /// swing about, and their present spin relative to their parents as the swing's start. A limb pulled
    /// away from its joint (a leap drags the limbs behind the chest) is first put back on it, turned as it
    /// is, so the joints rebuilt on a fall join the ragdoll as it was made.
    /// <paramref name="bed"/> is the box they must not sink into where they lie over it.
    /// </summary>
    public void Hold(BoxCollider? bed, Vector3 gravity)
    {
        Transform chest = m_chest.Transform;
        Quaternion toChest = Quaternion.Conjugate(chest.Rotation);
        m_restGravity = Vector3.Transform(gravity, toChest);
        m_bed = bed?.Transform;
        m_bedCenter = bed?.Center ?? Vector3.Zero;
        m_bedHalf = bed != null ? 0.5f * Vector3.Abs(bed.Size) : Vector3.Zero;
        m_fresh = true;
        m_acceleration = Vector3.Zero;
        m_spinRate = Vector3.Zero;
        for (int i = 0; i < m_limbs.Length; i++)
        {
            ref Limb l = ref m_limbs[i];
            Vector3 parentPosition = l.Parent < 0 ? Vector3.Zero : m_limbs[l.Parent].RestPosition;
            Quaternion parentRotation = l.Parent < 0 ? Quaternion.Identity : m_limbs[l.Parent].RestRotation;
            l.Anchor = parentPosition + Vector3.Transform(l.ParentAnchor, parentRotation);
            l.RestRotation = WithinSwingLimit(l.Transform.LocalRotation, parentRotation, l.JointAxis, l.CosSwingLimit);
            l.RestPosition = l.Anchor - Vector3.Transform(l.LimbAnchor, l.RestRotation);
            l.Transform.SetLocalPositionAndRotation(l.RestPosition, l.RestRotation);
            l.AnchorFromParent = l.Parent < 0 ? l.Anchor : l.Anchor - m_limbs[l.Parent].Anchor;
            l.RestOffset = l.RestPosition - l.Anchor;
            l.Lever = l.RestPosition + Vector3.Transform(l.Centre, l.RestRotation) - l.Anchor;
            l.InverseLeverSquared = 1f / MathF.Max(l.Lever.LengthSquared(), 0.01f);
            l.TipOffset = l.RestPosition + Vector3.Transform(l.End, l.RestRotation) - l.Anchor;
            l.RestAxis = Vector3.Transform(l.JointAxis, l.RestRotation);
            l.RestTorque = Vector3.Cross(l.Lever, m_restGravity);
            l.Angle = Vector3.Zero;
            l.Swing = Quaternion.Identity;
            l.Turn = Quaternion.Identity;
            l.SwungLever = Vector3.Transform(l.Lever, l.Swing);
            l.TurnedLever = l.SwungLever;
            l.AnchorNow = l.Anchor;
            l.PositionNow = l.RestPosition;
            l.Rotation = l.RestRotation;
            l.Cos = JointCos(ref l);
            l.CosLimit = MathF.Min(l.CosSwingLimit, l.Cos);
            l.FreeSwingSquared = FreeSwingSquared(l.Cos, l.CosLimit);
            if (l.Parent >= 0)
            {
                // As the swing works them out, so that a limb whose parent keeps still sees the same values.
                ref Limb p = ref m_limbs[l.Parent];
                l.ParentAxisNow = Vector3.Transform(l.JointAxis, p.Rotation);
                l.AnchorSeen = p.AnchorNow + Vector3.Transform(l.AnchorFromParent, p.Turn);
            }
            l.Floor = RestFloor(l.Anchor + l.TipOffset);
            l.Depth = 0f;
            // Keeps some of the swing it landed with, relative to what it hangs from.
            Vector3 spin = l.Body.AngularVelocity - (l.Parent < 0 ? m_chest.AngularVelocity : m_limbs[l.Parent].Body.AngularVelocity);
            Vector3 rate = Vector3.Transform(spin, toChest);
            float length = rate.Length();
            l.Rate = length > MAX_LANDING_RATE ? rate * (MAX_LANDING_RATE / length) : rate;
            l.Moved = false;
        }
        m_lastVelocity = m_chest.Velocity;
        m_lastSpin = m_chest.AngularVelocity;
    }

    /// <summary>
    /// Swings the limbs on by <paramref name="dt"/> seconds of game time and poses them; nothing when no time passed.
    /// The limbs' bodies get their velocities only when they go back into the simulation (<see cref="SetVelocities"/>):
    /// held, nothing reads them.
    /// </summary>
    public void Update(float dt, Vector3 gravity)
    {
        if (dt <= 0f || m_limbs.Length == 0)
        {
            return;
        }
        Transform chest = m_chest.Transform;
        Vector3 velocity = m_chest.Velocity;
        Vector3 spin = m_chest.AngularVelocity;
        if (m_fresh)
        {
            m_fresh = false;
        }
        else
        {
            if (dt != m_blendStep)
            {
                // Frames mostly last the same: the blend is worked out again only when the step changes.
                m_blendStep = dt;
                m_blend = 1f - MathF.Exp(-dt / ACCELERATION_SMOOTHING);
            }
            float blend = m_blend;
            m_acceleration = Vector3.Lerp(m_acceleration, (velocity - m_lastVelocity) / dt, blend);
            m_spinRate = Vector3.Lerp(m_spinRate, (spin - m_lastSpin) / dt, blend);
        }
        m_lastVelocity = velocity;
        m_lastSpin = spin;

        Quaternion toChest = Quaternion.Conjugate(chest.Rotation);
        // What a limb feels in the chest's frame: gravity less the chest's own acceleration.
        Vector3 feltByChest = Vector3.Transform(gravity - m_acceleration, toChest);
        Vector3 w = Vector3.Transform(spin, toChest);
        Vector3 wRate = Vector3.Transform(m_spinRate, toChest);
        // The bed in the chest's frame: p_bed = ToBed p + BedOrigin.
        Quaternion toBed = Quaternion.Identity;
        Vector3 bedOrigin = Vector3.Zero;
        if (m_bed != null)
        {
            Quaternion bedInverse = Quaternion.Conjugate(m_bed.Rotation);
            toBed = bedInverse * chest.Rotation;
            bedOrigin = Vector3.Transform(chest.Position - m_bed.Position, bedInverse) - m_bedCenter;
        }

        if (dt != m_stepsFor)
        {
            m_stepsFor = dt;
            m_steps = Math.Clamp((int)MathF.Ceiling(dt / MAX_STEP - 1e-3f), 1, MAX_STEPS);
            m_stepLength = dt / m_steps;
        }
        var frame = new ChestFrame
        {
            FeltByChest = feltByChest,
            W = w,
            WRate = wRate,
            ToBed = toBed,
            BedOrigin = bedOrigin,
            Steps = m_steps,
            H = m_stepLength,
            HasBed = m_bed != null,
        };
        for (int i = 0; i < m_limbs.Length; i++)
        {
            SwingLimb(ref m_limbs[i], in frame);
        }
    }

    // One limb's frame of swing, its parent's done before it.
    private void SwingLimb(ref Limb l, in ChestFrame f)
    {
        Quaternion parentTurn = Quaternion.Identity;
        Vector3 parentAxis = l.JointAxis;
        Vector3 anchor = l.Anchor;
        bool parentMoved = false;
        if (l.Parent >= 0)
        {
            ref Limb p = ref m_limbs[l.Parent];
            parentTurn = p.Turn;
            parentMoved = p.Moved;
            if (parentMoved)
            {
                l.ParentAxisNow = Vector3.Transform(l.JointAxis, p.Rotation);
                l.AnchorSeen = p.AnchorNow + Vector3.Transform(l.AnchorFromParent, p.Turn);
            }
            parentAxis = l.ParentAxisNow;
            anchor = l.AnchorSeen;
        }
        // Turning adds the pull of the turn's start and of the outward sweep at the limb's centre.
        Vector3 centre = anchor + l.TurnedLever;
        Vector3 felt = f.FeltByChest - Vector3.Cross(f.WRate, centre) - Vector3.Cross(f.W, Vector3.Cross(f.W, centre));
        Vector3 force = l.Parent < 0 ? felt : Vector3.Transform(felt, Quaternion.Conjugate(parentTurn));
        Vector3 drive = (Vector3.Cross(l.SwungLever, force) - l.RestTorque) * l.InverseLeverSquared;
        // A limb at rest where the pulls on it balance (lying still, or held out by a steady turn) stays as it is.
        if (!parentMoved && l.Rate.LengthSquared() < REST_RATE_SQUARED
            && (drive - STIFFNESS * l.Angle).LengthSquared() < REST_DRIVE_SQUARED)
        {
            l.Moved = false;
            return;
        }
        Vector3 anchorOnBed = Vector3.Transform(anchor, f.ToBed) + f.BedOrigin;
        // The turn of the last swing let through is the limb's turn for the frame.
        Quaternion turned = Quaternion.Identity;
        bool swung = false;
        for (int s = 0; s < f.Steps; s++)
        {
            if (s > 0)
            {
                drive = (Vector3.Cross(l.SwungLever, force) - l.RestTorque) * l.InverseLeverSquared;
            }
            Vector3 rate = l.Rate + (drive - STIFFNESS * l.Angle - DAMPING * l.Rate) * f.H;
            Vector3 angle = l.Angle + rate * f.H;
            Quaternion next = FromRotationVector(angle);
            Quaternion turn = l.Parent < 0 ? next : parentTurn * next;
            // The axis turns no further from where it landed than the swing's own angle, which a parent's
            // turn carries along with the parent's end of the joint.
            float cos = l.CosLimit;
            bool allowed = angle.LengthSquared() <= l.FreeSwingSquared;
            if (!allowed)
            {
                cos = Vector3.Dot(Vector3.Transform(l.RestAxis, turn), parentAxis);
                allowed = cos >= l.CosLimit || cos >= l.Cos;
            }
            float depth = 0f;
            if (allowed && f.HasBed)
            {
                depth = BedDepth(anchorOnBed + Vector3.Transform(l.TipOffset, f.ToBed * turn), l.Floor);
                // Back towards the landed pose is always allowed past the bed, which a parent's swing may
                // have brought up under the limb.
                allowed = depth <= 0f || depth <= l.Depth || angle.LengthSquared() < l.Angle.LengthSquared();
            }
            if (allowed)
            {
                l.Angle = angle;
                l.Rate = rate;
                l.Cos = cos;
                l.Depth = depth;
                l.Swing = next;
                l.SwungLever = Vector3.Transform(l.Lever, next);
                turned = turn;
                swung = true;
            }
            else
            {
                l.Rate *= -REBOUND;
            }
        }
        l.Turn = l.Parent < 0 ? l.Swing : swung ? turned : parentTurn * l.Swing;
        l.TurnedLever = l.Parent < 0 ? l.SwungLever : Vector3.Transform(l.Lever, l.Turn);
        l.AnchorNow = anchor;
        l.Rotation = l.Turn * l.RestRotation;
        l.PositionNow = anchor + Vector3.Transform(l.RestOffset, l.Turn);
        l.Moved = true;
        l.Transform.SetLocalPositionAndRotation(l.PositionNow, l.Rotation);
    }

    /// <summary>
    /// Gives each limb's body the velocity it has as it swings on the moving chest, so the body leaves
    /// on a fall (or reports while held) as the limb is seen to move. Parents come first: a child's joint
    /// point moves with its parent's swing.
    /// </summary>
    public void SetVelocities()
    {
        Transform chest = m_chest.Transform;
        Vector3 chestPosition = chest.Position;
        Quaternion chestRotation = chest.Rotation;
        Vector3 velocity = m_chest.Velocity;
        Vector3 spin = m_chest.AngularVelocity;
        for (int i = 0; i < m_limbs.Length; i++)
        {
            ref Limb l = ref m_limbs[i];
            Vector3 anchor = chestPosition + Vector3.Transform(l.AnchorNow, chestRotation);
            Vector3 parentSpin;
            Quaternion parentFrame = chestRotation;
            if (l.Parent < 0)
            {
                parentSpin = spin;
                l.AnchorVelocity = velocity + Vector3.Cross(spin, anchor - chestPosition);
            }
            else
            {
                ref Limb p = ref m_limbs[l.Parent];
                parentSpin = p.Spin;
                parentFrame = chestRotation * p.Turn;
                l.AnchorVelocity = p.AnchorVelocity + Vector3.Cross(parentSpin, anchor - p.AnchorPoint);
            }
            l.AnchorPoint = anchor;
            l.Spin = parentSpin + Vector3.Transform(l.Rate, parentFrame);
            Vector3 position = chestPosition + Vector3.Transform(l.PositionNow, chestRotation);
            l.Body.Velocity = l.AnchorVelocity + Vector3.Cross(l.Spin, position - anchor);
            l.Body.AngularVelocity = l.Spin;
        }
    }

    // Cosine of the angle between the joint's axis as the two bodies carry it now; the ragdoll is built
    // with every part turned alike, so the axis is the same in either body's frame.
    private float JointCos(ref Limb l)
    {
        Quaternion parentRotation = l.Parent < 0 ? Quaternion.Identity : m_limbs[l.Parent].Rotation;
        return Vector3.Dot(Vector3.Transform(l.JointAxis, l.Rotation), Vector3.Transform(l.JointAxis, parentRotation));
    }

    /// <summary>
    /// The square of the swing that keeps a joint landed at <paramref name="cos"/> within <paramref name="cosLimit"/>
    /// in any direction, short of the margin; -1 when none does.
    /// </summary>
    internal static float FreeSwingSquared(float cos, float cosLimit)
    {
        float limit = MathF.Acos(Math.Clamp(cosLimit, -1f, 1f));
        float free = limit - MathF.Acos(Math.Clamp(cos, -1f, 1f)) - LIMIT_MARGIN;
        return free > 0f && limit <= MAX_UNCHECKED_LIMIT ? free * free : -1f;
    }

    // The lowest a far end landed at tip (chest frame) may go, as a height above the bed's centre.
    private float RestFloor(Vector3 tip)
    {
        if (m_bed == null)
        {
            return float.NegativeInfinity;
        }
        Vector3 onBed = Vector3.Transform(m_chest.Transform.TransformPoint(tip) - m_bed.Position, Quaternion.Conjugate(m_bed.Rotation)) - m_bedCenter;
        // A limb that landed sunk into the bed may stay so, but sinks no further.
        return MathF.Min(m_bedHalf.Y, onBed.Y) - BED_ALLOWANCE;
    }

    // Depth below the floor of a point over the bed (bed-centred frame); zero or less beside it or above.
    private float BedDepth(Vector3 onBed, float floor)
    {
        if (MathF.Abs(onBed.X) > m_bedHalf.X || MathF.Abs(onBed.Z) > m_bedHalf.Z)
        {
            return 0f;
        }
        return floor - onBed.Y;
    }

    /// <summary>
    /// <paramref name="rotation"/> turned the least that brings the joint's axis within the swing limit
    /// of where <paramref name="parentRotation"/> carries it (a leap can drag a limb past it).
    /// </summary>
    private static Quaternion WithinSwingLimit(Quaternion rotation, Quaternion parentRotation, Vector3 axis, float cosLimit)
    {
        Vector3 own = Vector3.Transform(axis, rotation);
        Vector3 parent = Vector3.Transform(axis, parentRotation);
        float cos = Math.Clamp(Vector3.Dot(own, parent), -1f, 1f);
        Vector3 normal = Vector3.Cross(own, parent);
        if (cos >= cosLimit || normal.LengthSquared() < 1e-12f)
        {
            return rotation;
        }
        float excess = MathF.Acos(cos) - MathF.Acos(Math.Clamp(cosLimit, -1f, 1f));
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(normal), excess) * rotation);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Quaternion FromRotationVector(Vector3 v)
    {
        float squared = v.LengthSquared();
        float k, cos;
        if (squared < 2.25f)
        {
            // sin(a/2)/a and cos(a/2) by their series: within 1e-5 up to 1.5 rad, without a root or a sine.
            k = 0.5f + squared * (-1f / 48f + squared * (1f / 3840f - squared / 645120f));
            cos = 1f + squared * (-0.125f + squared * (1f / 384f - squared / 46080f));
        }
        else
        {
            float angle = MathF.Sqrt(squared);
            (float sin, float c) = MathF.SinCos(0.5f * angle);
            k = sin / angle;
            cos = c;
        }
        return new Quaternion(v.X * k, v.Y * k, v.Z * k, cos);
    }

    // Centre of the limb's solid shape in its own frame; its origin when it has none.
    private static Vector3 CentreOf(RigidBody limb)
    {
        foreach (Collider c in limb.SceneObject.GetComponents<Collider>())
        {
            if (!c.IsTrigger)
            {
                return c.Center;
            }
        }
        return Vector3.Zero;
    }
}
