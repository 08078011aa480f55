/*
 * Checks how a pickup goes from lying on the ground, through its leap, to being jointed to a
 * stretcher. Most tests follow one path: PickupWorld places a stretcher and pickups, a few frames
 * are stepped, the board is carried towards them, and pickup state, joints and positions are read
 * back. xUnit builds a new instance for each test case, so m_world is never shared between them
 * and Dispose tears it down. The index in m_attachedPickups is the landing order, and it is also
 * the index of the attach point expected to hold that pickup.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Pickups;

public class LeapAndAttachTests : IDisposable
{
    private readonly PickupWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void WaitingRagdollIsKinematicWithoutSolidCollidersAndPlaysAnIdleState()
    {
        Pickupable ragdoll = m_world.Ragdoll(new Vector3(0f, 0f, 5f));
        m_world.Step(3);

        Assert.Equal(Pickupable.State.ON_GROUND, ragdoll.CurrentState);
        Assert.All(ragdoll.m_rigidBodies, b => Assert.True(b.IsKinematic));
        // One equality covers both kinds of collider: a trigger has to be enabled and a solid one
        // disabled.
        Assert.All(ragdoll.GetComponentsInChildren<Collider>(true), c => Assert.Equal(c.IsTrigger, c.Enabled));
        Assert.Contains(ragdoll.m_animator!.CurrentClipName, ragdoll.m_animationNames);
        Assert.True(ragdoll.m_rigidBodies.Length >= 6);
    }

    [Fact]
    public void PickupsLeapInTurnAndAreJointedToAttachPointsInArrivalOrder()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable first = m_world.Ragdoll(new Vector3(0f, 0f, 0f));
        // Four metres further along than the first, so only the first is reached while the board
        // travels to z = 0.
        Pickupable second = m_world.Chest(new Vector3(0f, 0f, 4f));
        m_world.Step(2);

        // MoveStretcher tests the condition before each frame's move, so it returns straight after
        // the frame in which the state changed and the flight can be inspected at its very start.
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 0f), until: () => first.CurrentState != Pickupable.State.ON_GROUND);
        Assert.Equal(Pickupable.State.FLYING_TO_STRETCHER, first.CurrentState);
        Assert.False(first.m_triggerCollider!.Enabled);
        Assert.All(first.m_rigidBodies, b => Assert.False(b.IsKinematic));
        // At 60 frames a second a 0.4 s leap is 24 frames; the range checked below admits landings
        // after 23 to 26 frames.
        float leapStart = m_world.Time;
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 0f), until: () => first.CurrentState == Pickupable.State.ON_STRETCHER);
        // MoveStretcher also returns when the board reaches its target, so the landing has to be
        // asserted and cannot be taken from the loop having ended.
        Assert.Equal(Pickupable.State.ON_STRETCHER, first.CurrentState);
        // The leap onto the stretcher is tuned to 0.4 s.
        Assert.InRange(m_world.Time - leapStart, 0.38f, 0.44f);
        Assert.True(Log.Captured.Contains("ARRIVED AT STRETCHER"));

        m_world.Collect(stretcher, second);
        // Collect returns as soon as the pickup is attached. Half a second more lets the joints
        // pull the bodies in before the gaps are measured.
        m_world.Step(30);

        Assert.Equal<IPickupable>([first, second], stretcher.m_attachedPickups);
        Assert.Same(stretcher.m_attachPoints[0], first.m_attachJoint!.ConnectedBody);
        Assert.Same(stretcher.m_attachPoints[1], second.m_attachJoint!.ConnectedBody);
        for (int k = 0; k < 2; k++)
        {
            Pickupable p = PickupWorld.Carried(stretcher, k);
            float gap = Vector3.Distance(p.m_attachObject!.Transform.Position, stretcher.m_attachPoints[k].Transform.Position);
            Assert.True(gap < 0.1f, $"pickup {k} rides {gap:F2} m from its attach point");
        }
    }

    [Fact]
    public void TwoPickupsTriggeredInOneFrameFlyToTheSamePointAndLandOnConsecutiveOnes()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -6f));
        // Same z and mirrored x, so a board coming up the middle meets both sensing volumes in the
        // same frame.
        Pickupable left = m_world.Ragdoll(new Vector3(-0.5f, 0f, 0f));
        Pickupable right = m_world.Ragdoll(new Vector3(0.5f, 0f, 0f));
        m_world.Step(2);

        // Both sensing volumes reach out over the same line across the path.
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 0f), until: () => left.CurrentState != Pickupable.State.ON_GROUND);
        // The loop above watched only the left pickup; finding the right one already in flight
        // shows that both took off in that frame.
        Assert.Equal(Pickupable.State.FLYING_TO_STRETCHER, right.CurrentState);
        // Nothing has landed yet, so point 0 is free for both at take-off. The point a pickup ends
        // up on is settled at landing, which is why the joints below are checked by landing order
        // and not by destination.
        Assert.Same(stretcher.m_attachPoints[0].Transform, left.m_moveToStretcher!.m_destination);
        Assert.Same(stretcher.m_attachPoints[0].Transform, right.m_moveToStretcher!.m_destination);

        Assert.True(m_world.RunUntil(() => stretcher.m_attachedPickups.Count == 2, 1f));
        m_world.Step(20);
        for (int k = 0; k < 2; k++)
        {
            // Looked up by landing order, so the test does not depend on whether left or right
            // arrives first.
            Pickupable p = PickupWorld.Carried(stretcher, k);
            Assert.Same(stretcher.m_attachPoints[k], p.m_attachJoint!.ConnectedBody);
            Assert.True(Vector3.Distance(p.m_attachObject!.Transform.Position, stretcher.m_attachPoints[k].Transform.Position) < 0.1f);
        }
    }

    [Fact]
    public void AFullStretcherLeavesAPickupWaitingUntilAPlaceFreesUp()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -6f), points: 1);
        Pickupable carried = m_world.Ragdoll(new Vector3(0f, 0f, -3f));
        Pickupable waiting = m_world.Ragdoll(new Vector3(0f, 0f, 3f));
        m_world.Step(2);
        m_world.Collect(stretcher, carried);

        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 3f));
        // Half a second is longer than a whole leap, so a flight begun in spite of the full
        // stretcher would have shown by now.
        m_world.Step(30);
        Assert.Equal(Pickupable.State.ON_GROUND, waiting.CurrentState);
        Assert.True(waiting.m_triggerCollider!.Enabled);
        Assert.All(waiting.m_rigidBodies, b => Assert.True(b.IsKinematic));

        // The carried one is thrown off; the waiting one, still under the stretcher, takes its place.
        stretcher.EverythingFallsOff();
        // The board stands still here, so this leap has to start from an overlap that already
        // exists and not from a fresh entry into the sensing volume.
        Assert.True(m_world.RunUntil(() => waiting.CurrentState == Pickupable.State.ON_STRETCHER, 1f));
        Assert.Same(stretcher.m_attachPoints[0], waiting.m_attachJoint!.ConnectedBody);
    }

    [Fact]
    public void AFlightThatEndsWithNoFreePlaceDropsThePickupAsAFallDoes()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -6f), points: 1);
        Pickupable left = m_world.Ragdoll(new Vector3(-0.5f, 0f, 0f));
        Pickupable right = m_world.Ragdoll(new Vector3(0.5f, 0f, 0f));
        m_world.Step(2);
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 0f), until: () => left.CurrentState != Pickupable.State.ON_GROUND);
        Assert.Equal(Pickupable.State.FLYING_TO_STRETCHER, right.CurrentState);

        // A jump timer below zero marks a finished flight. Both are awaited because either pickup
        // may take the single place.
        Assert.True(m_world.RunUntil(() => left.m_moveToStretcher!.m_jumpTimer < 0f && right.m_moveToStretcher!.m_jumpTimer < 0f, 1f));
        Pickupable loser = PickupWorld.Carried(stretcher, 0) == left ? right : left;
        Assert.Single(stretcher.m_attachedPickups);
        Assert.Null(loser.m_attachJoint);
        Assert.True(m_world.RunUntil(() => loser.CurrentState == Pickupable.State.ON_GROUND, 0.5f));
        // This is what tells a dropped pickup from a waiting one, as both report ON_GROUND: the
        // dropped one has dynamic bodies and its trigger off, the waiting one has kinematic bodies
        // and its trigger on.
        Assert.All(loser.m_rigidBodies, b => Assert.False(b.IsKinematic));
        Assert.False(loser.m_triggerCollider!.Enabled);
    }

    [Fact]
    public void LeapOntoAMovingStretcherHomesInOnTheAttachPoint()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable ragdoll = m_world.Ragdoll(Vector3.Zero);
        m_world.Step(2);
        // At 4 m/s the board covers about 1.6 m during a 0.4 s leap, so a flight aimed at where
        // the attach point was at take-off would land well behind it.
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 10f), until: () => ragdoll.CurrentState == Pickupable.State.ON_STRETCHER);
        Assert.Equal(Pickupable.State.ON_STRETCHER, ragdoll.CurrentState);
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 10f));
        m_world.Step(30);
        Assert.True(Vector3.Distance(ragdoll.m_attachObject!.Transform.Position, stretcher.m_attachPoints[0].Transform.Position) < 0.15f);
        // The rest of the patient hangs from the chest instead of staying where it lay.
        Assert.All(ragdoll.m_rigidBodies, b => Assert.True(b.Transform.Position.Z > 8f, $"{b.Name} was left behind"));
    }

    /// <summary>
    /// A tilt of 90 up to 270 degrees snaps to a half turn, anything else to level. In the first
    /// row x = 10 goes level but z = 100 turns over, leaving the chest upside down; in the second,
    /// 350 and 80 both go level, leaving it upright.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 100f, false)]
    [InlineData(350f, 30f, 80f, true)]
    [InlineData(80f, 200f, 10f, true)]
    [InlineData(100f, 200f, 10f, false)]
    public void ArrivalWithoutAnUpNodeSnapsTheTiltToUprightOrUpsideDown(float x, float y, float z, bool upright)
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, 0f));
        Pickupable chest = m_world.Chest(new Vector3(0f, 0f, 8f));
        m_world.Step(2);
        Assert.Null(chest.m_upNode);
        Transform attach = chest.m_attachObject!.Transform;
        attach.Rotation = MathUtil.Euler(x, y, z);
        // Read back from the transform and not taken from y, because one orientation can be
        // written as several sets of Euler angles.
        float yaw = attach.EulerAngles.Y;

        // Called directly, without a leap, so the rotation set above is exactly what the landing
        // has to level.
        chest.ArrivedAtStretcher();

        Vector3 up = attach.Up;
        // An up component over 0.999 allows a remaining tilt of roughly 2.5 degrees, either way
        // up.
        Assert.True(MathF.Abs(up.Y) > 0.999f, $"still tilted: up {up}");
        Assert.Equal(upright, up.Y > 0f);
        Assert.Equal(yaw, attach.EulerAngles.Y, 0.05f);
    }

    /// <summary>
    /// The rows sit on both sides of each boundary: below 90 gives 360, from 90 to below 270 gives
    /// 540, and from 270 gives 720. A negative angle wraps first, so -10 counts as 350 and gives
    /// 720. Yaw passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f)]
    [InlineData(89.9f, 360f)]
    [InlineData(90f, 540f)]
    [InlineData(269.9f, 540f)]
    [InlineData(270f, 720f)]
    [InlineData(-10f, 720f)]
    public void TiltSnapTable(float angle, float snapped)
    {
        Assert.Equal(new Vector3(snapped, 45f, snapped), Pickupable.SnapTilt(new Vector3(angle, 45f, angle)));
    }

    [Fact]
    public void ASensingVolumeWithNoPickupListeningIgnoresTheStretcher()
    {
        var volume = new SceneObject("LoneSensor");
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        TriggerDetector detector = volume.AddComponent<TriggerDetector>();
        m_world.Add(volume);
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        // The first pass runs with no callbacks registered. The board then backs out again, so
        // that the second approach is a new entry.
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 0f));
        m_world.Step(5);
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, -4f));

        var entered = new List<Collider>();
        int stays = 0;
        detector.AddEnterCallback(entered.Add);
        detector.AddStayCallback(_ => stays++);
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 0f), until: () => entered.Count > 0);
        // The frame of entry counts as an enter and not as a stay; each of the three frames after
        // it adds one stay and no further enter.
        Assert.Equal(0, stays);
        m_world.Step(3);
        Assert.Single(entered);
        Assert.Equal(PhysicsLayers.STRETCHER, entered[0].SceneObject.Layer);
        Assert.Equal(3, stays);
    }

    /// <summary>
    /// On Android the pulse is present at 4096 MB and gone at 3072 MB, while the desktop row
    /// expects one.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.DESKTOP, 8192, 1)]
    [InlineData(PlatformKind.ANDROID, 4096, 1)]
    [InlineData(PlatformKind.ANDROID, 3072, 0)]
    public void LandingOnTheStretcherGivesALightPulseExceptOnSmallPhones(PlatformKind kind, int memoryMB, int pulses)
    {
        var hapticsObject = new SceneObject("Haptics");
        VTHaptics.Haptics.HapticsManager haptics = hapticsObject.AddComponent<VTHaptics.Haptics.HapticsManager>();
        m_world.Add(hapticsObject);
        m_world.Runtime.Facts.Kind = kind;
        m_world.Runtime.Facts.SystemMemoryMB = memoryMB;
        m_world.Runtime.Facts.RumbleOutput = new Game.Tests.Haptics.TestRumble();
        haptics.Initialise();
        VTCore.Canopy.Instance.InitialiseHapticsCanopy(haptics);
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable p = m_world.Ragdoll(Vector3.Zero);
        m_world.Step(2);
        // Taken just before the pickup is collected, so pulses from the set-up are not counted as
        // the landing's.
        int before = m_world.Runtime.Facts.HapticPulseCount;

        m_world.Collect(stretcher, p);

        Assert.Equal(pulses, m_world.Runtime.Facts.HapticPulseCount - before);
    }
}
