using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>A body's motion type, mass and material in the simulation, derived from its component and colliders.</summary>
internal static class BodySetup
{
    /// <summary>
    /// Puts a simulation body at a pose it is not at (<paramref name="moved"/>, <paramref name="turned"/>
    /// or both). Each pose setter refits the body's shapes in the broad phase's tree: the position of a
    /// body that also turned goes straight into its data, so the orientation's setter refits once for both.
    /// </summary>
    public static void SetPose(JBody jb, in JVector p, in JQuaternion q, bool moved, bool turned)
    {
        if (turned)
        {
            if (moved)
            {
                jb.Data.Position = p;
            }
            jb.Orientation = q;
        }
        else
        {
            jb.Position = p;
        }
    }

    public static void ApplyMotionType(RigidBody rb, JBody jb)
    {
        MotionType type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != type)
        {
            jb.MotionType = type;
        }
        rb.m_freshForces = true;
        rb.m_world?.Bodies.QueuePush(rb);
        // Switching either way keeps the pose and stops the body: a kinematic body would otherwise keep drifting.
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.SetActivationState(true);
    }

    public static void UpdateMass(RigidBody rb)
    {
        if (rb.m_body is not { } jb)
        {
            return;
        }
        float mass = rb.Mass;
        JSymmetricMatrix inertia;
        if (rb.HasInertiaTensor)
        {
            Vector3 d = rb.InertiaTensor;
            inertia = new JSymmetricMatrix(d.X, 0f, 0f, d.Y, 0f, d.Z);
        }
        else
        {
            inertia = ScaledShapeInertia(rb, mass);
        }
        try
        {
            jb.SetMassInertia(in inertia, mass, false);
        }
        catch (ArgumentException)
        {
            JSymmetricMatrix fallback = JSymmetricMatrix.Identity * mass;
            jb.SetMassInertia(in fallback, mass, false);
        }
    }

    /// <summary>The diagonal of the inertia the solid colliders give at the body's mass (the mass on each axis without them).</summary>
    public static Vector3 ShapeInertia(RigidBody rb)
    {
        JSymmetricMatrix inertia = ScaledShapeInertia(rb, rb.Mass);
        return new Vector3(inertia.M11, inertia.M22, inertia.M33);
    }

    // Triggers add no mass; the inertia comes from the solid shapes, scaled to the body's mass.
    private static JSymmetricMatrix ScaledShapeInertia(RigidBody rb, float mass)
    {
        JSymmetricMatrix inertia = default;
        float shapeMass = 0f;
        foreach (Collider c in rb.m_colliders)
        {
            if (c.IsTrigger || c.m_attachedShape == null)
            {
                continue;
            }
            c.m_attachedShape.CalculateMassInertia(out JSymmetricMatrix si, out _, out float sm);
            inertia += si;
            shapeMass += sm;
        }
        return shapeMass <= 1e-12f ? JSymmetricMatrix.Identity * mass : inertia * (mass / shapeMass);
    }

    public static void UpdateMaterial(RigidBody rb)
    {
        if (rb.m_body is not { } jb)
        {
            return;
        }
        float friction = -1f;
        float bounce = 0f;
        foreach (Collider c in rb.m_colliders)
        {
            if (!c.IsTrigger)
            {
                friction = MathF.Max(friction, c.Friction);
                bounce = MathF.Max(bounce, c.Bounciness);
            }
        }
        jb.Friction = friction < 0f ? 0.6f : friction;
        jb.Restitution = bounce;
    }

    /// <summary>Damping per second to the simulation's per-step factor: v' = v / (1 + d·dt).</summary>
    public static float ToStepFactor(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);
}
