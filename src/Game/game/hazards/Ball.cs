using System.Numerics;
using Platform;
using Platform.Physics;

/// <summary>
/// A ball fired by a <see cref="BallCannon"/>. It lives while its cannon fires: it vanishes when the
/// cannon stops, when the level is complete, or when it reaches the stretcher (which also silences
/// its cannon), and leaves a short effect where it vanished.
/// </summary>
public sealed class Ball : Behaviour
{
    /// <summary>Seconds the vanishing effect stays.</summary>
    public const float EFFECT_LIFETIME = 5f;

    internal RigidBody? m_rigidBody;
    internal SceneObject? m_footballDisappearParticles;
    internal int m_stretcherLayer = -1;
    internal BallCannon? m_cannonThatFiredMe;

    public BallCannon? Cannon => m_cannonThatFiredMe;

    public void Init(BallCannon ballCannon) => m_cannonThatFiredMe = ballCannon;

    /// <summary>Adds <paramref name="force"/> to the ball's velocity at once, whatever its mass.</summary>
    public void ApplyForce(Vector3 force) => m_rigidBody?.AddForce(force, ForceMode.VELOCITY_CHANGE);

    public void GameplayEvent_LevelComplete() => Destroy(SceneObject);

    protected override void OnCreate()
    {
        // Looked up at creation: a contact can be reported in the physics step before this ball's start.
        m_stretcherLayer = PhysicsLayers.NameToLayer("Stretcher");
        GameplayEvents.LevelComplete += GameplayEvent_LevelComplete;
        // A restarted level must not meet the balls of the run before it.
        GameplayEvents.RestartedGame += GameplayEvent_LevelComplete;
    }

    protected override void OnUpdate()
    {
        if (m_cannonThatFiredMe != null && m_cannonThatFiredMe.HasStoppedFiring())
        {
            Destroy(SceneObject);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Layer != m_stretcherLayer)
        {
            return;
        }
        m_cannonThatFiredMe?.StopFiring();
        Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        GameplayEvents.LevelComplete -= GameplayEvent_LevelComplete;
        GameplayEvents.RestartedGame -= GameplayEvent_LevelComplete;
        // A ball that goes with its scene leaves nothing behind in a scene that is going too.
        if (m_footballDisappearParticles == null || SceneObject.Scene is not { IsUnloading: false }
            || Engine.Scenes.ActiveScene.IsUnloading)
        {
            return;
        }
        SceneObject effect = Instantiate(m_footballDisappearParticles, Transform.Position, Quaternion.Identity);
        Destroy(effect, EFFECT_LIFETIME);
    }
}
