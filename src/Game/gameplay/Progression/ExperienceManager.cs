using Platform;
using VTCore.Events;
using VTCore.Utils;

namespace VTGameplay;

/// <summary>
/// Gives experience to the <see cref="Experience"/> on its object and announces progress and level-ups.
/// With <c>m_saveBetweenBoots</c> the level and experience persist in the stored settings.
/// </summary>
public sealed class ExperienceManager : SceneSingleton<ExperienceManager>
{
    public delegate void FloatDelegate(float normalizedValue);

    public delegate void LevelUpDelegate(int level, int reward);

    public const string CURRENT_XP = "current_xp";
    public const string CURRENT_LEVEL = "current_level";

    internal bool m_saveBetweenBoots;
    internal Experience? m_xp;

    /// <summary>Raised with the experience fraction of the current level after every <see cref="GiveXP"/>.</summary>
    public static event FloatDelegate XPChanged
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_xpChanged, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_xpChanged, value);
            }
        }
    }

    /// <summary>Raised with the new level and its reward when experience completes a level.</summary>
    public static event LevelUpDelegate LevelUp
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_levelUp, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_levelUp, value);
            }
        }
    }

    public int Level => Xp.Level;

    public int CurrentXP => Xp.CurrentXP;

    public int MaxLevel => Xp.MaxLevel;

    public float CurrentXPNormalized => Xp.CurrentXPNormalized;

    // A manager made on demand has no table on its object; it gets an empty one rather than failing.
    private Experience Xp => m_xp ??= GetComponent<Experience>() ?? SceneObject.AddComponent<Experience>();

    public override void Init()
    {
        m_xp = null;
        Experience xp = Xp;
        if (m_saveBetweenBoots)
        {
            xp.Init(Engine.Settings.GetInt(CURRENT_LEVEL, 0), Engine.Settings.GetInt(CURRENT_XP, 0));
        }
        else if (!xp.m_initialized)
        {
            xp.Init(0, 0);
        }
    }

    public void GiveXP(int xp)
    {
        Experience experience = Xp;
        if (experience.GiveXP(xp))
        {
            SendLevelUpEvent(experience.Level, experience.GetReward(experience.Level));
            if (m_saveBetweenBoots)
            {
                Engine.Settings.SetInt(CURRENT_LEVEL, experience.Level);
            }
        }
        SendXPChangedEvent(experience.CurrentXPNormalized);
        if (m_saveBetweenBoots)
        {
            Engine.Settings.SetInt(CURRENT_XP, experience.CurrentXP);
        }
    }

    public static void SendXPChangedEvent(float normalizedValue)
    {
        FloatDelegate[] handlers = RunHubs.Find<RunHandlers>()?.m_xpChanged ?? [];
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](normalizedValue);
        }
    }

    public static void SendLevelUpEvent(int newValue, int reward)
    {
        LevelUpDelegate[] handlers = RunHubs.Find<RunHandlers>()?.m_levelUp ?? [];
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](newValue, reward);
        }
    }

    // This run's subscribers; a fresh runtime starts with none.
    private sealed class RunHandlers
    {
        public FloatDelegate[] m_xpChanged = [];
        public LevelUpDelegate[] m_levelUp = [];
    }
}
