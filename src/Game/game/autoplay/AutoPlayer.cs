using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Physics;
using VTCore.Utils;

/// <summary>
/// Plays the game through the pointer alone, as a player would: it taps the start screen, then holds
/// one press and drags around its anchor like a virtual joypad to steer the medics to the pickups,
/// around hazards, through the gate and into the delivery zone, and back for whatever fell off. Each
/// frame it senses (the hazards and how they move), plans (a target, whether to wait for a cannon,
/// whether it is stuck, the best of 24 headings, chosen afresh every other frame or as soon as something
/// it was chosen for changes) and acts (moves the pointer). It reads the game's
/// state to decide where to drag; it changes nothing but the input state.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    private const int HEADINGS = 24;
    private const int START_RETRY_FRAMES = 60;
    // Frames a chosen heading holds while nothing it was chosen for has changed.
    private const int PLAN_EVERY = 2;
    // The way to the target turning by more than this (cosine, about 2.5 degrees) calls for a new choice.
    private const float REPLAN_TURN = 0.999f;

    private readonly List<AutoPlayLevel> m_levels = [];
    private readonly Vector2[] m_headings = new Vector2[HEADINGS];
    private readonly PointerDriver m_pointer = new();
    private AutoPlayLevelState? m_level;
    private Level? m_seenLevel;
    private SingletonRef<GameManager> m_manager;
    // The medics' root object as last seen and its component: components are only ever added after
    // the others, so the first one found stays the first until it is destroyed.
    private SceneObject? m_medicsObject;
    private MedicsAndStretcher? m_medics;
    // The riders' torsos as last seen by place on the stretcher, and their boxes, found again only when a place changes hands.
    private readonly SceneObject?[] m_riderTorsos = new SceneObject?[MedicsTemplate.ATTACH_POINT_COUNT];
    private readonly BoxCollider?[] m_riderBoxes = new BoxCollider?[MedicsTemplate.ATTACH_POINT_COUNT];

    public AutoPlayer()
    {
        for (int i = 0; i < HEADINGS; i++)
        {
            float a = i * MathF.Tau / HEADINGS;
            m_headings[i] = new Vector2(MathF.Sin(a), MathF.Cos(a));
        }
    }

    /// <summary>Every level begun so far, in play order; the last may still be running.</summary>
    public IReadOnlyList<AutoPlayLevel> Levels => m_levels;

    /// <summary>The level being played now, or null between levels.</summary>
    public AutoPlayLevel? Current => m_level?.Record;

    /// <summary>Levels completed so far.</summary>
    public int CompletedCount { get; private set; }

    /// <summary>Frame step 1: reads the game and sets this frame's pointer (whole window pixels, y up).</summary>
    public void Fill(InputState state, int frame)
    {
        Observe(frame);
        m_pointer.BeginFrame(state);
        Decide(state, frame);
        m_pointer.Apply(state);
    }

    /// <summary>Gives up on the level being played: it is kept as not completed.</summary>
    public void AbandonCurrent(int frame)
    {
        if (m_level != null)
        {
            m_level.Record.Frames = frame - m_level.StartFrame;
            m_level = null;
        }
    }

    /// <summary>Notes a new level, a fall or a completion; the fill does it too, and a host may call it after each frame to see an ending at once.</summary>
    public void Observe(int frame)
    {
        GameManager? manager = m_manager.Get();
        if (manager == null)
        {
            return;
        }
        Level? level = manager.CurrentLevel();
        if (level != null && level != m_seenLevel && !level.IsDestroyed)
        {
            m_seenLevel = level;
            var record = new AutoPlayLevel { Number = manager.CurrentLevelNumber() + 1 };
            m_levels.Add(record);
            m_level = new AutoPlayLevelState(level, record, frame);
        }
        if (m_level == null)
        {
            return;
        }
        AutoPlayLevel current = m_level.Record;
        current.Frames = frame - m_level.StartFrame;
        current.Deliveries = manager.m_numberOfDeliveredRagdolls;
        if (manager.Stretcher is { IsDestroyed: false } carried)
        {
            current.HazardHits = carried.HazardHits;
        }
        bool fallen = MedicsOf(manager) is { } medics && medics.m_medics.Length > 0
            && medics.m_medics[0].State == AgentState.FALLEN_OVER;
        if (fallen && !m_level.WasFallen)
        {
            current.Falls++;
        }
        m_level.WasFallen = fallen;
        if (manager.m_levelCompleted)
        {
            current.Completed = true;
            m_level = null;
            CompletedCount++;
        }
    }

    private void Decide(InputState state, int frame)
    {
        GameManager? manager = m_manager.Get();
        AutoPlayLevelState? level = m_level;
        if (manager == null || level == null)
        {
            m_pointer.Release();
            return;
        }
        if (manager.GameState == GameStateType.START_SCREEN)
        {
            TapToStart(level, state, frame);
            return;
        }
        Stretcher? stretcher = manager.Stretcher;
        MedicsAndStretcher? medics = MedicsOf(manager);
        if (stretcher == null || stretcher.IsDestroyed || medics == null || medics.m_medics.Length == 0)
        {
            m_pointer.Release();
            return;
        }
        if (!m_pointer.Held)
        {
            m_pointer.Press();
            return;
        }

        // Sense and plan.
        Vector3 front = medics.m_medics[0].Transform.Position;
        Vector3 back = stretcher.Transform.Position;
        if (level.Stuck.Unstick(front, stretcher.ThrowingIntoBin, frame, out Vector2 run))
        {
            m_pointer.Drag(run, 1f, state.ScreenHeight);
            return;
        }
        Vector3 rear = medics.m_medics.Length > 1 ? medics.m_medics[1].Transform.Position : back;
        float reach = LoadReach(stretcher, front, back, rear);
        level.Hazards.LoadReach = reach;
        level.Cannons.LoadReach = reach;
        Vector3? target = level.Targets.Choose(manager, stretcher, front, back, level.Hazards, level.Stuck, frame);
        if (target == null || (!level.Targets.DropLoad && level.Cannons.MustWait(front, back, target.Value)))
        {
            m_pointer.Centre();
            return;
        }
        Vector2 heading = ChooseHeading(level, front, back, rear, target.Value, frame, out float strength);

        // Act.
        m_pointer.Drag(heading, strength, state.ScreenHeight);
    }

    /// <summary>What the hazards and chests near the medics charge for a heading.</summary>
    private readonly struct HazardCosts(HazardTracker hazards, Vector3 front, Vector3 back, List<Vector3> chests, bool dropLoad) : HeadingSearch.ICosts
    {
        public float Cost(Vector2 heading) => hazards.Cost(front, back, heading, chests, dropLoad);
    }

    /// <summary>The box of the rider in place <paramref name="place"/>, as <c>GetComponent</c> finds it; kept while the rider and its box stay.</summary>
    private BoxCollider? RiderBox(int place, SceneObject torso)
    {
        if (place >= m_riderTorsos.Length)
        {
            return torso.GetComponent<BoxCollider>();
        }
        if (!ReferenceEquals(m_riderTorsos[place], torso) || m_riderBoxes[place] is not { IsDestroyed: false })
        {
            m_riderTorsos[place] = torso;
            m_riderBoxes[place] = torso.GetComponent<BoxCollider>();
        }
        return m_riderBoxes[place];
    }

    /// <summary>The medics' root component, as <c>GetComponent</c> on the game's medics object finds it.</summary>
    private MedicsAndStretcher? MedicsOf(GameManager manager)
    {
        SceneObject? obj = manager.m_medicsAndStretcher;
        if (!ReferenceEquals(obj, m_medicsObject) || m_medics == null || m_medics.IsDestroyed)
        {
            m_medicsObject = obj;
            m_medics = obj?.GetComponent<MedicsAndStretcher>();
        }
        return m_medics;
    }

    /// <summary>How far the riders' solid boxes reach out to either side of the stretcher's line through <paramref name="back"/>.</summary>
    private float LoadReach(Stretcher stretcher, Vector3 front, Vector3 back, Vector3 rear)
    {
        var line = new Vector2(front.X - rear.X, front.Z - rear.Z);
        if (line.LengthSquared() < 1e-4f)
        {
            return 0f;
        }
        line = Vector2.Normalize(line);
        var side = new Vector2(-line.Y, line.X);
        float reach = 0f;
        IReadOnlyList<IPickupable> load = stretcher.AttachedPickups;
        for (int i = 0; i < load.Count; i++)
        {
            if (load[i] is not Pickupable { m_attachObject: { } torso } || RiderBox(i, torso) is not { } box)
            {
                continue;
            }
            Bounds bounds = HazardTracker.BoundsOf(box);
            var offset = new Vector2(bounds.Center.X - back.X, bounds.Center.Z - back.Z);
            reach = MathF.Max(reach, MathF.Abs(Vector2.Dot(offset, side)) + MathF.Abs(side.X) * bounds.Extents.X + MathF.Abs(side.Y) * bounds.Extents.Z);
        }
        return reach;
    }

    private void TapToStart(AutoPlayLevelState level, InputState state, int frame)
    {
        // Press, then let go on the next frame; a screen that did not take it is pressed again
        // (with Escape first, in case a popup covers it).
        if (m_pointer.Held)
        {
            m_pointer.Release();
            return;
        }
        if (level.StartPressFrame >= 0 && frame - level.StartPressFrame < START_RETRY_FRAMES)
        {
            return;
        }
        if (level.StartPressFrame >= 0)
        {
            state.PressKey("Escape");
        }
        level.StartPressFrame = frame;
        m_pointer.Press();
    }

    /// <summary>
    /// The cheapest of the 24 headings (or standing): progress towards the target against nearness to
    /// hazards and chests to avoid. Worked out afresh every other frame, and at once when the way to the
    /// target, the hazards in reach or what is to be avoided change; in between the last choice holds.
    /// </summary>
    private Vector2 ChooseHeading(AutoPlayLevelState level, Vector3 front, Vector3 back, Vector3 rear, Vector3 target, int frame, out float strength)
    {
        Vector3 toTarget = new(target.X - front.X, 0f, target.Z - front.Z);
        float distance = toTarget.Length();
        strength = Math.Clamp(distance / 1.5f, 0.3f, 1f);
        if (distance < 0.2f)
        {
            strength = 0f;
            level.PlannedFrame = -1;
            return Vector2.Zero;
        }
        HazardTracker hazards = level.Hazards;
        hazards.Update(front, back, rear, frame);
        Vector2 direct = level.Stuck.Detour(front, new Vector2(toTarget.X, toTarget.Z) / distance, frame);
        List<Vector3> chests = level.Targets.ChestsToAvoid;
        bool dropLoad = level.Targets.DropLoad;
        Vector2 bestHeading;
        if (level.PlannedFrame >= 0 && frame - level.PlannedFrame < PLAN_EVERY && Vector2.Dot(direct, level.PlannedDirect) > REPLAN_TURN
            && hazards.RelevantCount == level.PlannedHazards && chests.Count == level.PlannedChests && dropLoad == level.PlannedDropLoad)
        {
            bestHeading = level.PlannedHeading;
        }
        else
        {
            float standCost = hazards.Cost(front, back, Vector2.Zero, chests, dropLoad) + 1.2f * distance / HazardTracker.SPEED + 0.3f;
            var costs = new HazardCosts(hazards, front, back, chests, dropLoad);
            int best = HeadingSearch.Cheapest(m_headings, direct, standCost, ref costs);
            bestHeading = best < 0 ? Vector2.Zero : m_headings[best];
            level.PlannedFrame = frame;
            level.PlannedHeading = bestHeading;
            level.PlannedDirect = direct;
            level.PlannedHazards = hazards.RelevantCount;
            level.PlannedChests = chests.Count;
            level.PlannedDropLoad = dropLoad;
        }
        if (bestHeading == Vector2.Zero)
        {
            strength = 0f;
        }
        else if (Vector2.Dot(bestHeading, direct) < 0.9f)
        {
            strength = 1f;
        }
        return bestHeading;
    }
}
