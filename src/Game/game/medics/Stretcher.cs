using System.Numerics;
using Platform;
using Platform.Physics;

/// <summary>
/// The stretcher the medics carry: its ordered attach points, the pickups riding on them now, the
/// throw of the whole load into the ambulance one pickup at a time, and the reaction to a hazard
/// (everything falls off and both medics fall over).
/// </summary>
public sealed class Stretcher : Behaviour, IPickupCarrier
{
    /// <summary>Seconds between two pickups thrown into the ambulance.</summary>
    public const float THROW_INTERVAL = 0.2f;

    // Below this the stretcher counts as level; setting the pose would only teleport the body for nothing.
    private const float LEVEL_TOLERANCE_DEGREES = 0.01f;

    // Contacts of the medics, the stretcher and the load with one prop arrive within a few steps: one knock.
    private const float KNOCK_SECONDS = 0.5f;

    // A wait holds only its length, so one serves every throw.
    private static readonly WaitSeconds s_throwInterval = Wait.Seconds(THROW_INTERVAL);

    private float m_lastKnockTime = float.NegativeInfinity;

    internal RigidBody[] m_attachPoints = [];
    internal MedicPawn[] m_medics = [];
    internal List<IPickupable> m_attachedPickups = [];
    internal bool m_throwingIntoBin;
    // Made with the stretcher, so a throw makes nothing new; the bin is the one of the throw under way.
    private readonly ReusableSequence m_throwSequence;
    private Transform? m_throwBin;
    // The medics both face along the stretcher every frame: its yaw is read once per rotation.
    private Quaternion m_yawOf = new(float.NaN, float.NaN, float.NaN, float.NaN);
    private float m_yaw;

    public Stretcher()
    {
        m_throwSequence = new ReusableSequence(this, ThrowStep);
    }

    /// <summary>The pickups riding now, in attach order: entry k is jointed to attach point k.</summary>
    public IReadOnlyList<IPickupable> AttachedPickups => m_attachedPickups;

    /// <summary>The attach points in the order they are filled; their number is the capacity.</summary>
    public IReadOnlyList<RigidBody> AttachPoints => m_attachPoints;

    public bool ThrowingIntoBin => m_throwingIntoBin;

    /// <summary>Knocks by a hazard since this stretcher was made, each counted once however many of its parts were touched.</summary>
    public int HazardHits { get; private set; }

    protected override void OnStart()
    {
        // Room for a full load, so the first landings allocate nothing.
        m_attachedPickups.EnsureCapacity(m_attachPoints.Length);
    }

    protected override void OnUpdate()
    {
        StayHorizontal();
    }

    /// <summary>The yaw of the stretcher's rotation, degrees in [0, 360), as <see cref="EulerParts.Yaw"/> reads it.</summary>
    public float Yaw()
    {
        Quaternion rotation = Transform.Rotation;
        if (!MathUtil.SameBits(rotation, m_yawOf))
        {
            m_yawOf = rotation;
            m_yaw = EulerParts.Yaw(rotation);
        }
        return m_yaw;
    }

    /// <summary>Takes out the tilt about the stretcher's own X axis; yaw and the angle about Z stay.</summary>
    public void StayHorizontal()
    {
        // Level almost always: the tilt alone decides, and only a correction needs the other angles.
        Quaternion rotation = Transform.Rotation;
        float pitch = EulerParts.Pitch(rotation);
        float tilt = pitch > 180f ? pitch - 360f : pitch;
        if (MathF.Abs(tilt) > LEVEL_TOLERANCE_DEGREES)
        {
            (float yaw, float roll) = EulerParts.YawAndRoll(rotation);
            Transform.EulerAngles = new Vector3(0f, yaw, roll);
        }
    }

    /// <summary>The attach point the next arriving pickup takes, or null when all are taken.</summary>
    public RigidBody? GetNextAttachPoint()
    {
        int index = m_attachedPickups.Count;
        return index < m_attachPoints.Length ? m_attachPoints[index] : null;
    }

    /// <summary>Called by a pickup when it has arrived on <see cref="GetNextAttachPoint"/> and is jointed there.</summary>
    public void AddAttachedRagdoll(IPickupable pickupable)
    {
        m_attachedPickups.Add(pickupable);
    }

    void IPickupCarrier.AddAttachedRagdoll(Pickupable pickupable) => AddAttachedRagdoll(pickupable);

    /// <summary>Attached pickups that are not treasure chests.</summary>
    public int NumberOfCarriedRagdolls()
    {
        int count = 0;
        for (int i = 0; i < m_attachedPickups.Count; i++)
        {
            if (!m_attachedPickups[i].IsTreasure())
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Starts throwing the load into <paramref name="bin"/>, last attached first; nothing happens with an empty stretcher or a throw under way.</summary>
    public void ThrowAllRagdollsIntoBin(Transform bin)
    {
        if (m_attachedPickups.Count == 0 || m_throwingIntoBin)
        {
            return;
        }
        m_throwingIntoBin = true;
        GameManager.Instance?.StartedThrowingRagdollsIntoAmbulance();
        m_throwBin = bin;
        m_throwSequence.Start();
    }

    /// <summary>Drops every attached pickup (last attached first, each with its own index) and knocks the medics over.</summary>
    public void EverythingFallsOff()
    {
        float now = (float)Engine.Time.Time;
        if (now - m_lastKnockTime > KNOCK_SECONDS)
        {
            HazardHits++;
        }
        m_lastKnockTime = now;
        int index = 0;
        while (m_attachedPickups.Count > 0)
        {
            IPickupable p = m_attachedPickups[^1];
            m_attachedPickups.RemoveAt(m_attachedPickups.Count - 1);
            p.FallOnFloor(index);
            index++;
        }
        for (int i = 0; i < m_medics.Length; i++)
        {
            m_medics[i]?.FallOver();
        }
    }

    /// <summary>One pickup each step, the last attached first, until none is left.</summary>
    private object? ThrowStep(int step)
    {
        if (m_attachedPickups.Count == 0)
        {
            m_throwingIntoBin = false;
            m_throwBin = null;
            return ReusableSequence.END;
        }
        IPickupable p = m_attachedPickups[^1];
        m_attachedPickups.RemoveAt(m_attachedPickups.Count - 1);
        p.JumpIntoBin(m_throwBin!);
        return s_throwInterval;
    }
}
