/*
 * Checks how rigid bodies move and how they stay in step with their scene objects: falling,
 * resting and sleeping, forces and inertia, kinematic moves, teleports, compound and nested
 * bodies, and switching parts off and on. A test typically builds objects through PhysicsScene,
 * changes a body or transform, runs a number of frames and compares the pose or velocity. Frame
 * counts matter, since some checks want the effect within a single frame and others need time to
 * settle. Gravity is turned off, or the ground left out, where it would blur the result.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace PhysicsTests;

public sealed class RigidBodyTests
{
    /// <summary>
    /// Steers the body to a horizontal target velocity by adding just the missing difference on
    /// every update. Y is left out of the force, so gravity keeps control of the fall.
    /// </summary>
    private sealed class QuickControl : Behaviour
    {
        public Vector3 Target;

        protected internal override void OnUpdate()
        {
            RigidBody rb = GetComponent<RigidBody>()!;
            Vector3 diff = Target - rb.Velocity;
            rb.AddForce(new Vector3(diff.X, 0f, diff.Z), ForceMode.VELOCITY_CHANGE);
        }
    }

    [Fact]
    public void BoxFallsAndComesToRestOnTheGround()
    {
        using var s = new PhysicsScene();
        s.Ground();
        SceneObject box = s.Box("Box", new Vector3(0f, 3f, 0f));
        RigidBody rb = box.GetComponent<RigidBody>()!;

        s.Frames(30);
        Assert.True(box.Transform.Position.Y < 2.5f, "the box falls");
        s.Frames(150);

        // The ground's top is at 0, so a unit box at rest has its centre at 0.5; the range allows
        // for a little sinking or bounce.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.Equal(box.Transform.Position, rb.Position);
        // Sleep sets in some time after the body stops, so the test waits up to 240 further frames
        // for it rather than a fixed number.
        Assert.True(s.Runtime.RunUntil(() => rb.IsSleeping, 240, PhysicsScene.DT), "a box at rest goes to sleep");
        Assert.Empty(s.Exceptions);
    }

    [Fact]
    public void VelocityChangeGivesExactlyTheTargetHorizontalVelocityAfterOneFrame()
    {
        using var s = new PhysicsScene();
        // High up with no ground below, so no contact or friction can alter the horizontal
        // velocity.
        SceneObject medic = s.Box("Medic", new Vector3(0f, 10f, 0f));
        QuickControl control = medic.AddComponent<QuickControl>();
        control.Target = new Vector3(3f, 0f, -2f);
        RigidBody rb = medic.GetComponent<RigidBody>()!;
        // A velocity change must not depend on mass; if it were divided by 80, the target would be
        // missed by far.
        rb.Mass = 80f;

        s.Frames(1);
        Vector3 v = rb.Velocity;
        Assert.Equal(3f, v.X, 5);
        Assert.Equal(-2f, v.Z, 5);
        Assert.True(v.Y < 0f, "gravity still acts on the vertical velocity");

        s.Frames(1);
        // The horizontal difference is now zero, so nothing more may be added. A force kept from
        // the first frame would show here as twice the target.
        Assert.Equal(3f, rb.Velocity.X, 5);
        Assert.Equal(-2f, rb.Velocity.Z, 5);
    }

    [Theory]
    [InlineData(ForceMode.FORCE, 2f, 6f / 2f / 60f)]
    [InlineData(ForceMode.ACCELERATION, 2f, 6f / 60f)]
    [InlineData(ForceMode.IMPULSE, 2f, 6f / 2f)]
    [InlineData(ForceMode.VELOCITY_CHANGE, 2f, 6f)]
    public void ForceModesChangeVelocityByTheirOwnRule(ForceMode mode, float mass, float expectedDeltaV)
    {
        // With a push of 6 on 2 kg, one step of 1/60 s gives 0.05 for a force and 0.1 for an
        // acceleration; an impulse gives 3 and a velocity change 6, both regardless of the step
        // length.
        using var s = new PhysicsScene();
        SceneObject obj = s.Box("Body", Vector3.Zero);
        RigidBody rb = obj.GetComponent<RigidBody>()!;
        // Gravity is off so that the push is the only thing that changes the velocity.
        rb.UseGravity = false;
        rb.Mass = mass;

        rb.AddForce(new Vector3(6f, 0f, 0f), mode);
        s.Frames(1);
        Assert.Equal(expectedDeltaV, rb.Velocity.X, 4);

        // A continuous force lasts for one step only.
        s.Frames(1);
        Assert.Equal(expectedDeltaV, rb.Velocity.X, 4);
    }

    /// <summary>The spin a unit torque impulse about each axis gives the body, axis by axis.</summary>
    private static Vector3 SpinPerUnitImpulse(PhysicsScene s, RigidBody rb)
    {
        var spin = new Vector3();
        for (int axis = 0; axis < 3; axis++)
        {
            // Stopping the body before the frame keeps it from turning, so world axes and body
            // axes stay the same for an object that starts unturned. It also clears the spin left
            // by the previous axis.
            rb.AngularVelocity = Vector3.Zero;
            s.Frames(1);
            rb.AngularVelocity = Vector3.Zero;
            Vector3 torque = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            rb.AddTorque(torque, ForceMode.IMPULSE);
            // Read without running a frame, so the impulse must act at once. The result is one
            // over the inertia about that axis: an inertia of 4 gives 0.25. The body is left
            // spinning about Z, which the next call clears.
            spin[axis] = rb.AngularVelocity[axis];
        }
        return spin;
    }

    [Fact]
    public void ASetInertiaHoldsWhateverTheCollidersBecomeUntilItIsReset()
    {
        using var s = new PhysicsScene();
        SceneObject obj = s.Box("Body", Vector3.Zero);
        RigidBody rb = obj.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Mass = 2f;
        s.Frames(1);
        // A 1 m cube of 2 kg: 2/12 * (1 + 1) about every axis.
        Assert.True(Vector3.Distance(new Vector3(1f / 3f), rb.InertiaTensor) < 1e-4f, $"{rb.InertiaTensor}");

        // Three different values, so that swapped axes would show.
        rb.InertiaTensor = new Vector3(1f, 2f, 4f);
        Vector3 held = SpinPerUnitImpulse(s, rb);
        // Both a new size and a newly set mass are occasions to work the inertia out from the
        // shapes again. If either did, the spin would drop to 1/3 about each axis, the value of a
        // 3 m cube of 2 kg.
        obj.GetComponent<BoxCollider>()!.Size = new Vector3(3f);
        rb.Mass = 2f;
        Vector3 grown = SpinPerUnitImpulse(s, rb);

        Assert.True(Vector3.Distance(new Vector3(1f, 0.5f, 0.25f), held) < 1e-3f, $"{held}");
        Assert.True(Vector3.Distance(held, grown) < 1e-4f, $"grown box: {grown}");
        Assert.Equal(new Vector3(1f, 2f, 4f), rb.InertiaTensor);

        // Back to the shapes: a 3 m cube of 2 kg has 2/12 * (9 + 9) = 3.
        rb.ResetInertiaTensor();
        Assert.False(rb.HasInertiaTensor);
        Vector3 reset = SpinPerUnitImpulse(s, rb);
        // The inertia of 3 shows up as a spin of 1/3, its inverse.
        Assert.True(Vector3.Distance(new Vector3(1f / 3f), reset) < 1e-3f, $"{reset}");
    }

    [Fact]
    public void KinematicBodiesIgnoreForcesAndGravityAndSwitchingKeepsThePose()
    {
        using var s = new PhysicsScene();
        SceneObject obj = s.Box("Body", new Vector3(0f, 5f, 0f));
        RigidBody rb = obj.GetComponent<RigidBody>()!;
        // The body first gains falling speed, so the checks below also show that this speed is
        // dropped when it becomes kinematic.
        s.Frames(20);
        rb.IsKinematic = true;
        Vector3 held = obj.Transform.Position;
        // The impulse must be discarded, not stored: once the body is dynamic again its velocity
        // is zero and X does not change.
        rb.AddForce(new Vector3(100f, 0f, 0f), ForceMode.IMPULSE);
        s.Frames(20);
        Assert.Equal(held, obj.Transform.Position);

        rb.IsKinematic = false;
        // Checked before any frame runs, so the switch itself must keep the pose.
        Assert.Equal(held, rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        s.Frames(1);
        Assert.True(obj.Transform.Position.Y < held.Y, "dynamic again, it falls from where it was held");
        Assert.Equal(held.X, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void MovingTheTransformTeleportsKinematicAndStaticAndDynamicBodies()
    {
        using var s = new PhysicsScene();
        // Without a body the wall is a static collider, which is moved through its transform
        // alone.
        SceneObject wall = s.Box("Wall", Vector3.Zero, new Vector3(1f, 4f, 4f), body: false);
        SceneObject kin = s.Box("Kinematic", new Vector3(10f, 0f, 0f));
        kin.GetComponent<RigidBody>()!.IsKinematic = true;
        s.Frames(1);

        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        kin.Transform.Position = new Vector3(10f, 0f, 20f);
        // One frame is run so that the physics world can take up the new transforms.
        s.Frames(1);

        // The ray runs along z = 20, where nothing stood before the move, so a hit proves the
        // shape went along. The wall is 1 m thick, hence the face at -0.5.
        Assert.True(s.World.Raycast(new Vector3(-5f, 0f, 20f), Vector3.UnitX, out RaycastHit hit));
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(-0.5f, hit.Point.X, 3);
        // This ray starts at x = 5, beyond the wall, so it can only meet the kinematic box at 10.
        Assert.True(s.World.Raycast(new Vector3(5f, 0f, 20f), Vector3.UnitX, out hit));
        Assert.Same(kin.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(new Vector3(10f, 0f, 20f), kin.GetComponent<RigidBody>()!.Position);
    }

    [Fact]
    public void MovePositionCarriesAKinematicBodyAndPushesDynamicOnes()
    {
        using var s = new PhysicsScene();
        SceneObject pusher = s.Box("Pusher", new Vector3(0f, 0.5f, 0f));
        RigidBody kin = pusher.GetComponent<RigidBody>()!;
        kin.IsKinematic = true;
        SceneObject ball = s.Sphere("Ball", new Vector3(1.6f, 0.5f, 0f));
        // There is no ground in this scene; without gravity the ball stays level with the pusher.
        ball.GetComponent<RigidBody>()!.UseGravity = false;
        s.Frames(1);

        for (int i = 1; i <= 30; i++)
        {
            // Steps of 0.05 m per frame amount to 3 m/s. The pusher's face starts at 0.5 and the
            // ball's near side at 1.1, so they meet around the twelfth step.
            kin.MovePosition(new Vector3(i * 0.05f, 0.5f, 0f));
            s.Frames(1);
            Assert.Equal(i * 0.05f, pusher.Transform.Position.X, 4);
        }
        // The pusher ends at 1.5 with its face at 2, so a ball that was pushed and not passed
        // through has its centre beyond that.
        Assert.True(ball.Transform.Position.X > 2f, "the moving kinematic body pushed the ball");
        s.Frames(5);
        // Without a new target the body must stay put; speed left over from the last move would
        // carry it on.
        Assert.Equal(1.5f, pusher.Transform.Position.X, 4);
    }

    [Fact]
    public void MoveRotationTurnsAKinematicBodyToExactlyTheTarget()
    {
        using var s = new PhysicsScene();
        SceneObject paddle = s.Box("Paddle", Vector3.Zero, new Vector3(2f, 0.2f, 0.2f));
        RigidBody kin = paddle.GetComponent<RigidBody>()!;
        kin.IsKinematic = true;
        s.Frames(1);

        Quaternion target = MathUtil.Euler(0f, 30f, 0f);
        // The target is to be reached within the next frame, not approached over several.
        kin.MoveRotation(target);
        s.Frames(1);
        Assert.True(MathUtil.Angle(paddle.Transform.Rotation, target) < 0.01f);
        // The spin that carried the body there must be gone after the step, or the three frames
        // below would turn it past the target.
        Assert.Equal(Vector3.Zero, kin.AngularVelocity);
        s.Frames(3);
        Assert.True(MathUtil.Angle(paddle.Transform.Rotation, target) < 0.01f, "it stops once there");
    }

    [Fact]
    public void ASleepingBodyWakesWhenPushed()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // Placed exactly at its resting height, so it has no fall to finish before it can sleep.
        SceneObject box = s.Box("Box", new Vector3(0f, 0.5f, 0f));
        RigidBody rb = box.GetComponent<RigidBody>()!;
        Assert.True(s.Runtime.RunUntil(() => rb.IsSleeping, 400, PhysicsScene.DT));

        // At 5 m/s, five frames lift the box by about 0.4 m before gravity takes its small share,
        // well over the 0.2 m asked for below.
        rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VELOCITY_CHANGE);
        s.Frames(5);
        Assert.False(rb.IsSleeping);
        Assert.True(box.Transform.Position.Y > 0.7f);
    }

    [Fact]
    public void FrozenRotationKeepsTheBodyUpright()
    {
        using var s = new PhysicsScene();
        SceneObject obj = s.Box("Body", Vector3.Zero);
        RigidBody rb = obj.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Constraints = RigidBodyConstraints.FREEZE_ROTATION;
        rb.AddTorque(new Vector3(0f, 5f, 3f), ForceMode.VELOCITY_CHANGE);
        // Pushing along Z at a point 1 m out along X would both move the body and turn it about Y.
        // Only the movement may remain, which the two checks below tell apart.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 5f), new Vector3(1f, 0f, 0f), ForceMode.IMPULSE);
        s.Frames(10);
        Assert.True(MathUtil.Angle(obj.Transform.Rotation, Quaternion.Identity) < 0.01f);
        Assert.True(obj.Transform.Position.Z > 0.1f);
    }

    [Fact]
    public void ChildCollidersFormOneCompoundBodyAndTemplatesCopyIndependently()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The template is never added to the scene, so it serves only as a pattern for the copies.
        var template = new SceneObject("Cart");
        template.AddComponent<RigidBody>();
        var wheel = new SceneObject("Wheel", template.Transform);
        wheel.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        wheel.AddComponent<SphereCollider>().Radius = 0.5f;
        // The root's own collider is added after the child's; the body must gather both whatever
        // the order.
        template.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);

        SceneObject a = SceneObject.Instantiate(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        SceneObject b = SceneObject.Instantiate(template, new Vector3(5f, 3f, 0f), Quaternion.Identity);
        // Two copies give two bodies: the wheel adds none of its own, and the template does not
        // count.
        Assert.Equal(2, s.World.BodyCount);
        RigidBody bodyA = a.GetComponent<RigidBody>()!;
        // The wheel has no body, so its collider belongs to the one on its parent. It must be the
        // copy's body, not the template's.
        Assert.Same(bodyA, a.Transform.Find("Wheel")!.SceneObject.GetComponent<SphereCollider>()!.AttachedRigidBody);
        Assert.Same(b.GetComponent<RigidBody>(), b.GetComponent<BoxCollider>()!.AttachedRigidBody);

        s.Frames(180);
        // Both parts rest on the ground together: the wheel's centre sits a radius above it.
        Assert.InRange(a.Transform.Find("Wheel")!.Position.Y, 0.4f, 0.6f);
        // Equal heights mean the cart has not tipped, as the wheel's radius matches half the box's
        // height.
        Assert.Equal(a.Transform.Position.Y, a.Transform.Find("Wheel")!.Position.Y, 1);
        Assert.Equal(5f, b.Transform.Position.X, 0);
    }

    [Fact]
    public void BodiesNestedInTheHierarchyEachFollowTheirOwnSimulation()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // A ragdoll-like hierarchy: the child body's object sits under the parent body's object.
        var pelvis = new SceneObject("Pelvis");
        pelvis.Transform.Position = new Vector3(0f, 3f, 0f);
        pelvis.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        RigidBody pelvisBody = pelvis.AddComponent<RigidBody>();
        var leg = new SceneObject("Leg", pelvis.Transform);
        // The 0.4 m boxes leave a gap of 0.1 between them, and the joint's anchor falls in its
        // middle, 0.25 from either centre.
        leg.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        leg.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        RigidBody legBody = leg.AddComponent<RigidBody>();
        s.Scene.Add(pelvis);
        BallJoint hip = leg.AddComponent<BallJoint>();
        hip.Anchor = new Vector3(-0.25f, 0f, 0f);
        hip.ConnectedBody = pelvisBody;
        // Pushing just the pelvis makes the two bodies move differently, so errors in combining
        // their poses become visible.
        pelvisBody.AddForce(new Vector3(0f, 0f, 2f), ForceMode.VELOCITY_CHANGE);

        s.Frames(240);

        // The leg's transform is relative to the pelvis. If the pelvis's movement were added on
        // top of the leg's own simulated pose, the leg would drift away from its body.
        Assert.True(Vector3.Distance(leg.Transform.Position, legBody.Position) < 1e-3f);
        Assert.True(Vector3.Distance(pelvis.Transform.Position, pelvisBody.Position) < 1e-3f);
        // Half of 0.4 is 0.2, the height of a box lying flat; the range leaves room for some tilt.
        Assert.InRange(pelvis.Transform.Position.Y, 0.15f, 0.3f);
        Assert.InRange(leg.Transform.Position.Y, 0.15f, 0.3f);
        // The hip's two ends, read from the two transforms, still meet.
        Vector3 hipOnPelvis = pelvis.Transform.TransformPoint(new Vector3(0.25f, 0f, 0f));
        Vector3 hipOnLeg = leg.Transform.TransformPoint(new Vector3(-0.25f, 0f, 0f));
        Assert.True(Vector3.Distance(hipOnPelvis, hipOnLeg) < 0.02f);
        // A collider belongs to the nearest body up the hierarchy, so the leg's does not join the
        // pelvis.
        Assert.Same(legBody, leg.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.Same(pelvisBody, pelvis.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void DisablingABodyLeavesItsCollidersStaticAndEnablingItAgainResumes()
    {
        using var s = new PhysicsScene();
        SceneObject obj = s.Box("Body", new Vector3(0f, 5f, 0f));
        RigidBody rb = obj.GetComponent<RigidBody>()!;
        BoxCollider box = obj.GetComponent<BoxCollider>()!;
        rb.Enabled = false;
        // The link is dropped at once, before any frame is run.
        Assert.Null(box.AttachedRigidBody);
        s.Frames(10);
        // Compared exactly, since nothing may write to the transform while the body is off.
        Assert.Equal(5f, obj.Transform.Position.Y);

        rb.Enabled = true;
        Assert.Same(rb, box.AttachedRigidBody);
        s.Frames(10);
        Assert.True(obj.Transform.Position.Y < 5f);
    }
    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, true)]
    public void AChildColliderSwitchedOffAndOnAgainStandsOnTheGroundAtItsSizeAndOffset(float size, bool resizedWhileOff)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var obj = new SceneObject("Body");
        obj.Transform.Position = new Vector3(0f, 3f, 0f);
        RigidBody rb = obj.AddComponent<RigidBody>();
        // The part sits 0.5 to the side of the body's origin, so the body could tip; frozen
        // rotation keeps the height a plain sum.
        rb.Constraints = RigidBodyConstraints.FREEZE_ROTATION;
        var part = new SceneObject("Part", obj.Transform);
        part.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0f);
        BoxCollider box = part.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        s.Scene.Add(obj);
        s.Frames(120);
        // A part of size 1 rests with its centre at 0.5, which puts the body's origin 0.25 lower,
        // at 0.25.
        Assert.InRange(obj.Transform.Position.Y, 0.2f, 0.3f);

        box.Enabled = false;
        s.Frames(30);
        Assert.True(obj.Transform.Position.Y < 0f, "with its only collider off the body falls through the ground");
        if (resizedWhileOff)
        {
            // Done while the collider is off, so the new size must be picked up when it is
            // switched on again.
            box.Size = new Vector3(size, size, size);
        }
        // The body has fallen below the ground and gained speed. It is lifted and stopped before
        // the collider returns, so that it lands from above again.
        rb.Position = new Vector3(0f, 3f, 0f);
        rb.Velocity = Vector3.Zero;
        box.Enabled = true;
        s.Frames(180);

        // The collider must rejoin the same body rather than come back as a static shape.
        Assert.Same(rb, box.AttachedRigidBody);
        // The part's centre rests half its size above the ground, 0.25 above the body's origin.
        Assert.InRange(obj.Transform.Position.Y, size / 2f - 0.25f - 0.05f, size / 2f - 0.25f + 0.05f);
        // Size 1 gives a height of 0.25 again and size 2 gives 0.75; a lost offset would be out by
        // 0.25, far more than the 0.05 allowed.
        Assert.Empty(s.Exceptions);
    }
}
