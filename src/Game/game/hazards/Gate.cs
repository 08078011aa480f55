using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using VTCore.Utils;

/// <summary>
/// The level's gate: shows how many more ragdolls the medics must carry, stays closed (barrier up)
/// while that number is above zero and opens once it is not. Locked open once the medics start
/// throwing their load into the ambulance, so the falling count cannot close it again.
/// </summary>
public sealed class Gate : Behaviour
{
    public enum GateState
    {
        OPEN = 0,
        CLOSING = 1,
        CLOSED = 2,
        OPENING = 3,
        LOCKED_OPEN = 4,
    }

    public const string OPEN_STATE = "Anim-Gate-Open";
    public const string CLOSE_STATE = "Anim-Gate-Close";

    private const float DELAY_BEFORE_ANIMATION = 0.35f;
    private const float ANIMATION_SECONDS = 0.5f;

    // Waits hold only their length, so one of each serves every gate.
    private static readonly WaitSeconds s_delayBeforeAnimation = Wait.Seconds(DELAY_BEFORE_ANIMATION);
    private static readonly WaitSeconds s_animation = Wait.Seconds(ANIMATION_SECONDS);

    // Metres past the gate's line at which the stretcher counts as through it.
    private const float BEYOND_DISTANCE = 0.5f;

    internal Animator? m_animator;
    internal SpriteRenderer? m_numberSprite;
    internal Sprite[] m_numberSpriteDefs = [];
    internal SceneObject? m_highCollider;
    internal GateState m_gateState = GateState.CLOSED;

    // Made with the gate, so opening and closing while playing make nothing new.
    private readonly ReusableSequence m_closeSequence;
    private readonly ReusableSequence m_openSequence;

    public Gate()
    {
        m_closeSequence = new ReusableSequence(this, CloseStep);
        m_openSequence = new ReusableSequence(this, OpenStep);
    }

    public GateState CurrentState => m_gateState;

    private SingletonRef<GameManager> m_manager;

    protected override void OnStart()
    {
        GameManager.Instance?.SetGate(this);
    }

    protected override void OnUpdate()
    {
        GameManager? manager = m_manager.Get();
        if (manager == null)
        {
            return;
        }
        int n = manager.NumberOfRagdollsLeftToCollect();
        if (m_numberSprite != null && m_numberSpriteDefs.Length > 0)
        {
            m_numberSprite.Sprite = m_numberSpriteDefs[SpriteIndexFor(n, m_numberSpriteDefs.Length)];
        }
        if (n > 0 && m_gateState == GateState.OPEN && !MedicsAreBeyond(manager))
        {
            CloseGate();
        }
        else if (n <= 0 && m_gateState == GateState.CLOSED)
        {
            OpenGate();
        }
    }

    /// <summary>
    /// True while the stretcher stands past the gate (ahead along its forward axis). A gate closing
    /// behind medics who dropped their load there would shut them off from the rest of the level for
    /// good, so it waits until they have come back through.
    /// </summary>
    internal bool MedicsAreBeyond(GameManager manager)
    {
        Stretcher? stretcher = manager.Stretcher;
        return stretcher != null && !stretcher.IsDestroyed
            && Transform.InverseTransformPoint(stretcher.Transform.Position).Z > BEYOND_DISTANCE;
    }

    /// <summary>Counts below zero show the first sprite, counts beyond the table its last.</summary>
    internal static int SpriteIndexFor(int count, int spriteCount) => Math.Min(Math.Max(count, 0), spriteCount - 1);

    /// <summary>Stops reacting to the count; nothing moves. Called when the throw into the ambulance starts.</summary>
    public void LockGateOpen()
    {
        m_gateState = GateState.LOCKED_OPEN;
    }

    /// <summary>Only fully closed counts: not while closing, not when locked open.</summary>
    public bool GateIsClosed() => m_gateState == GateState.CLOSED;

    public void OpenGate() => m_openSequence.Start();

    public void CloseGate() => m_closeSequence.Start();

    /// <summary>The barrier's collider at once, the animation after a short delay, closed once it has played.</summary>
    private object? CloseStep(int step)
    {
        switch (step)
        {
            case 0:
                m_highCollider?.SetActive(true);
                m_gateState = GateState.CLOSING;
                return s_delayBeforeAnimation;
            case 1:
                m_animator?.Play(CLOSE_STATE, -1, 0f);
                return s_animation;
            default:
                m_gateState = GateState.CLOSED;
                return ReusableSequence.END;
        }
    }

    private object? OpenStep(int step)
    {
        switch (step)
        {
            case 0:
                m_highCollider?.SetActive(false);
                m_gateState = GateState.OPENING;
                return s_delayBeforeAnimation;
            case 1:
                m_animator?.Play(OPEN_STATE, -1, 0f);
                return s_animation;
            default:
                m_gateState = GateState.OPEN;
                return ReusableSequence.END;
        }
    }
}
