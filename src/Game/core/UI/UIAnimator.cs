using System.Numerics;
using Platform;
using Platform.Animation;
using VTCore.Utils;

namespace VTCore.UI;

/// <summary>
/// Plays named states of the engine animator on this object and reports when the requested state
/// has finished. A state may play around the position the object had when it was requested
/// (relative), or start there and blend into the animated position (override first position).
/// </summary>
public class UIAnimator : BaseBehaviour
{
    /// <summary>A state this wrapper knows, with its position modes; configured per animator.</summary>
    public sealed class UIAnimState : ICopiedOnInstantiate
    {
        // Configured fields keep their data names.
#pragma warning disable IDE1006
        public string animationName = "";
        public bool isPositionRelative;
        public bool overrideFirstPosition;

        /// <summary>Cached hash of <see cref="animationName"/>; -1 until <see cref="GetAnimNameHash"/> fills it.</summary>
        public int animationNameHash = -1;
#pragma warning restore IDE1006

        public UIAnimState()
        {
        }

        public UIAnimState(string name, bool positionRelative = false, bool overrideFirst = false)
        {
            animationName = name;
            isPositionRelative = positionRelative;
            overrideFirstPosition = overrideFirst;
        }

        public int GetAnimNameHash()
        {
            if (animationNameHash == -1)
            {
                animationNameHash = Animator.StringToHash(animationName);
            }
            return animationNameHash;
        }

        // Copies of a template rename their states on their own.
        public object CopyFor(Func<object?, object?> remap) => MemberwiseClone();
    }

    internal List<UIAnimState> m_animStates = [];
    internal Animator? m_animator;
    internal bool m_useFirstFrameHack;
    internal bool m_continueAnimationOnEnable = true;
    internal bool m_turnOnAnimatorOnEnable = true;

    private Vector3 m_startPosition;
    private bool m_animStarted;
    private Action? m_animFinishedCallback;
    private UIAnimState? m_activeUIAnimState;
    private UIAnimState? m_incomingUIAnimState;
    private bool m_activeAnimHasFinished = true;
    private float m_currentClipTime;
    private bool m_isOverrideFirstPosition;
    private bool m_isRelativePosition;

    // 1 for each local position axis the state's clip drives on this object. Only those are posed
    // afresh every frame; offsetting the others would pile up frame after frame.
    private Vector3 m_drivenAxes;

    protected override void OnCreate()
    {
        m_animator ??= GetComponent<Animator>();
    }

    protected override void OnStart()
    {
        if (m_useFirstFrameHack)
        {
            // The first drawn frame should already show the state's first pose.
            m_animator?.Update(0.02f);
        }
    }

    protected override void OnEnable()
    {
        if (m_animator == null)
        {
            return;
        }
        m_animator.Enabled = m_turnOnAnimatorOnEnable;
        if (m_activeUIAnimState != null && m_continueAnimationOnEnable)
        {
            m_animator.Play(m_activeUIAnimState.animationName, 0, m_currentClipTime);
        }
    }

    protected override void OnDisable()
    {
        if (m_animator != null)
        {
            m_animator.Enabled = false;
        }
    }

