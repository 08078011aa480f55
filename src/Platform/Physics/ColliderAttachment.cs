using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Where each collider's shape lives: on the nearest rigid body at or above its object (one compound
/// body), or on a static body of its own. Owns the static colliders, the table from simulation shapes
/// back to colliders, and the rebuilding of shapes that moved on their body or changed size.
/// </summary>
internal sealed class ColliderAttachment(PhysicsWorld owner)
{
    private readonly PhysicsWorld m_owner = owner;
    private readonly List<Collider> m_staticColliders = [];
    private readonly Dictionary<ulong, Collider> m_shapeOwners = [];
    private readonly List<Collider> m_scratchColliders = [];
    private int m_nextColliderId = 1;

    /// <summary>The collider whose shape has this id, while it is attached.</summary>
    public bool TryGetOwner(ulong shapeId, [NotNullWhen(true)] out Collider? collider) => m_shapeOwners.TryGetValue(shapeId, out collider);

    public void Add(Collider c)
    {
        c.m_world = m_owner;
        c.m_id = m_nextColliderId++;
        RigidBody? rb = FindBodyFor(c);
        Attach(c, rb, true);
    }

    public void Remove(Collider c)
    {
        if (m_owner.Simulation == null)
        {
            // The world is already disposed; only the references go.
            c.m_world = null;
            c.m_body = null;
            c.m_staticBody = null;
            c.m_attachedShape = null;
            c.m_rawShape = null;
            return;
        }
        Detach(c, true);
        c.m_world = null;
    }

    public void Reattach(Collider c)
    {
        RigidBody? rb = c.m_body;
        bool wasTrigger = c.m_triggerSlot >= 0;
        Detach(c, wasTrigger != c.IsTrigger);
        // A new size or centre on a body: the shapes just taken off serve again, fitted to it.
        if (rb != null && wasTrigger == c.IsTrigger && c.m_spareRawShape != null && c.m_spareScale == c.WorldScale()
            && c.FitShape(c.m_spareRawShape, c.m_spareScale))
        {
            c.m_spareRefitted = true;
        }
        else
        {
            c.DropSpareShapes();
        }
        Attach(c, rb, true);
    }

