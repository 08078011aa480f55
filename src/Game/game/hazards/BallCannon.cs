using System.Collections;
using Platform;
using Platform.Animation;

/// <summary>
/// A level hazard that, while the level is played, fires a ball along its forward axis every
/// <c>m_firingInterval</c> seconds. It starts with the game and stops when the level is complete or
/// when one of its balls reaches the stretcher.
/// </summary>
public sealed class BallCannon : Behaviour
{
    public const string SHOOT_STATE = "Anim-Cannon-Shoot";

    /// <summary>Seconds between the shot (and its animation) and the ball leaving the barrel.</summary>
    public const float SHOT_DELAY = 0.05f;

    /// <summary>Seconds a ball lives when it hits nothing that removes it sooner.</summary>
    public const float BALL_LIFETIME = 10f;

    public enum CannonState
    {
        FIRING = 0,
        NOT_FIRING = 1,
    }

    internal SceneObject? m_ballTemplate;
    internal float m_ballSpeed = 25f;
    internal float m_firingInterval = 1f;
    internal Animator? m_animator;
    internal float m_firingTimer;
    internal CannonState m_cannonState = CannonState.NOT_FIRING;

    public CannonState State => m_cannonState;

    public float FiringTimer => m_firingTimer;

    public void StartFiring() => m_cannonState = CannonState.FIRING;

    public void StopFiring() => m_cannonState = CannonState.NOT_FIRING;

    public bool HasStoppedFiring() => m_cannonState == CannonState.NOT_FIRING;

    public void GameplayEvents_GameStarted() => StartFiring();

    public void GameplayEvent_LevelComplete() => StopFiring();

    /// <summary>Fires one ball after a short delay and restarts the shot animation.</summary>
    public void ShootBall()
    {
        StartSequence(ShootBallAfterShortDelay());
        m_animator?.Play(SHOOT_STATE, -1, 0f);
    }

    protected override void OnCreate()
    {
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        GameplayEvents.LevelComplete += GameplayEvent_LevelComplete;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        GameplayEvents.LevelComplete -= GameplayEvent_LevelComplete;
    }

    // Only the start clears the timer: stopping and resuming carry on from where it was.
    protected override void OnStart() => m_firingTimer = 0f;

    protected override void OnUpdate()
    {
        if (m_cannonState != CannonState.FIRING)
        {
            return;
        }
        m_firingTimer += Engine.Time.DeltaTime;
        // One shot a frame at most; a surplus stays on the timer.
        if (m_firingTimer > m_firingInterval)
        {
            ShootBall();
            m_firingTimer -= m_firingInterval;
        }
    }

    private IEnumerator ShootBallAfterShortDelay()
    {
        yield return Wait.Seconds(SHOT_DELAY);
        if (m_ballTemplate == null)
        {
            yield break;
        }
        SceneObject copy = Instantiate(m_ballTemplate, Transform.Position, System.Numerics.Quaternion.Identity);
        Ball? ball = copy.GetComponent<Ball>();
        ball?.Init(this);
        ball?.ApplyForce(Transform.Forward * m_ballSpeed);
        Destroy(copy, BALL_LIFETIME);
    }
}
