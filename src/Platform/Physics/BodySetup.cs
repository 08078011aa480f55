using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>A body's motion type, mass and material in the simulation, derived from its component and colliders.</summary>
internal static class BodySetup
{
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
        // Triggers add no mass; the inertia comes from the solid shapes, scaled to the body's mass.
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
        float mass = rb.Mass;
        if (shapeMass <= 1e-12f)
        {
            inertia = JSymmetricMatrix.Identity * mass;
        }
        else
        {
            inertia *= mass / shapeMass;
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
