/*
 * Hangs, hinges and releases boxes on fixed, ball and hinge joints, and checks where they end up
 * after a number of frames. Most scenes come from the helpers Chain, Hanging and Point, which hold
 * one end on a kinematic body so that only the joined parts react to gravity. Later tests switch
 * joints and bodies off and on and look into m_body, m_constraints and m_spare to see that the
 * same simulation objects are used again. Those that measure allocation run the same steps
 * beforehand, since a first pass may allocate, and read the counter of the current thread only.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace PhysicsTests;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(Platform.Tests.QuietProcess.NAME)]
public sealed class JointTests
{
    /// <summary>A kinematic anchor at (0, 5, 0) with three boxes hanging below it, each joined to the one above.</summary>
    private static (RigidBody Anchor, List<SceneObject> Links) Chain(PhysicsScene s, bool fixedJoints)
    {
        SceneObject anchor = s.Box("Anchor", new Vector3(0f, 5f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        RigidBody anchorBody = anchor.GetComponent<RigidBody>()!;
        anchorBody.IsKinematic = true;
        var links = new List<SceneObject>();
        RigidBody above = anchorBody;
        for (int i = 1; i <= 3; i++)
        {
            SceneObject link = s.Box("Link" + i, new Vector3(0f, 5f - i, 0f), new Vector3(0.2f, 0.8f, 0.2f));
            Joint joint = fixedJoints ? link.AddComponent<FixedJoint>() : link.AddComponent<BallJoint>();
            // The anchor is in the link's own space. Link 1 sits at Y 4, so its joint lies at 4.5,
            // halfway to the body above and 0.1 m clear of its own box top at 4.4.
            joint.Anchor = new Vector3(0f, 0.5f, 0f);
            joint.ConnectedBody = above;
            above = link.GetComponent<RigidBody>()!;
            // Damped, so the pendulum settles within the test.
            above.LinearDamping = 1f;
            above.AngularDamping = 2f;
            links.Add(link);
        }
        return (anchorBody, links);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChainHangsAndFollowsAMovingKinematicAnchor(bool fixedJoints)
    {
        using var s = new PhysicsScene();
        (RigidBody anchor, List<SceneObject> links) = Chain(s, fixedJoints);
        s.Frames(120);
        // The third link starts at 5 - 3 = 2 and should still hang there.
        Assert.InRange(links[2].Transform.Position.Y, 1.8f, 2.2f);
        Assert.InRange(links[2].Transform.Position.X, -0.05f, 0.05f);

        for (int i = 1; i <= 120; i++)
        {
            // Moves 3 m in steps of 0.025 m. Counting from 1 makes the last step land on exactly
            // 3.
            anchor.MovePosition(new Vector3(3f * i / 120f, 5f, 0f));
            s.Frames(1);
        }
        // The moving anchor sets the chain swinging; damping needs these frames to bring it to
        // rest under the new place.
        s.Frames(240);

        Assert.Equal(3f, anchor.Transform.Position.X, 3);
        Assert.InRange(links[2].Transform.Position.X, 2.8f, 3.2f);
        Assert.InRange(links[2].Transform.Position.Y, 1.8f, 2.2f);
        Assert.All(links, l => Assert.True(l.GetComponent<Joint>()!.IsConnected));
    }

    [Fact]
    public void ClearingTheConnectedBodyRemovesTheConstraint()
    {
        using var s = new PhysicsScene();
        (_, List<SceneObject> links) = Chain(s, fixedJoints: true);
        s.Frames(30);
        FixedJoint top = links[0].GetComponent<FixedJoint>()!;

        // Only the top joint is cleared. The first link started at Y 4, so it must drop more than
        // half a metre, while the two joints below keep their bodies.
        top.ConnectedBody = null;
        s.Frames(1);
        Assert.False(top.IsConnected);
        s.Frames(30);
        Assert.True(links[0].Transform.Position.Y < 3.5f, "the released chain falls");
        // The rest of the chain still holds together.
        Assert.Equal(1f, links[0].Transform.Position.Y - links[1].Transform.Position.Y, 1);
    }

    [Fact]
    public void AJointAddedAfterAScriptMoveJoinsTheBodyWhereItWasPut()
    {
        using var s = new PhysicsScene();
        SceneObject point = s.Box("AttachPoint", new Vector3(0f, 3f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        point.GetComponent<RigidBody>()!.IsKinematic = true;
        SceneObject part = s.Box("Part", new Vector3(5f, 0.5f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        s.Frames(5);

        // No frame runs between this move and the joint, so the joint has to take up the new pose
        // by itself. Had it used the old one, it would have locked in the offset of roughly 5.6 m
        // between (5, 0.5, 0) and (0, 3, 0).
        part.Transform.Position = point.Transform.Position;
        part.AddComponent<FixedJoint>().ConnectedBody = point.GetComponent<RigidBody>();
        s.Frames(60);

        Assert.True(Vector3.Distance(point.Transform.Position, part.Transform.Position) < 0.05f);
    }

    [Fact]
    public void DestroyingEitherBodyOrTheJointEndsTheConstraint()
    {
        using var s = new PhysicsScene();
        (_, List<SceneObject> links) = Chain(s, fixedJoints: false);
        s.Frames(30);
        BallJoint middle = links[1].GetComponent<BallJoint>()!;
        BallJoint bottom = links[2].GetComponent<BallJoint>()!;

        // Two ways to end a constraint at once: the middle joint loses the body it is connected
        // to, while the bottom link loses the joint component itself but keeps its body.
        SceneObject.Destroy(links[0]);
        SceneObject.Destroy(bottom);
        s.Frames(1);
        Assert.False(middle.IsConnected);
        s.Frames(60);
        // The middle link started at Y 3 and the bottom one at Y 2, so each has to fall more than
        // a metre.
        Assert.True(links[1].Transform.Position.Y < 2f, "the middle link lost its hold and fell");
        Assert.True(links[2].Transform.Position.Y < 1f, "the bottom link lost its joint and fell");
        Assert.Empty(s.Exceptions);
    }

    [Fact]
    public void ABallJointWithLimitsKeepsTheLimbWithinItsCone()
    {
        using var s = new PhysicsScene();
        SceneObject root = s.Box("Root", new Vector3(0f, 5f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        root.GetComponent<RigidBody>()!.IsKinematic = true;
        // The limb starts straight out to the side; gravity would swing it down 90 degrees.
        SceneObject limb = s.Box("Limb", new Vector3(0.6f, 5f, 0f), new Vector3(1f, 0.2f, 0.2f));
        BallJoint joint = limb.AddComponent<BallJoint>();
        // Puts the pivot at the root's centre: 0.6 - 0.6 = 0 on X.
        joint.Anchor = new Vector3(-0.6f, 0f, 0f);
        joint.Axis = Vector3.UnitX;
        joint.SwingLimit = 30f;
        joint.TwistLimit = 10f;
        joint.ConnectedBody = root.GetComponent<RigidBody>();
        s.Frames(180);

        Vector3 along = Vector3.Normalize(limb.Transform.Position - root.Transform.Position);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN, hence the clamp. The result is the swing away from the starting direction in
        // degrees.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(along, Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI;
        // The lower bound shows that the limb did sag towards its 30 degree limit; the upper one
        // leaves 6 degrees of give.
        Assert.InRange(angle, 20f, 36f);
    }

    [Fact]
    public void AHingeTurnsOnlyAboutItsAxis()
    {
        using var s = new PhysicsScene();
        SceneObject door = s.Box("Door", new Vector3(0.6f, 5f, 0f), new Vector3(1f, 0.2f, 0.2f));
        HingeJoint hinge = door.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.6f, 0f, 0f);
        hinge.Axis = Vector3.UnitZ;
        // The door has no connected body; it hangs from the fixed world point (0.6 - 0.6, 5, 0).
        hinge.ConnectToWorld = true;
        door.GetComponent<RigidBody>()!.AngularDamping = 3f;
        // The push runs along the hinge axis, the one direction in which the door must not slide
        // or turn out of its plane.
        door.GetComponent<RigidBody>()!.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VELOCITY_CHANGE);
        // Once the swing has died down the centre lies 0.6 m under the hinge point, so Y ends near
        // 4.4.
        s.Frames(240);

        // It swung down in the XY plane and stayed there.
        Assert.InRange(door.Transform.Position.Y, 4.3f, 4.5f);
        Assert.InRange(door.Transform.Position.Z, -0.05f, 0.05f);
    }
    /// <summary>A kinematic anchor at (0, 5, 0) and one damped box hanging 1 m below it on a limited ball joint.</summary>
    private static (SceneObject Limb, RigidBody Body, BallJoint Joint) Hanging(PhysicsScene s)
    {
        SceneObject anchor = s.Box("Anchor", new Vector3(0f, 5f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        anchor.GetComponent<RigidBody>()!.IsKinematic = true;
        SceneObject limb = s.Box("Limb", new Vector3(0f, 4f, 0f), new Vector3(0.2f, 0.8f, 0.2f));
        BallJoint joint = limb.AddComponent<BallJoint>();
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        joint.SwingLimit = 45f;
        joint.TwistLimit = 20f;
        joint.ConnectedBody = anchor.GetComponent<RigidBody>();
        RigidBody body = limb.GetComponent<RigidBody>()!;
        body.LinearDamping = 1f;
        body.AngularDamping = 2f;
        return (limb, body, joint);
    }

    /// <summary>As a rider's limb is held: joint, shape and body off, the limb moved by script, then all on again.</summary>
    private static void HoldAndLetGo(PhysicsScene s, SceneObject limb, RigidBody body, Joint joint, Vector3 heldAt)
    {
        Collider shape = limb.GetComponent<Collider>()!;
        // Switched off from the joint down to the body and on again in reverse, so the joint comes
        // back last, when its body and shape are on and the limb is already at its new place.
        joint.Enabled = false;
        shape.Enabled = false;
        body.Enabled = false;
        limb.Transform.Position = heldAt;
        s.Frames(10);
        body.Enabled = true;
        shape.Enabled = true;
        joint.Enabled = true;
        s.Frames(1);
    }

    [Fact]
    public void ABodyAndJointSwitchedOffAndOnAgainHoldWhereTheLimbWasPutAndMakeNothingNew()
    {
        using var s = new PhysicsScene();
        (SceneObject limb, RigidBody body, BallJoint joint) = Hanging(s);
        s.Frames(60);
        object simulated = body.m_body!;
        // Copied into an array of its own, so later changes to the joint's collection cannot alter
        // what is compared.
        object[] constraints = [.. joint.m_constraints];

        // Held 0.3 m to the side: the joint comes back from that pose, so the limb hangs on from there.
        HoldAndLetGo(s, limb, body, joint, new Vector3(0.3f, 4f, 0f));
        Assert.Same(simulated, body.m_body);
        Assert.Equal(constraints, joint.m_constraints.Cast<object>());
        // A body that came back asleep would stay where it was put without the joint holding it,
        // and the position checks below would prove nothing.
        Assert.False(body.IsSleeping);
        s.Frames(120);
        // Hanging on at (0.3, 4, 0), the limb is sqrt(0.09 + 1), about 1.044 m, from the anchor,
        // inside the upper bound of 1.05.
        Assert.InRange(Vector3.Distance(limb.Transform.Position, new Vector3(0f, 5f, 0f)), 0.95f, 1.05f);
        Assert.InRange(limb.Transform.Position.Y, 3.9f, 4.1f);

        // Warm now: the same again allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured span takes in the switching, the ten held frames and the swing afterwards.
        HoldAndLetGo(s, limb, body, joint, new Vector3(0f, 4f, 0.3f));
        s.Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(joint.IsConnected);
        Assert.Empty(s.Exceptions);
    }

    [Fact]
    public void WhatHangsFromASwitchedOffBodyFallsAndTheKeptBodyGoesWithItsObject()
    {
        using var s = new PhysicsScene();
        (SceneObject limb, RigidBody body, _) = Hanging(s);
        SceneObject weight = s.Box("Weight", new Vector3(0f, 3f, 0f), new Vector3(0.2f, 0.8f, 0.2f));
        BallJoint below = weight.AddComponent<BallJoint>();
        below.Anchor = new Vector3(0f, 0.5f, 0f);
        // The weight hangs from the limb and not from the anchor, so it depends on a body that is
        // about to be switched off.
        below.ConnectedBody = body;
        s.Frames(30);
        Assert.True(below.IsConnected);

        body.Enabled = false;
        Vector3 where = limb.Transform.Position;
        s.Frames(30);
        // The joint itself is still enabled and still names the limb's body; it is unconnected
        // only because that body is off.
        Assert.False(below.IsConnected);
        Assert.True(weight.Transform.Position.Y < 2f, "the weight lost its hold and fell");
        // Exact equality: a switched off body gets neither gravity nor any pull from the weight.
        Assert.Equal(where, limb.Transform.Position);

        // Destroyed while off: its kept body and the constraints kept on it go too.
        SceneObject.Destroy(limb);
        s.Frames(30);
        Assert.Empty(s.Exceptions);
        Assert.False(below.IsConnected);
    }

    [Fact]
    public void AJointSwitchedOffBetweenTwoMovingBodiesNoLongerTiesTheirSleep()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // A box at rest on the ground, jointed to a box still falling from 10 m.
        SceneObject resting = s.Box("Resting", new Vector3(0f, 0.5f, 0f));
        SceneObject falling = s.Box("Falling", new Vector3(3f, 10f, 0f));
        FixedJoint joint = resting.AddComponent<FixedJoint>();
        joint.EnableCollision = true;
        joint.ConnectedBody = falling.GetComponent<RigidBody>();
        // The joint has to be really connected first, or switching it off would show nothing.
        s.Frames(2);
        Assert.True(joint.IsConnected);

        joint.Enabled = false;
        // Set only after the joint is off, so the throw does not drag the resting box along. It
        // keeps the other box in flight, and so awake, while the first one settles.
        falling.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 20f, 0f);
        s.Frames(90);

        // Jointed, the two would share one island and the resting box could not sleep while the other flies.
        Assert.True(resting.GetComponent<RigidBody>()!.IsSleeping);
        Assert.False(falling.GetComponent<RigidBody>()!.IsSleeping);
    }
    /// <summary>
    /// As a patient lands on one attach point, falls off and later lands on another: the joint's two
    /// constraint objects go with it from point to point, hold it there and let it go again.
    /// </summary>
    [Fact]
    public void AJointLetGoAndJoinedToAnotherBodyHoldsThatOneWithTheSameConstraintsAndMakesNothingNew()
    {
        using var s = new PhysicsScene();
        s.Ground();
        RigidBody[] points = [Point(s, "PointA", new Vector3(-2f, 3f, 0f)), Point(s, "PointB", new Vector3(2f, 3f, 0f))];
        SceneObject part = s.Box("Part", new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        FixedJoint joint = part.AddComponent<FixedJoint>();
        // Starts off and without a connected body, so the first ride has to make the connection
        // during play.
        joint.Enabled = false;
        s.Frames(5);
        object[] constraints = [];
        long bytes = 0;
        // Rides 0 and 2 use the first point, 1 and 3 the second, so each point is ridden twice and
        // every ride changes body.
        for (int ride = 0; ride < 4; ride++)
        {
            RigidBody point = points[ride % 2];
            // Each point's first ride grows the simulation's own lists for it; after that nothing is new.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Placed on the point before the joint is switched on, so the joint holds the two
            // together with no offset between them.
            part.Transform.Position = point.Transform.Position;
            joint.Enabled = true;
            joint.ConnectedBody = point;
            s.Frames(20);
            Vector3 start = point.Transform.Position;
            for (int i = 1; i <= 30; i++)
            {
                // Each target is counted from the start and not from the last position, so errors
                // do not add up; the ride covers 0.02 * 30 = 0.6 m.
                point.MovePosition(start + new Vector3(0f, 0f, 0.02f * i));
                s.Frames(1);
            }
            // Both places are read before the release, because the part falls during the frames
            // that follow.
            Vector3 held = part.Transform.Position;
            Vector3 at = point.Transform.Position;
            joint.ConnectedBody = null;
            joint.Enabled = false;
            s.Frames(60);
            if (ride >= 2)
            {
                // Added up before the asserts below, whose interpolated messages allocate strings
                // even when the checks pass.
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Assert.True(Vector3.Distance(held, at) < 0.05f, $"ride {ride}: held at {held}, its point at {at}");
            // Held by neither point once let go: it lies on the ground.
            Assert.True(part.Transform.Position.Y < 0.5f, $"ride {ride}: fell to {part.Transform.Position}");
            if (ride == 0)
            {
                // After the release the joint keeps its two constraints in m_spare. Those of ride
                // 0 are the reference, and each ride must hand back the same ones in the same
                // order.
                constraints = [.. joint.m_spare];
                Assert.Equal(2, constraints.Length);
            }
            Assert.Equal(constraints, joint.m_spare.Cast<object>());
            // Sends the point back, so that its next ride begins from the same place.
            point.MovePosition(start);
        }
        Assert.Equal(0, bytes);
        Assert.Empty(s.Exceptions);
    }

    /// <summary>As a chest lands for the first time: its body has never been jointed to anything.</summary>
    [Fact]
    public void ABodysFirstJointSwitchedOnWhilePlayingMakesNothing()
    {
        using var s = new PhysicsScene();
        var joints = new FixedJoint[2];
        for (int i = 0; i < joints.Length; i++)
        {
            RigidBody point = Point(s, "Point" + i, new Vector3(3f * i, 3f, 0f));
            SceneObject part = s.Box("Part" + i, new Vector3(3f * i, 3f, 0.5f), new Vector3(0.3f, 0.3f, 0.3f));
            joints[i] = part.AddComponent<FixedJoint>();
            joints[i].Enabled = false;
            // The connected body is set while the joint is off, so switching it on later is the
            // only step left to measure.
            joints[i].ConnectedBody = point;
        }
        s.Frames(2);
        // The first pair warms the pass itself.
        joints[0].Enabled = true;
        s.Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The code path is warm from the first pair, but this body and this point have never been
        // jointed. Any bytes counted here would therefore come from a body's first joint.
        joints[1].Enabled = true;
        s.Frames(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(joints[1].IsConnected);
    }

    /// <summary>
    /// A small body to attach things to. Being kinematic, it ignores gravity and the load of the
    /// part it holds, and moves only when a test calls MovePosition.
    /// </summary>
    private static RigidBody Point(PhysicsScene s, string name, Vector3 at)
    {
        RigidBody body = s.Box(name, at, new Vector3(0.2f, 0.2f, 0.2f)).GetComponent<RigidBody>()!;
        body.IsKinematic = true;
        return body;
    }
}
