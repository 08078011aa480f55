using System.Numerics;
using Platform;

/// <summary>Per-level settings; registers the freshly loaded level with the game manager at creation.</summary>
public sealed class Level : Behaviour
{
    // A level without its own par gets one from its length: the medics cover about five metres a
    // second and spend a second and a half on each patient, with the margin measured pars have.
    public const float DEFAULT_PAR_METRES_PER_SECOND = 5f;
    public const float DEFAULT_PAR_SECONDS_PER_PATIENT = 1.5f;
    public const float PAR_MARGIN_FACTOR = 1.2f;
    public const float PAR_MARGIN_SECONDS = 2f;

    internal int m_requiredNumberOfRagdolls = 5;

    // Seconds of play that still earn three stars; 0 or less means none was set, so the length decides.
    internal float m_parSeconds;

    /// <summary>Deliveries (treasure chests included) that complete the level.</summary>
    public int RequiredNumberOfRagdolls() => m_requiredNumberOfRagdolls;

    /// <summary>The level's par in seconds: its own, else one derived from the way from the medics' start to the ambulance.</summary>
    public float ParSeconds(Vector3 start, Vector3 ambulance)
    {
        if (m_parSeconds > 0f && float.IsFinite(m_parSeconds))
        {
            return m_parSeconds;
        }
        return DefaultParSeconds(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(ambulance.X, ambulance.Z)), m_requiredNumberOfRagdolls);
    }

    /// <summary>The par of a level <paramref name="metres"/> long (start to ambulance, on the ground) that asks for <paramref name="patients"/> deliveries.</summary>
    public static float DefaultParSeconds(float metres, int patients) =>
        MathF.Ceiling(PAR_MARGIN_SECONDS + PAR_MARGIN_FACTOR * (metres / DEFAULT_PAR_METRES_PER_SECOND + DEFAULT_PAR_SECONDS_PER_PATIENT * Math.Max(1, patients)));

    protected override void OnCreate()
    {
        GameManager.Instance?.RegisterLevel(this);
    }
}
