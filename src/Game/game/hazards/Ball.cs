using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// A ball fired by a <see cref="BallCannon"/>. It flies while its cannon fires: it vanishes when the
/// cannon stops, when the level is complete, when it reaches the stretcher (which also silences its
/// cannon) or 10 s after launch, and leaves a short effect where it vanished. Its cannon keeps it
/// between shots (parked out of the way, still and unseen), so steady play makes no new balls.
/// </summary>
public sealed class Ball : Behaviour
{
    /// <summary>Seconds the vanishing effect stays.</summary>
    public const float EFFECT_LIFETIME = 5f;

    // Far below the level: a parked ball meets nothing there.
    private static readonly Vector3 s_parkedAt = new(0f, -1000f, 0f);

    internal RigidBody? m_rigidBody;
    internal SceneObject? m_footballDisappearParticles;
    internal int m_stretcherLayer = -1;
    internal BallCannon? m_cannonThatFiredMe;

    private bool m_inFlight;
    private double m_vanishAt;
    private MeshRenderer[] m_renderers = [];
    private Collider? m_collider;

    public BallCannon? Cannon => m_cannonThatFiredMe;

    /// <summary>The ball's solid collider, the part that hits.</summary>
    public Collider? Collider => m_collider;

    /// <summary>True from its launch until it vanishes; a parked ball waits for its next shot.</summary>
    public bool InFlight => m_inFlight && !IsDestroyed;

    public void Init(BallCannon ballCannon) => m_cannonThatFiredMe = ballCannon;

    /// <summary>Adds <paramref name="force"/> to the ball's velocity at once, whatever its mass.</summary>
    public void ApplyForce(Vector3 force) => m_rigidBody?.AddForce(force, ForceMode.VELOCITY_CHANGE);

    public void GameplayEvent_LevelComplete() => Vanish();

    protected override void OnCreate()
    {
        // Looked up at creation: a contact can be reported in the physics step before this ball's start.
        m_stretcherLayer = PhysicsLayers.NameToLayer("Stretcher");
        m_renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(true);
        m_collider = GetComponent<Collider>();
        m_inFlight = true;
        GameplayEvents.LevelComplete += GameplayEvent_LevelComplete;
        // A restarted level must not meet the balls of the run before it.
        GameplayEvents.RestartedGame += GameplayEvent_LevelComplete;
    }

    /// <summary>Sends a parked (or fresh) ball off from <paramref name="position"/>; it lives <paramref name="lifetime"/> seconds unless something ends it sooner.</summary>
    internal void Launch(BallCannon cannon, Vector3 position, Vector3 velocity, float lifetime)
    {
        Init(cannon);
        m_inFlight = true;
        m_vanishAt = Engine.Time.Time + lifetime;
        Transform.Rotation = Quaternion.Identity;
        if (m_rigidBody != null)
        {
            m_rigidBody.IsKinematic = false;
            m_rigidBody.Position = position;
            m_rigidBody.Velocity = Vector3.Zero;
            m_rigidBody.AngularVelocity = Vector3.Zero;
        }
        else
        {
            Transform.Position = position;
        }
        Show(true);
        ApplyForce(velocity);
    }

    /// <summary>Ends the flight: the effect shows where it was, and the ball goes back to its cannon (or away, when it has none).</summary>
    public void Vanish()
    {
        if (!m_inFlight || IsDestroyed)
        {
            return;
        }
        m_inFlight = false;
        BallCannon? cannon = m_cannonThatFiredMe;
        if (cannon == null || cannon.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        cannon.ShowVanishEffect(Transform.Position);
        Show(false);
        if (m_rigidBody != null)
        {
            m_rigidBody.Velocity = Vector3.Zero;
            m_rigidBody.AngularVelocity = Vector3.Zero;
            m_rigidBody.IsKinematic = true;
            m_rigidBody.Position = s_parkedAt;
        }
        else
        {
            Transform.Position = s_parkedAt;
        }
        cannon.ReturnBall(this);
    }

    protected override void OnUpdate()
    {
        if (!m_inFlight)
        {
            return;
        }
        if (m_cannonThatFiredMe != null && (m_cannonThatFiredMe.IsDestroyed || m_cannonThatFiredMe.HasStoppedFiring()))
        {
            Vanish();
        }
        else if (m_vanishAt > 0d && Engine.Time.Time >= m_vanishAt - 1e-9)
        {
            Vanish();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!m_inFlight || collision.Layer != m_stretcherLayer)
        {
            return;
        }
        m_cannonThatFiredMe?.StopFiring();
        Vanish();
    }

    protected override void OnDestroy()
    {
        GameplayEvents.LevelComplete -= GameplayEvent_LevelComplete;
        GameplayEvents.RestartedGame -= GameplayEvent_LevelComplete;
        // A ball that goes with its scene leaves nothing behind in a scene that is going too; a parked one leaves nothing at all.
        if (!m_inFlight || m_footballDisappearParticles == null || SceneObject.Scene is not { IsUnloading: false }
            || Engine.Scenes.ActiveScene.IsUnloading)
        {
            return;
        }
        SceneObject effect = Instantiate(m_footballDisappearParticles, Transform.Position, Quaternion.Identity);
        Destroy(effect, EFFECT_LIFETIME);
    }

    private void Show(bool visible)
    {
        foreach (MeshRenderer r in m_renderers)
        {
            r.Enabled = visible;
        }
    }
}
