using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Game.Tests.Cannon;

/// <summary>A headless runtime at 60 frames a second with the hazard templates registered, and a record of every ball seen.</summary>
internal sealed class CannonWorld : GameHost
{
    private readonly List<Ball> m_seen = [];
    private readonly HashSet<Ball> m_flying = [];

    public CannonWorld()
    {
        BallCannonTemplates.Register();
    }

    /// <summary>Every launch seen, in the order they happened (a kept ball fired again shows up again).</summary>
    public IReadOnlyList<Ball> Seen => m_seen;

    /// <summary>The real cannon template placed with its mouth at <paramref name="position"/>.</summary>
    public BallCannon PlaceCannon(Vector3 position, float yaw = 0f, float interval = 1f, float speed = 25f)
    {
        SceneObject template = Resources.Load<SceneObject>(BallCannonTemplates.BALL_CANNON)!;
        SceneObject copy = ObjectCloner.Clone(template);
        copy.Transform.SetLocalPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));
        BallCannon cannon = copy.GetComponent<BallCannon>()!;
        cannon.m_firingInterval = interval;
        cannon.m_ballSpeed = speed;
        Scene.Add(copy);
        return cannon;
    }

    /// <summary>Steps one frame and returns the balls that appeared in it.</summary>
    public List<Ball> Step()
    {
        Runtime.Step(Frame);
        var fresh = new List<Ball>();
        foreach (Ball ball in LiveBalls())
        {
            if (!m_seen.Contains(ball))
            {
                m_seen.Add(ball);
                fresh.Add(ball);
            }
        }
        return fresh;
    }

    public new void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>Balls in flight now; a cannon keeps its others parked for later shots.</summary>
    public List<Ball> LiveBalls() => [.. Roots<Ball>().Where(b => b.InFlight)];

    /// <summary>Every ball object there is, in flight or parked.</summary>
    public List<Ball> AllBalls() => Roots<Ball>();

    /// <summary>Vanishing effects shown now.</summary>
    public List<ParticleBurst> Effects() => [.. Scene.RootObjects
        .Where(o => !o.IsDestroyed && o.ActiveSelf && o.Name == "BallPoof")
        .Select(o => o.GetComponent<ParticleBurst>()!)];

    private List<T> Roots<T>() where T : class =>
        [.. Scene.RootObjects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<T>()).OfType<T>()];
}
