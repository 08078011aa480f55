using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// A simulated body. Colliders on its object and below it (down to the next rigid body) form its
/// shape. After each physics step the object's pose follows the simulation; moving the object's
/// transform by script teleports the body. Kinematic bodies are moved only by script, with
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/> for motion that pushes others.
/// Forces, velocities and moves may be set from any hook, also from physics callbacks.
/// </summary>
public sealed class RigidBody : Component
{
    private const int NO_COLLIDE_ROOM = 4;

    private float m_mass = 1f;
    private bool m_isKinematic;
    private bool m_useGravity = true;
    private float m_linearDamping;
    private float m_angularDamping = 0.05f;
    private RigidBodyConstraints m_constraints;
    private Vector3 m_inertiaTensor;
    private bool m_hasInertiaTensor;

    // Runtime state, dropped in copies.
    internal PhysicsWorld? m_world;
    internal JBody? m_body;
    // The simulation's body kept while this component is switched off.
    internal JBody? m_parkedBody;
    internal List<Collider> m_colliders = [];
    // Bodies it must not collide with (those it is jointed to); room for a few made with the body, so a first joint while playing makes none.
    internal List<RigidBody> m_noCollide = new(NO_COLLIDE_ROOM);
    internal Vector3 m_pendingLinear;
    internal Vector3 m_pendingAngular;
    internal bool m_hasMovePosition;
    internal bool m_hasMoveRotation;
    internal bool m_moving;
    // A kinematic body whose transform a script moved a little is carried there by the simulation,
    // at the velocity that reaches this pose in one step, and set on it exactly afterwards.
    internal bool m_driven;
    internal Vector3 m_drivePosition;
    internal Quaternion m_driveRotation = Quaternion.Identity;
    internal Vector3 m_movePosition;
    internal Quaternion m_moveRotation = Quaternion.Identity;
    internal int m_depth;
    internal int m_slot = -1;
    internal bool m_pushQueued;
    internal int m_pullStep = -1;
    // The step whose pull pass last wrote (or passed over) this body; m_pullStep is set as it joins the pass.
    internal int m_pulledStep = -1;
    internal int m_activeStep = -2;
    internal bool m_freshForces;
    internal Vector3 m_storedVelocity;
    internal Vector3 m_storedAngularVelocity;
    // Set once the simulation blew this body up and it was put back, so that is said only once.
    internal bool m_recovered;

    /// <summary>Mass in kilograms; values at or below zero are raised to a small positive mass.</summary>
    public float Mass
    {
        get => m_mass;
        set
        {
            m_mass = MathF.Max(value, 1e-4f);
            m_world?.UpdateMass(this);
        }
    }

