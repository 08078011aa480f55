using System.Numerics;
using Platform;
using VTCore.Utils;

/// <summary>
/// The registry of the current level's pickups: counts its treasure chests for the end-of-level tally
/// and tells the game manager how many pickups are still flying into the ambulance.
/// </summary>
public sealed class PickupableManager : SceneSingleton<PickupableManager>
{
    private const string FLYING_LOG = "NumPickupablesFlyingToStretcher = ";

    internal readonly List<Pickupable> m_pickupables = [];
    internal int m_numTreasureChestsInLevel;
    private readonly List<Walkway> m_walkways = [];

    /// <summary>Goes up whenever a pickup joins or leaves the registry or changes its state, so a watcher can pass over a frame in which none did.</summary>
    public int Version { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed || !Enabled)
        {
            // A second manager removes itself; only the registered one listens.
            return;
        }
        GameplayEvents.RestartedGame += GameplayEvent_RestartedGame;
        m_numTreasureChestsInLevel = 0;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.RestartedGame -= GameplayEvent_RestartedGame;
    }

    /// <summary>Called by every pickup in its set-up.</summary>
    public void AddPickupable(Pickupable pickupable)
    {
        m_pickupables.Add(pickupable);
        Version++;
        if (pickupable.IsTreasure())
        {
            m_numTreasureChestsInLevel++;
        }
    }

    /// <summary>Called by a pickup that has landed in the bin; the chest count keeps it.</summary>
    public void Remove(Pickupable pickupable)
    {
        m_pickupables.Remove(pickupable);
        Version++;
    }

    /// <summary>Called by a registered pickup whose state changed.</summary>
    internal void StateChanged() => Version++;

    /// <summary>Pickups in flight into the ambulance (the name is historical); a landing pickup has already left the list.</summary>
    public int NumPickupablesFlyingToStretcher()
    {
        int count = 0;
        foreach (Pickupable p in m_pickupables)
        {
            if (!p.IsDestroyed && !p.SceneObject.IsDestroyed && p.IsFlyingToAmbulance())
            {
                count++;
            }
        }
        Log.Info(FLYING_LOG + count);
        return count;
    }

    public int NumberOfTreasureChestsInLevel() => m_numTreasureChestsInLevel;

    /// <summary>Pickups now leaping onto the stretcher, all of them or only the ragdolls.</summary>
    public int NumFlyingOntoStretcher(bool ragdollsOnly)
    {
        int count = 0;
        foreach (Pickupable p in m_pickupables)
        {
            if (!p.IsDestroyed && p.CurrentState == Pickupable.State.FLYING_TO_STRETCHER && !(ragdollsOnly && p.IsTreasure()))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Called by a level's walkway before its first frame.</summary>
    public void AddWalkway(Walkway walkway) => m_walkways.Add(walkway);

    public void RemoveWalkway(Walkway walkway) => m_walkways.Remove(walkway);

    /// <summary>
    /// True when <paramref name="point"/> lies over one of the level's walkways, or when the level
    /// marks none (then nothing is known to be out of reach sideways).
    /// </summary>
    public bool OnAWalkway(Vector3 point)
    {
        int live = 0;
        foreach (Walkway w in m_walkways)
        {
            if (w.IsDestroyed)
            {
                continue;
            }
            live++;
            if (w.Covers(point))
            {
                return true;
            }
        }
        return live == 0;
    }

    public override void Init()
    {
    }

    public void GameplayEvent_RestartedGame()
    {
        m_numTreasureChestsInLevel = 0;
        m_pickupables.Clear();
        Version++;
    }
}
