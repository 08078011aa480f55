using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Pickups;

/// <summary>
/// A carried patient's limbs ride outside the simulation yet swing about their joints as the stretcher
/// starts, stops and turns, a hazard meeting any of them knocks the load off, and on a fall they go back
/// into the simulation jointed, moving as they were seen to move.
/// </summary>
public class RiderSwingTests : IDisposable
{
    private const float SPEED = 4f;

    private readonly PickupWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private static RigidBody Chest(Pickupable p) => p.m_attachObject!.GetComponent<RigidBody>()!;

    private static RigidBody Part(Pickupable p, string name) => p.m_rigidBodies.Single(b => b.Name == name);

    /// <summary>A patient on a board carried 2 s along +Z at 4 m/s, long enough for its limbs to settle.</summary>
    private (Stretcher, Pickupable) CarriedSteadily()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable p = m_world.Ragdoll(Vector3.Zero);
        m_world.Step(2);
        m_world.Collect(stretcher, p);
        Carry(stretcher, new Vector3(0f, 0f, SPEED), 0f, 2f);
        return (stretcher, p);
    }

    /// <summary>Moves the board at <paramref name="velocity"/> while it turns at <paramref name="degreesPerSecond"/>, for <paramref name="seconds"/>.</summary>
    private void Carry(Stretcher stretcher, Vector3 velocity, float degreesPerSecond, float seconds, Action? eachFrame = null)
    {
        RigidBody board = stretcher.GetComponent<RigidBody>()!;
        int frames = (int)MathF.Round(seconds / PickupWorld.FRAME);
        for (int i = 0; i < frames; i++)
        {
            board.MovePosition(board.Transform.Position + velocity * PickupWorld.FRAME);
            board.MoveRotation(MathUtil.Euler(0f, degreesPerSecond * PickupWorld.FRAME, 0f) * board.Transform.Rotation);
            m_world.Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>Each limb's turn relative to the chest, in the chest's frame.</summary>
    private static Quaternion[] Pose(Pickupable p)
    {
        Quaternion chest = Quaternion.Conjugate(Chest(p).Transform.Rotation);
        return [.. p.m_rigidBodies.Select(b => chest * b.Transform.Rotation)];
    }

    /// <summary>The largest angle in degrees between a limb's turn in <paramref name="pose"/> and in <paramref name="rest"/>.</summary>
    private static float Deviation(Quaternion[] rest, Quaternion[] pose)
    {
        float worst = 0f;
        for (int i = 0; i < rest.Length; i++)
        {
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(rest[i], pose[i])));
            worst = MathF.Max(worst, 2f * MathF.Acos(dot) * MathUtil.RAD_TO_DEG);
        }
        return worst;
    }

    public static TheoryData<string, float, float> Manoeuvres() => new()
    {
        // Velocity along Z after the manoeuvre (m/s) and the turn meanwhile (degrees a second).
        { "a stop", 0f, 0f },
        { "a start backwards", -SPEED, 0f },
        { "a turn", SPEED, 120f },
    };

    [Theory]
    [MemberData(nameof(Manoeuvres))]
    public void CarriedLimbsSwingOutOnAStartAStopOrATurnAndSettleBackWhileTheStretcherMovesSteadily(string manoeuvre, float speedAfter, float turnRate)
    {
        (Stretcher stretcher, Pickupable p) = CarriedSteadily();
        Quaternion[] rest = Pose(p);
        Assert.True(Deviation(rest, Pose(p)) < 0.01f);

        // Half a second of the manoeuvre: the limbs swing out.
        float swing = 0f;
        Carry(stretcher, new Vector3(0f, 0f, speedAfter), turnRate, 0.5f, () => swing = MathF.Max(swing, Deviation(rest, Pose(p))));
        Assert.True(swing > 4f, $"{manoeuvre}: the limbs swung only {swing:F2} degrees");

        // Two seconds of going straight on at the new speed: they are back where they lay.
        Carry(stretcher, new Vector3(0f, 0f, speedAfter), 0f, 2f);
        float settled = Deviation(rest, Pose(p));
        Assert.True(settled < 1f, $"{manoeuvre}: still {settled:F2} degrees out after two seconds");
        Assert.Same(p, stretcher.m_attachedPickups.Single());
        // All the while the solver saw one body: the limbs stay out of it.
        Assert.Equal([Chest(p)], p.m_rigidBodies.Where(b => b.Enabled));
    }

    [Fact]
    public void SwingingLimbsStayWithinTheirJointsSwingLimits()
    {
        (Stretcher stretcher, Pickupable p) = CarriedSteadily();
        // A violent shake: 8 m/s reversals every tenth of a second.
        BallJoint[] joints = p.GetComponentsInChildren<BallJoint>(true);
        float worstExcess = float.NegativeInfinity;
        for (int shake = 0; shake < 10; shake++)
        {
            Carry(stretcher, new Vector3(shake % 2 == 0 ? 8f : -8f, 0f, 0f), 0f, 0.1f, () =>
            {
                foreach (BallJoint joint in joints)
                {
                    Transform own = joint.Transform;
                    Transform other = joint.ConnectedBody!.Transform;
                    Vector3 axis = Vector3.Normalize(joint.Axis);
                    float angle = MathF.Acos(Math.Clamp(Vector3.Dot(own.TransformDirection(axis), other.TransformDirection(axis)), -1f, 1f)) * MathUtil.RAD_TO_DEG;
                    worstExcess = MathF.Max(worstExcess, angle - joint.SwingLimit);
                }
            });
        }
        Assert.True(worstExcess < 1f, $"a limb swung {worstExcess:F1} degrees past its limit");
    }

    [Fact]
    public void ALimbLyingOnTheBoardDoesNotSinkIntoItWhenTheBoardDropsAndStops()
    {
        (Stretcher stretcher, Pickupable p) = CarriedSteadily();
        Transform board = stretcher.Transform;
        Vector3 half = 0.5f * stretcher.GetComponent<BoxCollider>()!.Size;
        RigidBody[] limbs = [.. p.m_rigidBodies.Where(b => b != Chest(p))];
        // Each limb's far end, and the lowest it lay over the board (its landed height, or the board's top).
        Vector3[] ends = [.. limbs.Select(b => 2f * b.SceneObject.GetComponent<Collider>()!.Center)];
        float[] lowest = [.. limbs.Select((b, i) => MathF.Min(half.Y, board.InverseTransformPoint(b.Transform.TransformPoint(ends[i])).Y))];

        // A sharp drop and a hard stop: everything lying on the board is thrown down onto it.
        float worst = float.PositiveInfinity;
        void Check()
        {
            for (int i = 0; i < limbs.Length; i++)
            {
                Vector3 end = board.InverseTransformPoint(limbs[i].Transform.TransformPoint(ends[i]));
                if (MathF.Abs(end.X) < half.X && MathF.Abs(end.Z) < half.Z)
                {
                    worst = MathF.Min(worst, end.Y - lowest[i]);
                }
            }
        }
        Carry(stretcher, new Vector3(0f, -3f, 0f), 0f, 0.2f, Check);
        Carry(stretcher, Vector3.Zero, 0f, 1f, Check);

        Assert.True(worst > -0.05f, $"a limb sank {-worst:F3} m into the board");
    }

    [Fact]
    public void AHazardMeetingOnlyACarriedPatientsFootKnocksTheLoadOffAndTheChestKeepsItsRidingMass()
    {
        (Stretcher stretcher, Pickupable p) = CarriedSteadily();
        RigidBody chest = Chest(p);
        Transform leg = Part(p, "LeftLeg").Transform;
        // The sock, 0.76 m down the leg: well clear of the chest's own box, which is all the solver has of the rider.
        Vector3 foot = leg.TransformPoint(new Vector3(0f, 0f, -0.76f));
        Vector3 onChest = chest.Transform.InverseTransformPoint(foot);
        Assert.True(MathF.Abs(onChest.X) > 0.5f || MathF.Abs(onChest.Z - 0.22f) > 0.5f, $"the foot lies at {onChest} on the chest");

        // The riding mass (the whole rider's, scaled) and the inertia of the chest's own 0.42 x 0.22 x 0.44 m box at that mass,
        // its centre 0.22 m along Z: the box the hazards meet does not change them.
        float mass = (1.2f + 1.4f + 0.6f + 2 * 0.4f + 2 * 0.7f) * Pickupable.RIDING_MASS_SCALE;
        Assert.Equal(mass, chest.Mass, 4);
        var inertia = new Vector3(
            mass / 12f * (0.22f * 0.22f + 0.44f * 0.44f) + mass * 0.22f * 0.22f,
            mass / 12f * (0.42f * 0.42f + 0.44f * 0.44f) + mass * 0.22f * 0.22f,
            mass / 12f * (0.42f * 0.42f + 0.22f * 0.22f));
        Assert.True(Vector3.Distance(inertia, chest.InertiaTensor) < 1e-4f, $"inertia {chest.InertiaTensor}, expected {inertia}");

        // A small block dropped straight through the foot.
        var hazard = new SceneObject("Hazard") { Layer = PhysicsLayers.HAZARD };
        hazard.Transform.Position = foot + new Vector3(0f, 0.8f, 0f);
        RigidBody block = hazard.AddComponent<RigidBody>();
        block.IsKinematic = true;
        hazard.AddComponent<BoxCollider>().Size = new Vector3(0.12f);
        m_world.Add(hazard);
        Vector3 target = foot - new Vector3(0f, 0.4f, 0f);
        Assert.True(m_world.RunUntil(() =>
        {
            block.MovePosition(MathUtil.MoveTowards(hazard.Transform.Position, target, 2f * PickupWorld.FRAME));
            return stretcher.m_attachedPickups.Count == 0;
        }, 1f), "the load stayed on");

        // Off the stretcher the chest is itself again: its own mass and box.
        Assert.Equal(1.4f, chest.Mass, 4);
        Assert.False(chest.HasInertiaTensor);
        Assert.Equal(new Vector3(0.42f, 0.22f, 0.44f), chest.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void AHazardPassingUnderTheBoardMeetsNothingOfTheRidersWhoseLimbsHangOverTheSide()
    {
        // Riders piled on the first one lie crooked, arms and legs hanging over the sides: the box the
        // hazards meet reaches them down to just below the board, never under it, where their bounds alone would go.
        (Stretcher stretcher, Pickupable first) = CarriedSteadily();
        var riders = new List<Pickupable> { first };
        for (int i = 1; i < 4; i++)
        {
            Pickupable next = m_world.Ragdoll(stretcher.Transform.Position + new Vector3(0f, 0f, 2f));
            m_world.Step(2);
            m_world.Collect(stretcher, next);
            riders.Add(next);
        }
        Carry(stretcher, new Vector3(0f, 0f, SPEED), 0f, 1f);
        Assert.Equal(riders.Count, stretcher.m_attachedPickups.Count);

        BoxCollider board = stretcher.GetComponent<BoxCollider>()!;
        float boardTop = board.Transform.TransformPoint(board.Center + new Vector3(0f, 0.5f * board.Size.Y, 0f)).Y;
        float lowest = float.PositiveInfinity;
        foreach (Pickupable p in riders)
        {
            BoxCollider hazardBox = Chest(p).GetComponent<BoxCollider>()!;
            Vector3 half = 0.5f * hazardBox.Size;
            for (int corner = 0; corner < 8; corner++)
            {
                var offset = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                lowest = MathF.Min(lowest, hazardBox.Transform.TransformPoint(hazardBox.Center + offset).Y);
            }
        }
        Assert.True(lowest > boardTop - 0.3f, $"the rider's hazard box reaches {boardTop - lowest:F2} m under the board's top");

        // A long flat block swept right under the board from side to side.
        var hazard = new SceneObject("Hazard") { Layer = PhysicsLayers.HAZARD };
        Vector3 under = board.Transform.TransformPoint(board.Center) - new Vector3(0f, 0.5f * board.Size.Y + 0.25f, 0f);
        hazard.Transform.Position = under - new Vector3(2f, 0f, 0f);
        RigidBody block = hazard.AddComponent<RigidBody>();
        block.IsKinematic = true;
        hazard.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 1.6f);
        m_world.Add(hazard);
        for (int i = 0; i < 120; i++)
        {
            block.MovePosition(hazard.Transform.Position + new Vector3(4f / 120f, 0f, 0f));
            RigidBody boardBody = stretcher.GetComponent<RigidBody>()!;
            boardBody.MovePosition(boardBody.Transform.Position);
            m_world.Step();
        }
        Assert.Equal(riders.Count, stretcher.m_attachedPickups.Count);
    }

    [Fact]
    public void OnAFallTheLimbsAreJointedAgainWhereTheySwungAndLeaveAtTheVelocityTheyWereSeenToHave()
    {
        (Stretcher stretcher, Pickupable p) = CarriedSteadily();
        RigidBody[] limbs = [.. p.m_rigidBodies.Where(b => b != Chest(p))];
        // Each limb's middle: its origin is the joint it swings about, which moves with what it hangs from.
        Vector3[] middles = [.. limbs.Select(b => b.SceneObject.GetComponent<Collider>()!.Center)];
        Vector3[] Middles() => [.. limbs.Select((b, i) => b.Transform.TransformPoint(middles[i]))];
        // A swerve: the patient lies along the board, so a sideways pull swings every limb out.
        Vector3[] before = [];
        Vector3[] now = [];
        Carry(stretcher, new Vector3(SPEED, 0f, SPEED), 0f, 0.1f, () =>
        {
            before = now;
            now = Middles();
        });
        RigidBody chest = Chest(p);
        Vector3 chestVelocity = chest.Velocity;
        Vector3 chestSpin = chest.AngularVelocity;
        Vector3 chestAt = chest.Transform.Position;

        stretcher.EverythingFallsOff();
        Vector3[] after = Middles();
        float swinging = 0f;
        for (int i = 0; i < limbs.Length; i++)
        {
            RigidBody b = limbs[i];
            Assert.True(b.Enabled && !b.IsKinematic, b.Name);
            Assert.True(Vector3.Distance(now[i], after[i]) < 1e-4f, $"{b.Name} moved as it was let go");
            // Seen from one frame to the next, at the pace of a frame.
            Vector3 seen = (now[i] - before[i]) / PickupWorld.FRAME;
            Vector3 leaving = b.Velocity + Vector3.Cross(b.AngularVelocity, after[i] - b.Transform.Position);
            Assert.True(Vector3.Distance(seen, leaving) < 0.1f + 0.15f * seen.Length(), $"{b.Name}: leaves at {leaving}, was seen moving at {seen}");
            Vector3 carried = chestVelocity + Vector3.Cross(chestSpin, after[i] - chestAt);
            swinging = MathF.Max(swinging, Vector3.Distance(leaving, carried));
        }
        Assert.True(swinging > 0.5f, $"the limbs moved as the chest did, swing or none ({swinging:F2} m/s apart)");

        m_world.Step();
        Assert.All(p.GetComponentsInChildren<BallJoint>(true), j => Assert.True(j.IsConnected, j.Name));
    }

    [Fact]
    public void ALimbDraggedOffItsJointDuringTheLeapIsPutBackOnItAndTheRagdollFallsInOnePiece()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable p = m_world.Ragdoll(Vector3.Zero);
        m_world.Step(2);
        RigidBody chest = Chest(p);
        Transform arm = Part(p, "LeftArm").Transform;
        // Where the shoulder sits on the chest as the ragdoll is made.
        Vector3 shoulder = chest.Transform.InverseTransformPoint(arm.Position);

        // Dragged half a metre off every frame of the leap, as a fast leap drags a light limb behind.
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 0f), until: () => p.CurrentState != Pickupable.State.ON_GROUND);
        Assert.True(m_world.RunUntil(() =>
        {
            if (p.CurrentState == Pickupable.State.FLYING_TO_STRETCHER)
            {
                arm.Position = chest.Transform.TransformPoint(shoulder) + new Vector3(0.5f, 0f, 0f);
            }
            return p.CurrentState == Pickupable.State.ON_STRETCHER;
        }, 3f));

        Assert.True(Vector3.Distance(chest.Transform.TransformPoint(shoulder), arm.Position) < 0.01f, "the shoulder is off the chest");
        stretcher.EverythingFallsOff();
        m_world.Seconds(3f);
        Assert.True(Vector3.Distance(chest.Transform.TransformPoint(shoulder), arm.Position) < 0.05f, "the fallen patient's arm came off");
    }
}
