using Platform;
using Platform.Animation;

/// <summary>
/// A level hazard that, while the level is played, fires a ball along its forward axis every
/// <c>m_firingInterval</c> seconds. It starts with the game and stops when the level is complete or
/// when one of its balls reaches the stretcher. It keeps its balls and their vanishing effects for
/// the next shots, made when the level loads, so firing makes nothing new.
/// </summary>
public sealed class BallCannon : Behaviour
{
    public const string SHOOT_STATE = "Anim-Cannon-Shoot";

    /// <summary>Seconds between the shot (and its animation) and the ball leaving the barrel.</summary>
    public const float SHOT_DELAY = 0.05f;

    /// <summary>Seconds a ball lives when it hits nothing that removes it sooner.</summary>
    public const float BALL_LIFETIME = 10f;

    // Shots waiting out their delay; more than this many within 0.05 s leave at once.
    private const int MAX_PENDING_SHOTS = 8;
    // Balls and effects made up front: as many as can be under way at the firing rate, within reason.
    private const int MAX_PREPARED = 12;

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

    private readonly Stack<Ball> m_parkedBalls = new(MAX_PREPARED);
    private readonly List<Ball> m_balls = new(MAX_PREPARED);
    private readonly List<Effect> m_effects = new(MAX_PREPARED);
    private readonly double[] m_pendingShots = new double[MAX_PENDING_SHOTS];
    private int m_pendingCount;

    public CannonState State => m_cannonState;

    public float FiringTimer => m_firingTimer;

    /// <summary>Every ball this cannon has made, in flight or parked.</summary>
    public IReadOnlyList<Ball> Balls => m_balls;

    public void StartFiring() => m_cannonState = CannonState.FIRING;

    public void StopFiring() => m_cannonState = CannonState.NOT_FIRING;

    public bool HasStoppedFiring() => m_cannonState == CannonState.NOT_FIRING;

    public void GameplayEvents_GameStarted() => StartFiring();

    public void GameplayEvent_LevelComplete() => StopFiring();

    /// <summary>Fires one ball after a short delay and restarts the shot animation.</summary>
    public void ShootBall()
    {
        if (m_pendingCount < MAX_PENDING_SHOTS)
        {
            m_pendingShots[m_pendingCount++] = Engine.Time.Time + SHOT_DELAY;
        }
        else
        {
            LaunchBall();
        }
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
        // The balls and effects may live in another scene than the cannon; they go with it.
        foreach (Ball ball in m_balls)
        {
            if (!ball.IsDestroyed && !ball.InFlight)
            {
                Destroy(ball.SceneObject);
            }
        }
        foreach (Effect effect in m_effects)
        {
            if (!effect.Object.IsDestroyed)
            {
                Destroy(effect.Object);
            }
        }
    }

    // Only the start clears the timer: stopping and resuming carry on from where it was.
    protected override void OnStart()
    {
        m_firingTimer = 0f;
        int prepared = Math.Clamp((int)MathF.Ceiling(BALL_LIFETIME / MathF.Max(m_firingInterval, 0.01f)) + 1, 1, MAX_PREPARED);
        for (int i = 0; i < prepared; i++)
        {
            if (MakeBall() is { } ball)
            {
                ball.Vanish();
            }
        }
        // The effects made by parking those balls now wait unseen too.
        for (int i = 0; i < m_effects.Count; i++)
        {
            m_effects[i].Object.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        LaunchDueShots();
        ExpireEffects();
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

    /// <summary>Called by a ball that has vanished: it waits for the next shot.</summary>
    internal void ReturnBall(Ball ball) => m_parkedBalls.Push(ball);

    /// <summary>Shows the vanishing effect at <paramref name="position"/> for <see cref="Ball.EFFECT_LIFETIME"/> seconds.</summary>
    internal void ShowVanishEffect(System.Numerics.Vector3 position)
    {
        double now = Engine.Time.Time;
        for (int i = 0; i < m_effects.Count; i++)
        {
            Effect e = m_effects[i];
            if (!e.Object.IsDestroyed && !e.Object.ActiveSelf)
            {
                Place(i, e.Object, position, now);
                return;
            }
        }
        SceneObject? template = m_ballTemplate?.GetComponent<Ball>()?.m_footballDisappearParticles;
        if (template == null)
        {
            return;
        }
        SceneObject copy = Instantiate(template, position, System.Numerics.Quaternion.Identity);
        m_effects.Add(new Effect(copy, now + Ball.EFFECT_LIFETIME));
    }

    private void Place(int index, SceneObject effect, System.Numerics.Vector3 position, double now)
    {
        effect.Transform.SetPositionAndRotation(position, System.Numerics.Quaternion.Identity);
        // Its bursts play as it comes back on.
        effect.SetActive(true);
        m_effects[index] = new Effect(effect, now + Ball.EFFECT_LIFETIME);
    }

    private void LaunchDueShots()
    {
        double now = Engine.Time.Time;
        int write = 0;
        for (int i = 0; i < m_pendingCount; i++)
        {
            if (now >= m_pendingShots[i] - 1e-9)
            {
                LaunchBall();
            }
            else
            {
                m_pendingShots[write++] = m_pendingShots[i];
            }
        }
        m_pendingCount = write;
    }

    private void ExpireEffects()
    {
        double now = Engine.Time.Time;
        for (int i = 0; i < m_effects.Count; i++)
        {
            Effect e = m_effects[i];
            if (!e.Object.IsDestroyed && e.Object.ActiveSelf && now >= e.Until - 1e-9)
            {
                e.Object.SetActive(false);
            }
        }
    }

    private void LaunchBall()
    {
        Ball? ball = null;
        while (m_parkedBalls.Count > 0 && ball == null)
        {
            Ball parked = m_parkedBalls.Pop();
            ball = parked.IsDestroyed ? null : parked;
        }
        ball ??= MakeBall();
        ball?.Launch(this, Transform.Position, Transform.Forward * m_ballSpeed, BALL_LIFETIME);
    }

    private Ball? MakeBall()
    {
        if (m_ballTemplate == null)
        {
            return null;
        }
        SceneObject copy = Instantiate(m_ballTemplate, Transform.Position, System.Numerics.Quaternion.Identity);
        Ball? ball = copy.GetComponent<Ball>();
        if (ball == null)
        {
            Destroy(copy);
            return null;
        }
        ball.Init(this);
        m_balls.Add(ball);
        return ball;
    }

    private readonly record struct Effect(SceneObject Object, double Until);
}
