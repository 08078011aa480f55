using System.Numerics;
using Platform;
using Platform.Physics;

namespace PhysicsTests;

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
        Assert.InRange(links[2].Transform.Position.Y, 1.8f, 2.2f);
        Assert.InRange(links[2].Transform.Position.X, -0.05f, 0.05f);

        for (int i = 1; i <= 120; i++)
        {
            anchor.MovePosition(new Vector3(3f * i / 120f, 5f, 0f));
            s.Frames(1);
        }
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

        SceneObject.Destroy(links[0]);
        SceneObject.Destroy(bottom);
        s.Frames(1);
        Assert.False(middle.IsConnected);
        s.Frames(60);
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
        joint.Anchor = new Vector3(-0.6f, 0f, 0f);
        joint.Axis = Vector3.UnitX;
        joint.SwingLimit = 30f;
        joint.TwistLimit = 10f;
        joint.ConnectedBody = root.GetComponent<RigidBody>();
        s.Frames(180);

        Vector3 along = Vector3.Normalize(limb.Transform.Position - root.Transform.Position);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(along, Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI;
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
        hinge.ConnectToWorld = true;
        door.GetComponent<RigidBody>()!.AngularDamping = 3f;
        door.GetComponent<RigidBody>()!.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VELOCITY_CHANGE);
        s.Frames(240);

        // It swung down in the XY plane and stayed there.
        Assert.InRange(door.Transform.Position.Y, 4.3f, 4.5f);
        Assert.InRange(door.Transform.Position.Z, -0.05f, 0.05f);
    }
}
