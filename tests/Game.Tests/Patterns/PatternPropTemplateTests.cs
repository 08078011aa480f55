/*
 * Checks the ready-made moving props of PatternPropTemplates by what their copies do in a running
 * world. A template comes from its factory method, or by path once Register has run; copies are
 * placed with a position and yaw and followed through their named children while frames pass. The
 * expected poses are worked out from the factory arguments at 64 frames a second.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using VTGameplay;
using static Game.Tests.Splines.SplineTestWorld;

namespace Game.Tests.Patterns;

public sealed class PatternPropTemplateTests : IDisposable
{
    private readonly PatternTestWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Instantiating is enough to bring the copy into the running world; it needs no m_world.Add,
    /// as an object built by hand does.
    /// </summary>
    private SceneObject Place(SceneObject template, Vector3 position, float yaw = 0f) =>
        SceneObject.Instantiate(template, position, MathUtil.Euler(0f, yaw, 0f));

    public static TheoryData<string> Paths => new()
    {
        PatternPropTemplates.SWINGING_BARRIER,
        PatternPropTemplates.TURNING_BARRIER,
        PatternPropTemplates.SLIDING_BLOCK,
        PatternPropTemplates.PULSING_PAD,
        PatternPropTemplates.SPLINE_TRAVELLER,
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void EveryPropIsRegisteredWithKinematicHazardParts(string path)
    {
        // Each path is a case of its own, so Register is called again for every one and has to
        // bear the repeats.
        PatternPropTemplates.Register();

        SceneObject? template = Resources.Load<SceneObject>(path);

        Assert.NotNull(template);
        Assert.Null(template!.Scene);
        int hazard = PhysicsLayers.NameToLayer("Hazard");
        Collider[] colliders = template.GetComponentsInChildren<Collider>();
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.Equal(hazard, c.SceneObject.Layer));
        Assert.All(template.GetComponentsInChildren<RigidBody>(), b => Assert.True(b.IsKinematic));
        Assert.NotEmpty(template.GetComponentsInChildren<PatternMovement>());
    }

    [Fact]
    public void SlidingBlockGoesThereAndBack()
    {
        SceneObject prop = Place(PatternPropTemplates.SlidingBlock(new Vector3(-2f, 0.5f, 0f), new Vector3(2f, 0.5f, 0f), 1f), new Vector3(0f, 0f, 10f));
        Transform block = prop.Transform.Find("Block")!;

        // One second each way. Position is in world space, so the prop's own z of 10 is added to
        // the local ends.
        m_world.Frames(64);
        AssertNear(new Vector3(2f, 0.5f, 10f), block.Position);
        m_world.Frames(64);
        AssertNear(new Vector3(-2f, 0.5f, 10f), block.Position);
    }

    [Fact]
    public void SwingingBarrierSwingsBetweenItsAngles()
    {
        SceneObject prop = Place(PatternPropTemplates.SwingingBarrier(halfAngle: 45f, secondsPerSwing: 1f), Vector3.Zero);
        Transform pivot = prop.Transform.Find("Pivot")!;

        // The barrier starts at −45°, points straight ahead after half a second, stands at +45°
        // after one and is back at −45° after two.
        m_world.Frames(32);
        AssertNear(Vector3.UnitZ, pivot.Forward);
        m_world.Frames(32);
        AssertNear(Vector3.Normalize(new Vector3(1f, 0f, 1f)), pivot.Forward);
        m_world.Frames(64);
        AssertNear(Vector3.Normalize(new Vector3(-1f, 0f, 1f)), pivot.Forward);
    }

    [Fact]
    public void TurningBarrierKeepsTurning()
    {
        SceneObject prop = Place(PatternPropTemplates.TurningBarrier(secondsPerTurn: 1f), Vector3.Zero);
        Transform pivot = prop.Transform.Find("Pivot")!;

        // Three full turns and 16 frames: the extra quarter turn ends on +X only if the turning
        // neither stops nor drifts between rounds.
        m_world.Frames(64 * 3 + 16);

        AssertNear(Vector3.UnitX, pivot.Forward);
    }

    [Fact]
    public void PulsingPadGrowsHoldsAndShrinks()
    {
        SceneObject prop = Place(PatternPropTemplates.PulsingPad(1f, 3f, secondsPerPulse: 0.5f, hold: 0.25f), Vector3.Zero);
        Transform pad = prop.Transform.Find("Pad")!;

        // Growing takes 32 frames and holding 16: large at 32, still large at 48, small at 80. The
        // hold at the small size ends at 96, and 16 frames later the pad is halfway up again, at
        // 2.
        m_world.Frames(32);
        AssertNear(new Vector3(3f, 1f, 3f), pad.LocalScale);
        m_world.Frames(16);
        AssertNear(new Vector3(3f, 1f, 3f), pad.LocalScale);
        m_world.Frames(32);
        AssertNear(new Vector3(1f, 1f, 1f), pad.LocalScale);
        m_world.Frames(16 + 16);
        AssertNear(new Vector3(2f, 1f, 2f), pad.LocalScale);
    }

    [Fact]
    public void CopiesOfTheTravellerRideTheirOwnPathsFacingAlongThem()
    {
        SceneObject template = PatternPropTemplates.SplineTraveller(radius: 3f, secondsPerLap: 4f);
        SceneObject a = Place(template, Vector3.Zero);
        SceneObject b = Place(template, new Vector3(20f, 0f, 0f), yaw: 90f);

        m_world.Frames(128);

        // Half a lap from (3, 0, 0), moving in −z there.
        Transform riderA = a.Transform.Find("Rider")!;
        Transform riderB = b.Transform.Find("Rider")!;
        AssertNear(new Vector3(-3f, 0f, 0f), riderA.Position, 0.05f);
        AssertNear(-Vector3.UnitZ, riderA.Forward, 0.05f);
        // Each copy must ride the path inside itself, so the rider's reference has to point to the
        // copied spline and not to the template's.
        Assert.Same(b.Transform.Find("Path")!.SceneObject.GetComponent<Spline>(), riderB.SceneObject.GetComponent<PatternMovement>()!.m_spline);
        // The second copy is turned by 90°: local −x is world +z, local −z is world −x.
        AssertNear(new Vector3(20f, 0f, 3f), riderB.Position, 0.05f);
        AssertNear(-Vector3.UnitX, riderB.Forward, 0.05f);
    }

    private sealed class ContactLayers : Behaviour
    {
        internal readonly List<int> m_layers = [];

        protected override void OnCollisionEnter(Collision collision) => m_layers.Add(collision.Layer);
    }

    [Fact]
    public void ABodyHitByTheSlidingBlockMeetsTheHazardLayer()
    {
        Place(PatternPropTemplates.SlidingBlock(new Vector3(-3f, 0.5f, 0f), new Vector3(3f, 0.5f, 0f), 1f), Vector3.Zero);
        var ball = new SceneObject("Ball");
        ball.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        // Without gravity the ball stays at height 0.5, in the way of the block that slides from
        // −3 to 3.
        ball.AddComponent(new RigidBody { UseGravity = false });
        var contacts = new ContactLayers();
        ball.AddComponent(contacts);
        m_world.Add(ball);

        // Runs until the first contact or up to the limit; if nothing touched, the check below
        // fails on the empty list.
        m_world.Runtime.RunUntil(() => contacts.m_layers.Count > 0, 120);

        Assert.Contains(PhysicsLayers.NameToLayer("Hazard"), contacts.m_layers);
    }
}