    /// <summary>
    /// Principal moments of inertia in kg·m² about the body's origin along its local axes. Unless set,
    /// they come from the solid colliders scaled to <see cref="Mass"/> (reading gives their diagonal, or
    /// the mass on each axis before the body has joined a world). Once set they stay as set, whatever
    /// the colliders or the mass become, until <see cref="ResetInertiaTensor"/>.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get => m_hasInertiaTensor ? m_inertiaTensor : BodySetup.ShapeInertia(this);
        set
        {
            m_inertiaTensor = Vector3.Max(value, new Vector3(1e-6f));
            m_hasInertiaTensor = true;
            m_world?.UpdateMass(this);
        }
    }

    /// <summary>True while <see cref="InertiaTensor"/> is set rather than derived from the colliders.</summary>
    public bool HasInertiaTensor => m_hasInertiaTensor;

    /// <summary>Goes back to deriving the inertia from the solid colliders.</summary>
    public void ResetInertiaTensor()
    {
        if (m_hasInertiaTensor)
        {
            m_hasInertiaTensor = false;
            m_world?.UpdateMass(this);
        }
    }

    /// <summary>Kinematic bodies ignore forces, gravity and contacts. Switching keeps the pose and stops the body.</summary>
    public bool IsKinematic
    {
        get => m_isKinematic;
        set
        {
            if (m_isKinematic == value)
            {
                return;
            }
            m_isKinematic = value;
            m_world?.UpdateMotionType(this);
        }
    }

    /// <summary>Whether gravity pulls the body (on by default).</summary>
    public bool UseGravity
    {
        get => m_useGravity;
        set
        {
            m_useGravity = value;
            if (m_body != null)
            {
                m_body.AffectedByGravity = value;
                m_body.SetActivationState(true);
                m_freshForces = true;
                m_world?.Bodies.QueuePush(this);
            }
        }
    }

    /// <summary>Linear damping in 1/s: each second the velocity shrinks by about this fraction.</summary>
    public float LinearDamping
    {
        get => m_linearDamping;
        set
        {
            m_linearDamping = MathF.Max(0f, value);
            m_world?.UpdateDamping(this);
        }
    }

    /// <summary>Angular damping in 1/s.</summary>
    public float AngularDamping
    {
        get => m_angularDamping;
        set
        {
            m_angularDamping = MathF.Max(0f, value);
            m_world?.UpdateDamping(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidBodyConstraints Constraints
    {
        get => m_constraints;
        set
        {
            m_constraints = value;
            if (m_body != null)
            {
                m_body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>Linear velocity in metres per second (world space). Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => m_body != null ? (Vector3)m_body.Velocity : m_storedVelocity;
        set
        {
            m_storedVelocity = value;
            if (m_body != null && !m_isKinematic)
            {
                m_body.Velocity = value;
                m_body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second (world space). Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => m_body != null ? (Vector3)m_body.AngularVelocity : m_storedAngularVelocity;
        set
        {
            m_storedAngularVelocity = value;
            if (m_body != null && !m_isKinematic)
            {
                m_body.AngularVelocity = value;
                m_body.SetActivationState(true);
            }
        }
    }

    /// <summary>World position as the simulation holds it. Setting it teleports the body and its object.</summary>
    public Vector3 Position
    {
        get => m_body != null ? (Vector3)m_body.Position : Transform.Position;
        set
        {
            Transform.Position = value;
            if (m_body != null)
            {
                m_world!.Teleport(this);
            }
        }
    }

    /// <summary>World rotation as the simulation holds it. Setting it teleports the body and its object.</summary>
    public Quaternion Rotation
    {
        get => m_body != null ? (Quaternion)m_body.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (m_body != null)
            {
                m_world!.Teleport(this);
            }
        }
    }

    /// <summary>True while the simulation has put the body to sleep (it wakes when pushed or moved).</summary>
    public bool IsSleeping => m_body != null && !m_body.IsActive;

    /// <summary>Wakes a sleeping body at the next step.</summary>
    public void WakeUp() => m_body?.SetActivationState(true);

    /// <summary>Puts the body (and what rests on it) to sleep at the next step.</summary>
    public void Sleep() => m_body?.SetActivationState(false);

    /// <summary>
    /// Adds a force (see <see cref="ForceMode"/> for units). Continuous forces act during the next
    /// physics step only; impulses and velocity changes act at once. Ignored while kinematic.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.FORCE)
    {
        if (m_isKinematic || !MathUtil.IsFinite(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.FORCE:
                m_pendingLinear += force / m_mass;
                m_world?.Bodies.QueuePush(this);
                break;
            case ForceMode.ACCELERATION:
                m_pendingLinear += force;
                m_world?.Bodies.QueuePush(this);
                break;
            case ForceMode.IMPULSE:
                Velocity += force / m_mass;
                break;
            case ForceMode.VELOCITY_CHANGE:
                Velocity += force;
                break;
        }
        m_body?.SetActivationState(true);
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.FORCE)
    {
        AddForce(force, mode);
        Vector3 arm = position - Position;
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>Adds a torque (newton metres, or its impulse / acceleration / velocity-change forms, like <see cref="AddForce"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.FORCE)
    {
        if (m_isKinematic || !MathUtil.IsFinite(torque))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.FORCE:
                m_pendingAngular += ApplyInverseInertia(torque);
                m_world?.Bodies.QueuePush(this);
                break;
            case ForceMode.ACCELERATION:
                m_pendingAngular += torque;
                m_world?.Bodies.QueuePush(this);
                break;
            case ForceMode.IMPULSE:
                AngularVelocity += ApplyInverseInertia(torque);
                break;
            case ForceMode.VELOCITY_CHANGE:
                AngularVelocity += torque;
                break;
        }
        m_body?.SetActivationState(true);
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next physics step, pushing
    /// dynamic bodies on its way. A dynamic body is teleported there instead.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        m_movePosition = position;
        m_hasMovePosition = true;
        m_world?.Bodies.QueuePush(this);
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        m_moveRotation = Quaternion.Normalize(rotation);
        m_hasMoveRotation = true;
        m_world?.Bodies.QueuePush(this);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        SceneObject.Runtime?.Physics.AddBody(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        m_world?.RemoveBody(this, keep: true);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        (m_world ?? (m_parkedBody != null ? SceneObject.Runtime?.Physics : null))?.RemoveBody(this);
    }

    internal override void ResetRuntimeState()
    {
        m_world = null;
        m_body = null;
        m_parkedBody = null;
        m_colliders = [];
        m_noCollide = new(NO_COLLIDE_ROOM);
        m_pendingLinear = Vector3.Zero;
        m_pendingAngular = Vector3.Zero;
        m_hasMovePosition = false;
        m_hasMoveRotation = false;
        m_moving = false;
        m_driven = false;
        m_freshForces = false;
        m_slot = -1;
        m_pushQueued = false;
        m_pullStep = -1;
        m_pulledStep = -1;
        m_activeStep = -2;
        m_recovered = false;
    }

    internal void StoreVelocities(Vector3 linear, Vector3 angular)
    {
        m_storedVelocity = m_isKinematic ? Vector3.Zero : linear;
        m_storedAngularVelocity = m_isKinematic ? Vector3.Zero : angular;
    }

    internal static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FREEZE_POSITION_X) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }
        if ((c & RigidBodyConstraints.FREEZE_POSITION_Y) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }
        if ((c & RigidBodyConstraints.FREEZE_POSITION_Z) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }
        if ((c & RigidBodyConstraints.FREEZE_ROTATION_X) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }
        if ((c & RigidBodyConstraints.FREEZE_ROTATION_Y) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }
        if ((c & RigidBodyConstraints.FREEZE_ROTATION_Z) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }
        return axes;
    }

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (m_body == null)
        {
            return torque / m_mass;
        }
        JVector t = torque;
        JVector w = JVector.Transform(t, m_body.Data.InverseInertiaWorld);
        return w;
    }
}
