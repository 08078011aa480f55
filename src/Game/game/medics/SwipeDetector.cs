using System.Numerics;
using Platform;
using Platform.Input;

/// <summary>Recognises a quick swipe in one of four screen directions at release and fires that direction's configured actions.</summary>
public sealed class SwipeDetector : Behaviour
{
    internal float m_maxAngleDiff = 45f;
    internal float m_minDist = 60f;
    internal float m_minSpeed = 1500f;
    internal ConfiguredEvent m_onSwipeUp = new();
    internal ConfiguredEvent m_onSwipeDown = new();
    internal ConfiguredEvent m_onSwipeLeft = new();
    internal ConfiguredEvent m_onSwipeRight = new();
    internal Vector2 m_startPos;
    internal float m_mouseDownTime;

    protected override void OnUpdate()
    {
        InputState input = Engine.Input;
        float now = (float)Engine.Time.Time;
        if (input.GetMouseButtonDown(0))
        {
            m_startPos = input.PointerPosition;
            m_mouseDownTime = now;
        }
        if (!input.GetMouseButtonUp(0))
        {
            return;
        }
        Vector2 delta = input.PointerPosition - m_startPos;
        float length = delta.Length();
        float duration = now - m_mouseDownTime;
        // A press and release within one frame has no duration; it is as fast as a swipe can be.
        float speed = duration > 0f ? length / duration : float.PositiveInfinity;
        if (!(speed > m_minSpeed) || !(length > m_minDist))
        {
            return;
        }
        ConfiguredEvent? action = Classify(delta / length);
        action?.Invoke();
    }

    /// <summary>The action list a swipe along unit vector <paramref name="u"/> fires, or null.</summary>
    internal ConfiguredEvent? Classify(Vector2 u)
    {
        // The horizontal lists pair with the opposite screen directions: a swipe towards the left edge fires "right".
        float a = AngleDegrees(u, new Vector2(-1f, 0f));
        if (a < m_maxAngleDiff)
        {
            return m_onSwipeRight;
        }
        if (180f - a < m_maxAngleDiff)
        {
            return m_onSwipeLeft;
        }
        float b = AngleDegrees(u, new Vector2(0f, 1f));
        if (b < m_maxAngleDiff)
        {
            return m_onSwipeUp;
        }
        if (180f - b < m_maxAngleDiff)
        {
            return m_onSwipeDown;
        }
        return null;
    }

    private static float AngleDegrees(Vector2 from, Vector2 to) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(from, to), -1f, 1f)) * MathUtil.RAD_TO_DEG;
}
