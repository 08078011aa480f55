namespace Platform.Animation;

/// <summary>Advances every enabled animator once a frame, in the order they were enabled.</summary>
public sealed class AnimationSystem
{
    private readonly Runtime m_runtime;
    private readonly List<Animator?> m_animators = [];
    private int m_iterating;
    private bool m_hasHoles;

    internal AnimationSystem(Runtime runtime)
    {
        m_runtime = runtime;
    }

    /// <summary>Animators advanced each frame.</summary>
    public int Count => m_animators.Count - (m_hasHoles ? CountHoles() : 0);

    internal void Register(Animator animator)
    {
        if (animator.m_systemIndex >= 0)
        {
            return;
        }
        animator.m_systemIndex = m_animators.Count;
        m_animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int i = animator.m_systemIndex;
        if (i < 0 || i >= m_animators.Count || m_animators[i] != animator)
        {
            return;
        }
        animator.m_systemIndex = -1;
        m_animators[i] = null;
        m_hasHoles = true;
        if (m_iterating == 0)
        {
            Compact();
        }
    }

    /// <summary>Poses every animator for <paramref name="dt"/> seconds, game and real alike.</summary>
    internal void Advance(float dt) => Advance(dt, dt);

    /// <summary>
    /// Frame step 6: poses every animator for <paramref name="dt"/> game seconds (those on real time
    /// for <paramref name="unscaledDt"/>) and fires their events. Animators enabled by an event start next frame.
    /// </summary>
    internal void Advance(float dt, float unscaledDt)
    {
        int count = m_animators.Count;
        m_iterating++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Animator? a = m_animators[i];
                // Listed only while enabled on an active object; the flag says so without walking the
                // hierarchy, also for one an earlier animator's event has just switched off.
                if (a == null || !a.m_enabledCalled || a.IsDestroyed)
                {
                    continue;
                }
                try
                {
                    a.AdvanceFrame(a.UnscaledTime ? unscaledDt : dt);
                }
                catch (Exception e)
                {
                    m_runtime.ReportException(e, a);
                }
            }
        }
        finally
        {
            m_iterating--;
        }
        if (m_hasHoles && m_iterating == 0)
        {
            Compact();
        }
    }

    private int CountHoles()
    {
        int n = 0;
        foreach (Animator? a in m_animators)
        {
            if (a == null)
            {
                n++;
            }
        }
        return n;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < m_animators.Count; r++)
        {
            Animator? a = m_animators[r];
            if (a != null)
            {
                a.m_systemIndex = w;
                m_animators[w++] = a;
            }
        }
        m_animators.RemoveRange(w, m_animators.Count - w);
        m_hasHoles = false;
    }
}
