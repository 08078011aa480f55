/*
 * Plays one seeded scene of falling, jointed and randomly pushed bodies twice and requires
 * identical final poses, which holds only while every random draw comes from the scene's own
 * Random in the same order.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace PhysicsTests;

public sealed class DeterminismTests
{
    private static List<(Vector3, Quaternion)> Run(int seed)
    {
        using var s = new PhysicsScene(seed);
        s.Ground();
        var bodies = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            Vector3 p = new(s.Runtime.Random.Range(-1f, 1f), 1f + i * 0.6f, s.Runtime.Random.Range(-1f, 1f));
            bodies.Add(i % 2 == 0 ? s.Box("Box" + i, p, new Vector3(0.5f, 0.5f, 0.5f)) : s.Sphere("Ball" + i, p, 0.3f));
        }
        // Joins bodies 0 to 3 into one chain, so the joint solver is part of what must repeat.
        for (int i = 1; i < 4; i++)
        {
            bodies[i].AddComponent<BallJoint>().ConnectedBody = bodies[i - 1].GetComponent<RigidBody>();
        }
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame % 30 == 0)
            {
                RigidBody rb = bodies[s.Runtime.Random.Range(0, bodies.Count)].GetComponent<RigidBody>()!;
                rb.AddForce(new Vector3(s.Runtime.Random.Range(-3f, 3f), 4f, s.Runtime.Random.Range(-3f, 3f)), ForceMode.VELOCITY_CHANGE);
            }
            s.Frames(1);
        }
        return [.. bodies.Select(b => (b.Transform.Position, b.Transform.Rotation))];
    }

    [Fact]
    public void TwoRunsWithTheSameSeedEndInTheSamePoses()
    {
        List<(Vector3, Quaternion)> first = Run(7);
        List<(Vector3, Quaternion)> second = Run(7);
        // Compares floats exactly, without tolerance; the other seed then proves the poses depend
        // on it.
        Assert.Equal(first, second);
        Assert.NotEqual(first, Run(8));
    }
}
