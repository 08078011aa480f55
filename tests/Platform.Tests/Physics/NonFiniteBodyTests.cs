using System.Numerics;
using Platform;
using Platform.Physics;

namespace PhysicsTests;

/// <summary>
/// A body the simulation blows up (a spin or speed far past anything a game makes, as a solver fault
/// would give) comes back where it last was, at rest, with one warning, and the world goes on.
/// </summary>
public sealed class NonFiniteBodyTests
{
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static TheoryData<string, Vector3, Vector3, bool> BlowUps() => new()
    {
        // A spin this fast turns the orientation to NaN within one step; a speed this fast overflows the position within a minute.
        { "a spin", Vector3.Zero, new Vector3(3e38f, 0f, 0f), false },
        { "a speed", new Vector3(3.4e38f, 0f, 0f), Vector3.Zero, false },
        { "a spin of a jointed limb", Vector3.Zero, new Vector3(3e38f, 0f, 0f), true },
    };

    [Theory]
    [MemberData(nameof(BlowUps))]
    public void ABodyTheSimulationBlowsUpIsPutBackAtRestWithOneWarningAndPlaysOn(string blowUp, Vector3 velocity, Vector3 spin, bool jointed)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var team = new SceneObject("Team");
        s.Scene.Add(team);
        var obj = new SceneObject("Box", team.Transform);
        obj.Transform.Position = new Vector3(0f, 0.5f, 0f);
        obj.AddComponent<BoxCollider>();
        RigidBody rb = obj.AddComponent<RigidBody>();
        if (jointed)
        {
            SceneObject arm = s.Box("Arm", new Vector3(0f, 0.5f, 1f));
            BallJoint joint = arm.AddComponent<BallJoint>();
            joint.ConnectedBody = rb;
            joint.Anchor = new Vector3(0f, 0f, -0.5f);
            joint.SwingLimit = 60f;
            joint.TwistLimit = 30f;
        }
        s.Frames(10);
        Vector3 lastGood = rb.Transform.Position;
        rb.Velocity = velocity;
        rb.AngularVelocity = spin;
        for (int i = 0; i < 120 && s.World.NonFiniteRecoveries == 0 && MathUtil.IsFinite(rb.Transform.Position) && IsFinite(rb.Transform.Rotation); i++)
        {
            lastGood = rb.Transform.Position;
            s.Frames(1);
        }

        Assert.True(MathUtil.IsFinite(rb.Transform.Position) && IsFinite(rb.Transform.Rotation), blowUp);
        // A jointed limb blows up its partner too in the same step; each is put back once.
        int recovered = s.World.NonFiniteRecoveries;
        Assert.Equal(jointed ? 2 : 1, recovered);
        Assert.Equal(lastGood, rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(recovered, s.Runtime.RunLog.Captured.Count("non-finite"));
        LogEntry warning = Assert.Single(s.Runtime.RunLog.Captured.Entries, e => e.Message.Contains("'Team/Box'", StringComparison.Ordinal));
        Assert.Equal(LogLevel.WARNING, warning.Level);

        // Left where it was put back, it does not blow up again.
        s.Frames(60);
        Assert.Equal(recovered, s.World.NonFiniteRecoveries);
        Assert.True(MathUtil.IsFinite(rb.Transform.Position) && IsFinite(rb.Transform.Rotation), blowUp);

        // Put back on the ground by script, it rests there as any box would.
        rb.Transform.SetPositionAndRotation(new Vector3(2f, 1f, 0f), Quaternion.Identity);
        s.Frames(120);
        Assert.Empty(s.Exceptions);
        Assert.Equal(0.5f, rb.Position.Y, 1);
        if (!jointed)
        {
            Assert.Equal(2f, rb.Position.X, 1);
        }
        Assert.Equal(recovered, s.World.NonFiniteRecoveries);
        Assert.Equal(recovered, s.Runtime.RunLog.Captured.Count("non-finite"));
    }
}
