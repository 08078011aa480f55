using Platform;

namespace VTGameplay;

/// <summary>
/// Experience and level against a level table. One call of <see cref="GiveXP"/> raises the level at
/// most once; at the last entry the level stays there and reaching its target again reports another
/// level-up to the same level.
/// </summary>
public sealed class Experience : Behaviour
{
    internal ExpData? m_xpData;
    internal bool m_accumulativeXP = true;
    internal bool m_initialized;
    internal int m_level;
    internal int m_currentXP;
    internal int m_currentXPTarget;
    internal int m_lastXPTarget;
    internal int m_maxLevel;

    public int Level => m_level;

    public int CurrentXP => m_currentXP;

    public int MaxLevel => m_maxLevel;

    /// <summary>Progress through the current level, 0 to 1 while below its target.</summary>
    public float CurrentXPNormalized
    {
        get
        {
            int span = m_accumulativeXP ? m_currentXPTarget - m_lastXPTarget : m_currentXPTarget;
            // At the last entry the old and new targets coincide; the bar then stays full instead of dividing by zero.
            if (span <= 0)
            {
                return 1f;
            }
            return m_accumulativeXP ? (float)(m_currentXP - m_lastXPTarget) / span : (float)m_currentXP / span;
        }
    }

    protected override void OnCreate()
    {
        if (!m_initialized)
        {
            Init(0, 0);
        }
    }

    public void Init(int level, int currentXP)
    {
        ExpData.LevelData[] table = m_xpData?.levelData ?? [];
        m_maxLevel = table.Length;
        // A stored level from a longer table must not index past this one.
        m_level = table.Length == 0 ? 0 : Math.Clamp(level, 0, table.Length - 1);
        m_currentXP = currentXP;
        m_currentXPTarget = table.Length == 0 ? 0 : table[m_level].nextLevelXP;
        m_lastXPTarget = m_level == 0 || table.Length == 0 ? 0 : table[m_level - 1].nextLevelXP;
        m_initialized = true;
    }

    /// <summary>Adds experience; true when it completed the current level.</summary>
    public bool GiveXP(int xp)
    {
        m_currentXP += xp;
        if (m_currentXP < m_currentXPTarget)
        {
            return false;
        }
        if (!m_accumulativeXP)
        {
            m_currentXP -= m_currentXPTarget;
        }
        ExpData.LevelData[] table = m_xpData?.levelData ?? [];
        if (m_level < table.Length - 1)
        {
            m_level++;
        }
        m_lastXPTarget = m_currentXPTarget;
        m_currentXPTarget = table.Length == 0 ? 0 : table[m_level].nextLevelXP;
        return true;
    }

    /// <summary>The reward of the current level's entry (the argument is kept for callers and not read).</summary>
    public int GetReward(int level)
    {
        _ = level;
        ExpData.LevelData[] table = m_xpData?.levelData ?? [];
        return table.Length == 0 ? 0 : table[m_level].reward;
    }
}
