using Platform;

namespace VTGameplay;

/// <summary>A participant of the ranking; it joins the shared list when created and leaves it when destroyed.</summary>
public sealed class RankedPlayer : Behaviour
{
    internal int m_points;
    internal string m_name = "";
    internal bool m_isLocalPlayer;

    /// <summary>The participant's display name (not the object's name).</summary>
    public new string Name => m_name;

    public int Points => m_points;

    public bool IsLocalPlayer => m_isLocalPlayer;

    protected override void OnCreate()
    {
        Ranking.RegisterElement(this);
    }

    protected override void OnDestroy()
    {
        Ranking.DeregisterElement(this);
    }

    /// <summary>Sets name and flag and zeroes the points without asking for a re-sort.</summary>
    public void Init(string name, bool isLocalPlayer)
    {
        m_name = name;
        m_isLocalPlayer = isLocalPlayer;
        m_points = 0;
    }

    public void ChangeName(string name) => m_name = name;

    public string GetName() => m_name;

    public void AddPoints(int points)
    {
        m_points += points;
        Ranking.ScoreChanged();
    }

    public void SetPoints(int points)
    {
        m_points = points;
        Ranking.ScoreChanged();
    }

    /// <summary>Zeroes the points without asking for a re-sort.</summary>
    public void Reset() => m_points = 0;
}