    /// <summary>
    /// Plays a known state from <paramref name="startTime"/> (normalised). Does nothing, and never
    /// calls <paramref name="onFinished"/>, when the animator is off, the object inactive or the
    /// name unknown; with <paramref name="checkIsPlayingFirst"/> a state already playing is left alone.
    /// </summary>
    public void PlayAnimation(string animationName, Action? onFinished = null, float startTime = 0f, bool checkIsPlayingFirst = false)
    {
        if (m_animator == null || !m_animator.Enabled)
        {
            return;
        }
        if (checkIsPlayingFirst && m_animator.GetCurrentStateInfo(0).IsName(animationName))
        {
            return;
        }
        if (!SceneObject.ActiveSelf || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        UIAnimState? state = GetAnimStateFromAnimationName(animationName);
        if (state == null)
        {
            return;
        }
        PlayAnimationInternal(state, onFinished, startTime);
    }

    /// <summary>Requests <paramref name="state"/>; a callback of an earlier request that has not fired is dropped. No state calls the callback at once.</summary>
    public void PlayAnimationInternal(UIAnimState? state, Action? onFinished = null, float startTime = 0f)
    {
        if (state == null)
        {
            onFinished?.Invoke();
            return;
        }
        m_incomingUIAnimState = state;
        m_animFinishedCallback = onFinished;
        m_startPosition = Transform.LocalPosition;
        m_isRelativePosition = state.isPositionRelative;
        m_isOverrideFirstPosition = state.overrideFirstPosition;
        m_drivenAxes = DrivenAxes(state);
        m_animator?.Play(state.animationName, 0, startTime);
        m_currentClipTime = 0f;
        m_animStarted = false;
    }

    protected override void OnUpdate()
    {
        if (m_animator == null)
        {
            return;
        }
        AnimatorStateInfo info = m_animator.GetCurrentStateInfo(0);
        m_currentClipTime = info.NormalizedTime;

        if (m_incomingUIAnimState != null)
        {
            if (info.ShortNameHash == m_incomingUIAnimState.GetAnimNameHash())
            {
                SetActive(m_incomingUIAnimState);
                m_animStarted = true;
                m_incomingUIAnimState = null;
            }
            return;
        }

        if (!m_activeAnimHasFinished && m_activeUIAnimState != null)
        {
            // An empty or zero-length clip counts as finished as soon as it is checked.
            bool finished = info.ShortNameHash != m_activeUIAnimState.GetAnimNameHash()
                || info.NormalizedTime >= 1f
                || info.Length <= float.Epsilon;
            if (finished)
            {
                m_activeAnimHasFinished = true;
                Action? callback = m_animFinishedCallback;
                m_animFinishedCallback = null;
                callback?.Invoke();
            }
        }

        // The engine's own transitions may lead into another known state.
        if (m_activeUIAnimState == null || info.ShortNameHash != m_activeUIAnimState.GetAnimNameHash())
        {
            UIAnimState? reached = GetAnimStateFromAnimationNameHash(info.ShortNameHash);
            if (reached != null)
            {
                SetActive(reached);
            }
        }
    }

    protected override void OnLateUpdate()
    {
        // Only on frames the animator has just posed the object; otherwise the offset would pile up.
        if (m_animator == null || !m_animator.IsActiveAndEnabled)
        {
            return;
        }
        if (m_isRelativePosition)
        {
            Transform.LocalPosition += m_startPosition * m_drivenAxes;
        }
        else if (m_isOverrideFirstPosition)
        {
            float t = m_animStarted ? Math.Clamp(m_currentClipTime, 0f, 1f) : 0f;
            Vector3 current = Transform.LocalPosition;
            Transform.LocalPosition = current + Vector3.Lerp(m_startPosition - current, Vector3.Zero, t) * m_drivenAxes;
        }
    }

    public bool HasAnimationStateWithName(string stateName) => GetAnimStateFromAnimationName(stateName) != null;

    public UIAnimState? GetAnimStateFromAnimationName(string animationName)
    {
        for (int i = 0; i < m_animStates.Count; i++)
        {
            if (m_animStates[i].animationName == animationName)
            {
                return m_animStates[i];
            }
        }
        return null;
    }

    public UIAnimState? GetAnimStateFromAnimationNameHash(int animationNameHash)
    {
        for (int i = 0; i < m_animStates.Count; i++)
        {
            if (m_animStates[i].GetAnimNameHash() == animationNameHash)
            {
                return m_animStates[i];
            }
        }
        return null;
    }

    /// <summary>Adds a state with this name unless one exists.</summary>
    public void AddState(string name)
    {
        if (!HasAnimationStateWithName(name))
        {
            m_animStates.Add(new UIAnimState(name));
        }
    }

    /// <summary>Renames the state at <paramref name="index"/>; its hash is worked out again on next use.</summary>
    public void ChangeAnimaState(int index, string animationName)
    {
        if (index < 0 || index >= m_animStates.Count)
        {
            return;
        }
        m_animStates[index].animationName = animationName;
        m_animStates[index].animationNameHash = -1;
    }

    public List<UIAnimState> GetAnimationList() => m_animStates;

    /// <summary>The active state's name, or empty text.</summary>
    public string GetCurrentAnim() => m_activeUIAnimState?.animationName ?? "";

    public void SetAnimator(Animator? animator) => m_animator = animator;

    public Animator? GetAnimator() => m_animator;

    public void SetAnimatorSpeed(float speed)
    {
        if (m_animator != null)
        {
            m_animator.Speed = speed;
        }
    }

    public void StopAnimator()
    {
        if (m_animator != null)
        {
            m_animator.Enabled = false;
        }
    }

    private void SetActive(UIAnimState state)
    {
        m_activeUIAnimState = state;
        m_isRelativePosition = state.isPositionRelative;
        m_isOverrideFirstPosition = state.overrideFirstPosition;
        m_drivenAxes = DrivenAxes(state);
        m_activeAnimHasFinished = false;
    }

    private Vector3 DrivenAxes(UIAnimState state)
    {
        AnimationClip? clip = m_animator?.Controller?.FindState(state.GetAnimNameHash())?.Clip;
        Vector3 axes = Vector3.Zero;
        if (clip == null)
        {
            return axes;
        }
        IReadOnlyList<CurveBinding> bindings = clip.Bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            CurveBinding b = bindings[i];
            if (b.Path.Length != 0)
            {
                continue;
            }
            switch (b.Property)
            {
                case AnimatedProperty.LOCAL_POSITION_X:
                    axes.X = 1f;
                    break;
                case AnimatedProperty.LOCAL_POSITION_Y:
                    axes.Y = 1f;
                    break;
                case AnimatedProperty.LOCAL_POSITION_Z:
                    axes.Z = 1f;
                    break;
            }
        }
        return axes;
    }
}
