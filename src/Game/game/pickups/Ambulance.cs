using Platform;
using Platform.Animation;

/// <summary>The level's ambulance: it jolts at every landing in its bin and drives off when the level is complete.</summary>
public sealed class Ambulance : Behaviour
{
    public const string HIT_STATE = "Anim-Ambulance-Hit";
    public const string DRIVEAWAY_STATE = "Anim-Ambulance-Driveaway";

    internal Animator? m_animator;
    internal SceneObject? m_entryVFX;

    protected override void OnCreate()
    {
        GameplayEvents.LevelComplete += GameplayEvent_LevelComplete;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.LevelComplete -= GameplayEvent_LevelComplete;
    }

    protected override void OnStart()
    {
        GameManager.Instance?.SetAmbulance(this);
    }

    /// <summary>A pickup landed in the bin: the hit plays from its start and the entry effect starts over.</summary>
    public void RagdollHasEntered()
    {
        m_animator?.Play(HIT_STATE, -1, 0f);
        if (m_entryVFX != null)
        {
            m_entryVFX.SetActive(false);
            m_entryVFX.SetActive(true);
        }
    }

    public void GameplayEvent_LevelComplete()
    {
        m_animator?.Play(DRIVEAWAY_STATE, -1, 0f);
    }
}
