using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="RigidBody"/> on
/// its object or above it (one compound body), or is static when there is none. It joins the world
/// when enabled and leaves it when disabled or destroyed, which ends its overlaps.
/// Sizes are in the object's local units and follow its scale.
/// </summary>
public abstract class Collider : Component
{
    private bool m_isTrigger;
    private Vector3 m_center;
    private float m_friction = 0.6f;
    private float m_bounciness;

    // Runtime state, dropped in copies.
    internal PhysicsWorld? m_world;
    internal int m_id;
    internal RigidBody? m_body;
    internal JBody? m_staticBody;
    internal RigidBodyShape? m_rawShape;
    internal RigidBodyShape? m_attachedShape;
    internal RigidBodyShape? m_queryShape;
    internal Vector3 m_shapeScale;
    internal Vector3 m_queryScale;
    internal Vector3 m_offsetPosition;
    internal Quaternion m_offsetRotation = Quaternion.Identity;
    // The local pose and centre of a collider on a direct child of its body's object, as of the last
    // time its offset was found right: while they stay, the child has only moved along with the body.
    internal bool m_offsetPoseKnown;
    internal Vector3 m_offsetLocalPosition;
    internal Quaternion m_offsetLocalRotation;
    internal Vector3 m_offsetLocalScale;
    internal Vector3 m_offsetCenter;
    internal int m_movedStep = -1;
    // Bumped whenever the collider gets a shape or its shape moves on its body, so a trigger pair can
    // tell its last overlap test still holds from the two bodies' poses and these.
    internal int m_shapeVersion;
    internal int m_triggerSlot = -1;
    // Whether a behaviour on this collider's object or its body's object listens to physics callbacks,
    // as of the component versions of those objects and the body it belonged to then.
    internal int m_heard;
    internal int m_heardVersion = -1;
    internal int m_heardBodyVersion = -1;
    internal RigidBody? m_heardBody;

    // The shapes of the last time on a body, kept while the collider is off so that switching it
    // back on (a pickup's limbs, a parked ball) builds nothing; dropped when a size or the trigger flag changes.
    internal RigidBodyShape? m_spareRawShape;
    internal OffsetProxy? m_spareOffsetShape;
    internal Vector3 m_spareScale;
    // The spares were fitted to a new size or centre: reused, they take new ids, as new shapes would.
    internal bool m_spareRefitted;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            if (m_isTrigger != value)
            {
                m_isTrigger = value;
                DropSpareShapes();
                m_world?.OnColliderChanged(this);
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => m_center;
        set
        {
            m_center = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction coefficient (0 slides freely). A compound body uses the largest of its colliders.</summary>
    public float Friction
    {
        get => m_friction;
        set
        {
            m_friction = Math.Max(0f, value);
            m_world?.OnMaterialChanged(this);
        }
    }

    /// <summary>Restitution from 0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => m_bounciness;
        set
        {
            m_bounciness = Math.Clamp(value, 0f, 1f);
            m_world?.OnMaterialChanged(this);
        }
    }

    /// <summary>The rigid body this collider belongs to, or null when it is static or not in the world.</summary>
    public RigidBody? AttachedRigidBody => m_body;

    /// <summary>World-space axis-aligned box around the shape at the object's current pose.</summary>
    public Bounds Bounds => PhysicsWorld.ComputeBounds(this, Transform.TransformPoint(m_center), Transform.Rotation);

    /// <summary>The point itself when it lies inside the shape, else the nearest point on its surface (world space).</summary>
    public Vector3 ClosestPoint(Vector3 point) => PhysicsWorld.ClosestPoint(this, point);

    /// <summary>Casts a ray against this collider only; <paramref name="maxDistance"/> in metres.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        PhysicsWorld.RaycastCollider(this, origin, direction, out hit, maxDistance);

    /// <summary>Builds the simulation shape for the given world scale, centred on the collider's centre.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale);

    /// <summary>Fits <paramref name="shape"/>, made by <see cref="BuildShape"/> for <paramref name="scale"/>, to the size now; false when it cannot be, and a new one is built.</summary>
    internal virtual bool FitShape(RigidBodyShape shape, Vector3 scale) => false;

    /// <summary>Called by subclasses when a size changes.</summary>
    protected void ShapeChanged()
    {
        m_queryShape = null;
        DropSpareShapes();
        m_world?.OnColliderChanged(this);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        SceneObject.Runtime?.Physics.AddCollider(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        m_world?.RemoveCollider(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        m_world?.RemoveCollider(this);
    }

    internal override void ResetRuntimeState()
    {
        m_world = null;
        m_id = 0;
        m_body = null;
        m_staticBody = null;
        m_rawShape = null;
        m_attachedShape = null;
        m_queryShape = null;
        DropSpareShapes();
        m_movedStep = -1;
        m_triggerSlot = -1;
        m_offsetPoseKnown = false;
    }

    internal void DropSpareShapes()
    {
        m_spareRawShape = null;
        m_spareOffsetShape = null;
        m_spareRefitted = false;
    }

    /// <summary>Scale magnitudes of the object, which sizes follow.</summary>
    internal Vector3 WorldScale()
    {
        Vector3 s = Transform.LossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }
}
