using Platform;

/// <summary>Per-level settings; registers the freshly loaded level with the game manager at creation.</summary>
public sealed class Level : Behaviour
{
    internal int m_requiredNumberOfRagdolls = 5;

    /// <summary>Deliveries (treasure chests included) that complete the level.</summary>
    public int RequiredNumberOfRagdolls() => m_requiredNumberOfRagdolls;

    protected override void OnCreate()
    {
        GameManager.Instance?.RegisterLevel(this);
    }
}
