/// <summary>
/// Everything the bot knows about the level it is playing: made fresh when a level begins and dropped
/// when it ends, so nothing of one level lingers into the next.
/// </summary>
internal sealed class AutoPlayLevelState
{
    public AutoPlayLevelState(Level level, AutoPlayLevel record, int frame)
    {
        Level = level;
        Record = record;
        StartFrame = frame;
        Stuck = new StuckRecovery(frame);
        // The level's objects are in place once it registers.
        Cannons.Gather(level.SceneObject.Scene);
        Hazards.Gather(level.SceneObject.Scene, Cannons.Cannons);
    }

    public Level Level { get; }

    /// <summary>What is reported for this level.</summary>
    public AutoPlayLevel Record { get; }

    public int StartFrame { get; }

    public HazardTracker Hazards { get; } = new();

    public CannonTiming Cannons { get; } = new();

    public StuckRecovery Stuck { get; }

    public TargetChooser Targets { get; } = new();

    /// <summary>The front medic lay fallen in the last frame seen.</summary>
    public bool WasFallen { get; set; }

    /// <summary>Frame of the last full choice of heading, or -1 when the next frame must choose afresh.</summary>
    public int PlannedFrame { get; set; } = -1;

    /// <summary>The heading chosen then, and what it was chosen for: the way to the target, the hazards in reach, the chests to avoid, whether the load was to be dropped.</summary>
    public System.Numerics.Vector2 PlannedHeading { get; set; }

    public System.Numerics.Vector2 PlannedDirect { get; set; }

    public int PlannedHazards { get; set; }

    public int PlannedChests { get; set; }

    public bool PlannedDropLoad { get; set; }

    /// <summary>Frame of the last tap on the start screen, or -1.</summary>
    public int StartPressFrame { get; set; } = -1;
}