    /// <summary>Colliders at or below <paramref name="obj"/> that were static or on a body further up move to <paramref name="rb"/>.</summary>
    public void Claim(RigidBody rb, SceneObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.m_world == m_owner && c.m_body != rb && FindBodyFor(c) == rb)
            {
                Detach(c, false);
                Attach(c, rb, false);
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            Claim(rb, obj.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Detaches every collider of a body that is leaving; the list returned is reused, pass it to <see cref="Rehome"/>.</summary>
    public List<Collider> DetachAllOf(RigidBody rb)
    {
        m_scratchColliders.Clear();
        m_scratchColliders.AddRange(rb.m_colliders);
        foreach (Collider c in m_scratchColliders)
        {
            Detach(c, false);
        }
        return m_scratchColliders;
    }

    /// <summary>Colliders of a removed body that stay fall to the next body up, or become static.</summary>
    public void Rehome(List<Collider> colliders)
    {
        foreach (Collider c in colliders)
        {
            if (c.m_world == m_owner && !IsGoingAway(c))
            {
                RigidBody? next = FindBodyFor(c);
                Attach(c, next, false);
                if (next != null)
                {
                    BodySetup.UpdateMass(next);
                    BodySetup.UpdateMaterial(next);
                }
            }
        }
        colliders.Clear();
    }

    public void Clear()
    {
        m_staticColliders.Clear();
        m_shapeOwners.Clear();
        m_scratchColliders.Clear();
    }

    // ---------------------------------------------------------------- sync of moved shapes

    /// <summary>Colliders on child objects of a body: a child moved relative to the body, or rescaled, gets a new shape.</summary>
    public void SyncChildColliders(RigidBody rb)
    {
        List<Collider> colliders = rb.m_colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            Transform ct = c.Transform;
            if (!ct.HasChanged)
            {
                continue;
            }
            ct.HasChanged = false;
            if (ReferenceEquals(c.SceneObject, rb.SceneObject))
            {
                if (c.WorldScale() != c.m_shapeScale)
                {
                    ReplaceShape(rb, c);
                }
                continue;
            }
            if (c.WorldScale() != c.m_shapeScale)
            {
                ReplaceShape(rb, c);
                continue;
            }
            if (MovedOnlyWithBody(rb, c))
            {
                continue;
            }
            ComputeOffset(rb, c, out Vector3 pos, out Quaternion rot);
            if (OffsetMoved(c, pos, rot) && !MoveOffset(rb, c, pos, rot))
            {
                ReplaceShape(rb, c);
                continue;
            }
            RememberOffsetPose(rb, c);
        }
    }

    /// <summary>
    /// Whether a collider on a direct child of the body's object kept the local pose its offset was last
    /// found right at. Under a uniform scale its offset is then the same, so a body carrying its child
    /// colliders around (a medic and its capsule, a spinning bar) computes no offsets from world poses.
    /// </summary>
    private static bool MovedOnlyWithBody(RigidBody rb, Collider c)
    {
        Transform ct = c.Transform;
        if (!c.m_offsetPoseKnown || !ReferenceEquals(ct.Parent, rb.Transform))
        {
            return false;
        }
        Vector3 s = rb.Transform.LossyScale;
        return s.X == s.Y && s.Y == s.Z
            && ct.LocalPosition == c.m_offsetLocalPosition && ct.LocalRotation == c.m_offsetLocalRotation
            && ct.LocalScale == c.m_offsetLocalScale && c.Center == c.m_offsetCenter;
    }

    private static void RememberOffsetPose(RigidBody rb, Collider c)
    {
        Transform ct = c.Transform;
        c.m_offsetPoseKnown = ReferenceEquals(ct.Parent, rb.Transform);
        c.m_offsetLocalPosition = ct.LocalPosition;
        c.m_offsetLocalRotation = ct.LocalRotation;
        c.m_offsetLocalScale = ct.LocalScale;
        c.m_offsetCenter = c.Center;
    }

    /// <summary>
    /// Whether a child collider really moved on its body. The offset is recomputed from world poses,
    /// so a body that moves and turns every step shows rounding noise; the tolerances (0.1 mm, about
    /// 0.001 degrees) sit well above it, and the stored offset stays put until a real move exceeds them.
    /// </summary>
    private static bool OffsetMoved(Collider c, Vector3 pos, Quaternion rot)
    {
        if (Vector3.DistanceSquared(pos, c.m_offsetPosition) > 1e-8f)
        {
            return true;
        }
        Quaternion d = Quaternion.Conjugate(c.m_offsetRotation) * rot;
        return d.X * d.X + d.Y * d.Y + d.Z * d.Z > 1e-10f;
    }

    /// <summary>Moves an offset shape in place (no new shape, contacts kept); false when the shape must be rebuilt instead.</summary>
    private bool MoveOffset(RigidBody rb, Collider c, Vector3 pos, Quaternion rot)
    {
        if (c.m_attachedShape is not OffsetProxy proxy || (pos.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 1f - 1e-7f))
        {
            return false;
        }
        c.m_offsetPosition = pos;
        c.m_offsetRotation = rot;
        proxy.Translation = pos;
        proxy.Transformation = JMatrix.CreateFromQuaternion(rot);
        c.m_shapeVersion++;
        m_owner.Simulation!.DynamicTree.Update(proxy);
        BodySetup.UpdateMass(rb);
        rb.m_body!.SetActivationState(true);
        c.m_movedStep = m_owner.StepIndex;
        return true;
    }

    /// <summary>A static collider whose transform moved is put there, or rebuilt when its scale changed.</summary>
    public void SyncMovedStatic(Collider c)
    {
        if (c.WorldScale() != c.m_shapeScale)
        {
            Reattach(c);
            return;
        }
        Transform t = c.Transform;
        JBody sb = c.m_staticBody!;
        JVector p = t.TransformPoint(c.Center);
        JQuaternion q = t.Rotation;
        bool moved = sb.Position != p;
        bool turned = sb.Orientation != q;
        if (moved || turned)
        {
            BodySetup.SetPose(sb, p, q, moved, turned);
            c.m_movedStep = m_owner.StepIndex;
        }
    }

    // ---------------------------------------------------------------- attach and detach

    private static bool IsGoingAway(Collider c)
    {
        if (!c.SceneObject.ActiveInHierarchy || !c.Enabled)
        {
            return true;
        }
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.IsDestroyPending)
            {
                return true;
            }
        }
        return false;
    }

    private static RigidBody? FindBodyFor(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            List<Component> components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody rb && rb.m_body != null)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private void Attach(Collider c, RigidBody? rb, bool updateBody)
    {
        World world = m_owner.Simulation!;
        c.m_shapeScale = c.WorldScale();
        RigidBodyShape raw;
        if (rb != null && c.m_spareRawShape != null && c.m_spareScale == c.m_shapeScale)
        {
            raw = c.m_spareRawShape;
            if (c.m_spareRefitted)
            {
                KeptBodies.RenewId(raw);
            }
        }
        else
        {
            raw = c.BuildShape(c.m_shapeScale);
            c.m_spareOffsetShape = null;
        }
        c.m_spareRawShape = null;
        c.m_rawShape = raw;
        bool refitted = c.m_spareRefitted;
        c.m_spareRefitted = false;
        if (rb == null)
        {
            c.m_spareOffsetShape = null;
            JBody sb = world.CreateRigidBody();
            SimulationRoom.ForBody(sb);
            sb.Tag = c;
            sb.Position = c.Transform.TransformPoint(c.Center);
            sb.Orientation = c.Transform.Rotation;
            sb.MotionType = MotionType.Static;
            sb.Friction = c.Friction;
            sb.Restitution = c.Bounciness;
            sb.AddShape(raw, MassInertiaUpdateMode.Preserve);
            c.m_staticBody = sb;
            c.m_attachedShape = raw;
            c.m_body = null;
            m_staticColliders.Add(c);
        }
        else
        {
            c.m_body = rb;
            c.m_attachedShape = MakeAttachedShape(rb, c, raw, refitted);
            rb.m_body!.AddShape(c.m_attachedShape, MassInertiaUpdateMode.Preserve);
            rb.m_colliders.Add(c);
            if (updateBody)
            {
                BodySetup.UpdateMass(rb);
                BodySetup.UpdateMaterial(rb);
            }
        }
        m_shapeOwners[c.m_attachedShape.ShapeId] = c;
        c.m_shapeVersion++;
        m_owner.Bodies.Track(c.Transform);
        c.m_movedStep = m_owner.StepIndex;
        if (c.IsTrigger && c.m_triggerSlot < 0)
        {
            m_owner.Triggers.AddTrigger(c);
        }
    }

    private static RigidBodyShape MakeAttachedShape(RigidBody rb, Collider c, RigidBodyShape raw, bool refitted)
    {
        ComputeOffset(rb, c, out Vector3 pos, out Quaternion rot);
        c.m_offsetPosition = pos;
        c.m_offsetRotation = rot;
        RememberOffsetPose(rb, c);
        if (pos.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 1f - 1e-7f)
        {
            return raw;
        }
        JMatrix m = JMatrix.CreateFromQuaternion(rot);
        OffsetProxy? spare = c.m_spareOffsetShape;
        c.m_spareOffsetShape = null;
        if (spare != null)
        {
            spare.Translation = pos;
            spare.Transformation = m;
            if (refitted)
            {
                KeptBodies.RenewId(spare);
            }
            return spare;
        }
        return new OffsetProxy(c, raw, pos, m);
    }

    /// <summary>The collider's centre pose in the body's frame.</summary>
    private static void ComputeOffset(RigidBody rb, Collider c, out Vector3 pos, out Quaternion rot)
    {
        Transform bt = rb.Transform;
        Transform ct = c.Transform;
        Quaternion inv = Quaternion.Inverse(bt.Rotation);
        pos = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inv);
        rot = ReferenceEquals(bt, ct) ? Quaternion.Identity : Quaternion.Normalize(inv * ct.Rotation);
    }

    private void ReplaceShape(RigidBody rb, Collider c)
    {
        Detach(c, false);
        Attach(c, rb, true);
    }

    /// <param name="c">The collider leaving its body or static holder.</param>
    /// <param name="endOverlaps">False when the collider is only being rebuilt and keeps its overlaps.</param>
    private void Detach(Collider c, bool endOverlaps)
    {
        if (c.m_attachedShape != null)
        {
            m_shapeOwners.Remove(c.m_attachedShape.ShapeId);
            m_owner.Bodies.Untrack(c.Transform);
        }
        if (c.m_staticBody != null)
        {
            m_owner.Simulation!.Remove(c.m_staticBody);
            c.m_staticBody = null;
            m_staticColliders.Remove(c);
        }
        else if (c.m_body != null)
        {
            RigidBody rb = c.m_body;
            if (rb.m_body != null && c.m_attachedShape != null)
            {
                rb.m_body.RemoveShape(c.m_attachedShape, MassInertiaUpdateMode.Preserve);
                // Kept for the next attach to a body; a rebuild for a new size drops them.
                c.m_spareRawShape = c.m_rawShape;
                c.m_spareOffsetShape = c.m_attachedShape as OffsetProxy;
                c.m_spareScale = c.m_shapeScale;
            }
            rb.m_colliders.Remove(c);
            c.m_body = null;
            if (endOverlaps)
            {
                BodySetup.UpdateMass(rb);
                BodySetup.UpdateMaterial(rb);
            }
        }
        c.m_attachedShape = null;
        c.m_rawShape = null;
        if (endOverlaps)
        {
            if (c.m_triggerSlot >= 0)
            {
                m_owner.Triggers.RemoveTrigger(c);
            }
            m_owner.Triggers.EndPairsOf(c);
        }
    }
}
