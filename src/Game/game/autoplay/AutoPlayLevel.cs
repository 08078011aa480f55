/// <summary>How the autoplayer fared on one level.</summary>
public sealed class AutoPlayLevel
{
    /// <summary>The level as the player sees it (stored number plus one).</summary>
    public int Number { get; init; }

    /// <summary>Frames from the level's start screen to its completion (or to giving up).</summary>
    public int Frames { get; internal set; }

    /// <summary>Pickups that landed in the ambulance, chests included.</summary>
    public int Deliveries { get; internal set; }

    /// <summary>Times a hazard knocked the medics over.</summary>
    public int Falls { get; internal set; }

    /// <summary>Times a hazard knocked the stretcher's load off, whether or not the medics were standing.</summary>
    public int HazardHits { get; internal set; }

    public bool Completed { get; internal set; }
}
