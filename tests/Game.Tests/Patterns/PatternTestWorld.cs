using System.Numerics;
using Game.Tests.Splines;
using Platform;
using Platform.Animation;
using VTGameplay;

namespace Game.Tests.Patterns;

/// <summary>A runtime stepped in frames of 1/64 s, exact in binary, so run ends land on known frames.</summary>
internal sealed class PatternTestWorld() : GameHost(frame: FRAME)
{
    public new const float FRAME = 1f / 64f;

    public static EasingCurve LinearCurve => EasingCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>s² on [0, 1]: slow at the start, so a mirrored evaluation is easy to tell apart.</summary>
    public static EasingCurve EaseInCurve => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 0f));

    public void Frames(int count, float frame) => Runtime.RunFrames(count, frame);

    public static PatternMovement Movement(PatternMovement.TYPE type, float duration, Vector3 initial = default, Vector3? end = null,
        int loops = 0, bool pingpong = false, bool reversed = false, float initialTime = 0f, bool playAtStart = false,
        EasingCurve? curve = null) => new()
        {
            m_type = type,
            m_duration = duration,
            m_initial = initial,
            m_end = end ?? Vector3.One,
            m_loops = loops,
            m_pingpong = pingpong,
            m_reversed = reversed,
            m_initialTime = initialTime,
            m_playAtStart = playAtStart,
            m_curve = curve ?? LinearCurve,
        };

    public static PatternMovement Slide(float duration, float height = 2f, int loops = 0, bool pingpong = false, float initialTime = 0f,
        bool playAtStart = false) =>
        Movement(PatternMovement.TYPE.POSITION, duration, Vector3.Zero, new Vector3(0f, height, 0f), loops, pingpong,
            initialTime: initialTime, playAtStart: playAtStart);

    /// <summary>A live object carrying the given components in order.</summary>
    public SceneObject Object(params Component[] components)
    {
        var obj = new SceneObject("Prop");
        foreach (Component c in components)
        {
            obj.AddComponent(c);
        }
        return Add(obj);
    }
}
