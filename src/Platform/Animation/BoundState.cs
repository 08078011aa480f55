using System.Numerics;
using Platform.UI;

namespace Platform.Animation;

/// <summary>
/// A state resolved against one animator's object tree: curve targets found once, per-target
/// accumulators for blending and blend weights. Built at a state's first play,
/// so playing and posing afterwards allocate nothing.
/// </summary>
internal sealed class BoundState
{
    private const int PROPERTY_COUNT = 16;

    // Frame times do not add up exactly (60 steps of 1/60 fall just short of 1), so an event counts as
    // reached this much early; every window shifts by the same amount, so none fires twice.
    private const float EVENT_TOLERANCE = 1e-5f;

    private readonly PoseTarget[] m_targets;
    private readonly Motion[] m_motions;
    private readonly float[] m_weights;
    // The phase, weights and curve edits the targets' values were last worked out for: a held pose
    // (a clip that has ended, a speed of 0) poses the same values again without evaluating a curve.
    private readonly float[] m_evaluatedWeights;
    private float m_evaluatedPhase = float.NaN;
    private int m_evaluatedEdits;
    private readonly bool[] m_eventWarned;
    // Copies of every bound curve's keys side by side, so a pose reads them from one place instead of
    // from a curve object and an array of its own per curve; gathered again after any curve edit.
    private Keyframe[] m_keys = [];
    private int m_keysEdits = -1;
    // One spot per distinct set of key times: the clips of a blend are mostly keyed alike and share
    // the phase, so each spot is located once and read by every curve keyed at its times.
    private CurveSpot[] m_spots = [];
    // Every motion's curves in one array, and the blend sums of every animated property of every
    // target in one more: a sum and its weight side by side, one pair per property some curve drives
    // (m_slotOf maps a target's property to its pair, -1 where none does), so posing walks a few
    // small contiguous blocks instead of an object per part.
    private readonly BoundCurve[] m_curves;
    private readonly float[] m_sums;
    private readonly int[] m_slotOf;
    // The curves that are not zero throughout, motion by motion (m_liveRanges holds each motion's
    // start and count), gathered with the keys: only these add to the sums of values.
    private BoundCurve[] m_live = [];
    private readonly int[] m_liveRanges;
    // The weight of a pair is the sum of the weights of the curves that drive it, motion after motion;
    // pairs driven by the same motions the same number of times get the same sum, worked out once.
    // Each group: its count of motion entries, the motions, its count of pairs, the pairs.
    private readonly int[] m_weightGroups;
    // What each curve binding found, in binding order, to tell whether the tree still matches.
    private readonly Transform?[] m_found;

    public BoundState(AnimatorState state, SceneObject root)
    {
        State = state;
        var targets = new List<PoseTarget>();
        var motions = new List<Motion>();
        var found = new List<Transform?>();
        var curves = new List<BoundCurve>();
        var slotOf = new List<int>();
        if (state.IsBlend)
        {
            foreach (BlendMotion m in state.Motions)
            {
                motions.Add(BindClip(m.Clip, m.Position, root, targets, found, curves, slotOf));
            }
        }
        else if (state.Clip != null)
        {
            motions.Add(BindClip(state.Clip, Vector2.Zero, root, targets, found, curves, slotOf));
        }
        m_found = [.. found];
        m_targets = [.. targets];
        m_curves = [.. curves];
        m_slotOf = [.. slotOf];
        int slots = 0;
        foreach (int slot in m_slotOf)
        {
            slots = Math.Max(slots, slot + 1);
        }
        m_sums = new float[2 * slots];
        for (int t = 0; t < m_targets.Length; t++)
        {
            m_targets[t].Attach(m_sums, m_slotOf, t * PROPERTY_COUNT);
        }
        m_motions = [.. motions];
        m_liveRanges = new int[2 * m_motions.Length];
        m_weightGroups = GroupWeights(m_motions, m_curves, slots);
        m_weights = new float[m_motions.Length];
        m_evaluatedWeights = new float[m_motions.Length];
        m_eventWarned = new bool[!state.IsBlend && state.Clip != null ? state.Clip.Events.Count : 0];
        Loop = m_motions.Length > 0 && m_motions[0].Clip.Loop;
        // Now, at binding, so that the frame that first plays the state allocates nothing.
        GatherKeys();
    }

    public AnimatorState State { get; }

    public bool Loop { get; }

    /// <summary>Bound when the animator started rather than at the state's first play.</summary>
    public bool Prebound { get; set; }

    /// <summary>Whether binding against the tree now would find the same objects (without allocating).</summary>
    public bool StillMatches(SceneObject root)
    {
        int n = 0;
        for (int m = 0; m < m_motions.Length; m++)
        {
            // By index: the read-only list's enumerator would be boxed.
            IReadOnlyList<CurveBinding> bindings = m_motions[m].Clip.Bindings;
            for (int i = 0; i < bindings.Count; i++)
            {
                if (n >= m_found.Length || FindPath(root.Transform, bindings[i].Path) != m_found[n])
                {
                    return false;
                }
                n++;
            }
        }
        return n == m_found.Length;
    }

    /// <summary>Works out blend weights from the parameters and returns the state's length in seconds.</summary>
    public float UpdateWeights(Animator animator)
    {
        if (m_motions.Length == 0)
        {
            return 0f;
        }
        if (!State.IsBlend)
        {
            m_weights[0] = 1f;
            return m_motions[0].Length;
        }
        var at = new Vector2(animator.GetFloat(State.BlendHashX), animator.GetFloat(State.BlendHashY));
        // Inverse squared distance; a motion placed exactly at the parameters plays alone.
        int exact = -1;
        float sum = 0f;
        for (int i = 0; i < m_motions.Length; i++)
        {
            float d2 = Vector2.DistanceSquared(m_motions[i].Position, at);
            if (d2 < 1e-10f)
            {
                exact = i;
                break;
            }
            m_weights[i] = 1f / d2;
            sum += m_weights[i];
        }
        float length = 0f;
        for (int i = 0; i < m_motions.Length; i++)
        {
            m_weights[i] = exact >= 0 ? (i == exact ? 1f : 0f) : m_weights[i] / sum;
            length += m_weights[i] * m_motions[i].Length;
        }
        return length;
    }

    /// <summary>Poses the targets at a normalised time (weights from the last <see cref="UpdateWeights"/>).</summary>
    public void ApplyPose(float normalizedTime)
    {
        float phase = Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        if (Loop && normalizedTime > 0f && phase == 0f)
        {
            // Exactly at the end of a pass the last pose shows, not the first one again.
            phase = 1f;
        }
        if (!IsEvaluatedFor(phase))
        {
            Evaluate(phase);
        }
        for (int t = 0; t < m_targets.Length; t++)
        {
            m_targets[t].Apply();
        }
    }

    private bool IsEvaluatedFor(float phase) =>
        phase == m_evaluatedPhase && m_evaluatedEdits == EasingCurve.Edits && m_weights.AsSpan().SequenceEqual(m_evaluatedWeights);

    private void Evaluate(float phase)
    {
        Array.Clear(m_sums);
        if (m_keysEdits != EasingCurve.Edits)
        {
            GatherKeys();
        }
        m_evaluatedEdits = m_keysEdits;
        ReadOnlySpan<Keyframe> keys = m_keys;
        ReadOnlySpan<BoundCurve> live = m_live;
        Span<CurveSpot> spots = m_spots;
        Span<float> sums = m_sums;
        ReadOnlySpan<Motion> motions = m_motions;
        ReadOnlySpan<float> motionWeights = m_weights;
        for (int m = 0; m < motions.Length; m++)
        {
            float w = motionWeights[m];
            if (w <= 0f)
            {
                continue;
            }
            float time = phase * motions[m].Length;
            foreach (ref readonly BoundCurve curve in live.Slice(m_liveRanges[2 * m], m_liveRanges[2 * m + 1]))
            {
                ReadOnlySpan<Keyframe> curveKeys = keys.Slice(curve.KeyStart, curve.KeyCount);
                ref CurveSpot spot = ref spots[curve.Spot];
                if (!spot.IsAt(time))
                {
                    spot.Locate(curveKeys, time);
                }
                sums[2 * curve.Slot] += w * spot.Value(curveKeys);
            }
        }
        // Every curve adds its motion's weight, a zero one too (its share of the sum, a signed zero,
        // would leave the sum as it is), in the order the curves come.
        ReadOnlySpan<int> groups = m_weightGroups;
        int at = 0;
        while (at < groups.Length)
        {
            int entries = groups[at++];
            float weight = 0f;
            for (int k = 0; k < entries; k++)
            {
                float w = motionWeights[groups[at++]];
                if (!(w <= 0f))
                {
                    weight += w;
                }
            }
            int pairs = groups[at++];
            for (int k = 0; k < pairs; k++)
            {
                sums[2 * groups[at++] + 1] = weight;
            }
        }
        m_weights.CopyTo(m_evaluatedWeights, 0);
        m_evaluatedPhase = phase;
    }

    /// <summary>
    /// Fires the events passed between two clip times (seconds, unwrapped for loops), each once per
    /// pass; <paramref name="includeStart"/> also fires those exactly at the start time. Stops when an
    /// event plays another state (the serial changes).
    /// </summary>
    public void FireEvents(Animator animator, float from, float to, bool includeStart, float length)
    {
        if (m_eventWarned.Length == 0 || to < from)
        {
            return;
        }
        IReadOnlyList<AnimationEvent> events = State.Clip!.Events;
        int serial = animator.m_playSerial;
        if (!Loop || length <= 0f)
        {
            from = MathF.Min(from, length);
            to = MathF.Min(to, length);
            FirePass(animator, events, 0f, from, to, includeStart, serial);
            return;
        }
        // A long frame may pass several loops; a bounded number of passes is enough to catch up.
        if ((to - from) / length > 1000f)
        {
            from = to - 1000f * length;
            includeStart = false;
        }
        int first = (int)MathF.Floor((from + EVENT_TOLERANCE) / length);
        int last = (int)MathF.Floor((to + EVENT_TOLERANCE) / length);
        for (int k = first; k <= last; k++)
        {
            if (!FirePass(animator, events, k * length, from, to, includeStart, serial))
            {
                return;
            }
        }
    }

    private bool FirePass(Animator animator, IReadOnlyList<AnimationEvent> events, float offset, float from, float to,
        bool includeStart, int serial)
    {
        for (int i = 0; i < events.Count; i++)
        {
            float at = offset + events[i].Time - EVENT_TOLERANCE;
            if (at > to)
            {
                break;
            }
            if (at > from || (includeStart && at >= from - 2f * EVENT_TOLERANCE))
            {
                Invoke(animator, i, events[i]);
                if (animator.m_playSerial != serial || !animator.IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void Invoke(Animator animator, int index, AnimationEvent e)
    {
        EventCall[] calls = animator.Receivers.For(animator, e.FunctionName);
        if (calls.Length == 0 && !m_eventWarned[index])
        {
            m_eventWarned[index] = true;
            Log.Warning($"Animation event '{e.FunctionName}' of '{animator.CurrentClipName}' has no receiver on '{animator.Name}'.", animator);
        }
        for (int i = 0; i < calls.Length; i++)
        {
            EventCall call = calls[i];
            if (call.Owner.IsDestroyed)
            {
                continue;
            }
            try
            {
                if (call.NoArgument != null)
                {
                    call.NoArgument();
                }
                else if (call.WithString != null)
                {
                    call.WithString(e.StringParameter);
                }
                else if (call.WithFloat != null)
                {
                    call.WithFloat(e.FloatParameter);
                }
                else
                {
                    call.WithInt?.Invoke(e.IntParameter);
                }
            }
            catch (Exception ex)
            {
                animator.ReportException(ex, call.Owner);
            }
        }
    }

    // As Transform.Find, without splitting the path into new strings.
    private static Transform? FindPath(Transform root, string path)
    {
        if (path.Length == 0)
        {
            return root;
        }
        Transform current = root;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            for (int i = 0; i < current.ChildCount; i++)
            {
                Transform child = current.GetChild(i);
                if (part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
            if (slash < 0)
            {
                return current;
            }
            rest = rest[(slash + 1)..];
        }
    }

    private void GatherKeys()
    {
        int total = 0;
        foreach (BoundCurve curve in m_curves)
        {
            total += curve.Curve.Length;
        }
        // Read before copying: an edit made meanwhile on another thread is caught on the next pose.
        m_keysEdits = EasingCurve.Edits;
        if (m_keys.Length != total)
        {
            m_keys = new Keyframe[total];
        }
        for (int c = 0; c < m_curves.Length; c++)
        {
            m_curves[c].Zero = IsZero(m_curves[c].Curve.Keys);
            // Not placed yet in this gathering.
            m_curves[c].Spot = -1;
        }
        // The keys a pose reads (those of curves that are not zero throughout) come first, together.
        int at = 0;
        int spots = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int c = 0; c < m_curves.Length; c++)
            {
                ref BoundCurve curve = ref m_curves[c];
                if (curve.Zero != (pass == 1))
                {
                    continue;
                }
                ReadOnlySpan<Keyframe> keys = curve.Curve.Keys;
                keys.CopyTo(m_keys.AsSpan(at));
                curve.KeyStart = at;
                curve.KeyCount = keys.Length;
                // Among the curves placed so far.
                for (int earlier = 0; earlier < m_curves.Length && curve.Spot < 0; earlier++)
                {
                    ref BoundCurve other = ref m_curves[earlier];
                    if (earlier != c && other.Spot >= 0 && SameTimes(m_keys.AsSpan(other.KeyStart, other.KeyCount), keys))
                    {
                        curve.Spot = other.Spot;
                    }
                }
                if (curve.Spot < 0)
                {
                    curve.Spot = spots++;
                }
                at += keys.Length;
            }
        }
        m_spots = new CurveSpot[spots];
        GatherLive();
    }

    private void GatherLive()
    {
        int count = 0;
        foreach (BoundCurve curve in m_curves)
        {
            count += curve.Zero ? 0 : 1;
        }
        if (m_live.Length != count)
        {
            m_live = new BoundCurve[count];
        }
        int at = 0;
        for (int m = 0; m < m_motions.Length; m++)
        {
            Motion motion = m_motions[m];
            m_liveRanges[2 * m] = at;
            for (int c = motion.CurveStart; c < motion.CurveStart + motion.CurveCount; c++)
            {
                if (!m_curves[c].Zero)
                {
                    m_live[at++] = m_curves[c];
                }
            }
            m_liveRanges[2 * m + 1] = at - m_liveRanges[2 * m];
        }
    }

    private static int[] GroupWeights(Motion[] motions, BoundCurve[] curves, int slots)
    {
        // Per pair, the motion of every curve that drives it, in evaluation order.
        var drivers = new List<int>[slots];
        for (int p = 0; p < slots; p++)
        {
            drivers[p] = [];
        }
        for (int m = 0; m < motions.Length; m++)
        {
            for (int c = motions[m].CurveStart; c < motions[m].CurveStart + motions[m].CurveCount; c++)
            {
                drivers[curves[c].Slot].Add(m);
            }
        }
        var groups = new List<int>();
        var grouped = new bool[slots];
        for (int p = 0; p < slots; p++)
        {
            if (grouped[p])
            {
                continue;
            }
            var members = new List<int>();
            for (int q = p; q < slots; q++)
            {
                if (!grouped[q] && drivers[q].SequenceEqual(drivers[p]))
                {
                    grouped[q] = true;
                    members.Add(q);
                }
            }
            groups.Add(drivers[p].Count);
            groups.AddRange(drivers[p]);
            groups.Add(members.Count);
            groups.AddRange(members);
        }
        return [.. groups];
    }

    private static bool IsZero(ReadOnlySpan<Keyframe> keys)
    {
        foreach (Keyframe k in keys)
        {
            if (k.Value != 0f || k.InTangent != 0f || k.OutTangent != 0f)
            {
                return false;
            }
        }
        return true;
    }

    // Bit for bit, so a shared spot locates exactly as each curve's own would.
    private static bool SameTimes(ReadOnlySpan<Keyframe> a, ReadOnlySpan<Keyframe> b)
    {
        if (a.Length != b.Length)
        {
            return false;
        }
        for (int i = 0; i < a.Length; i++)
        {
            if (!MathUtil.SameBits(a[i].Time, b[i].Time))
            {
                return false;
            }
        }
        return true;
    }

    private static Motion BindClip(AnimationClip clip, Vector2 position, SceneObject root, List<PoseTarget> targets, List<Transform?> found,
        List<BoundCurve> curves, List<int> slotOf)
    {
        int start = curves.Count;
        foreach (CurveBinding b in clip.Bindings)
        {
            Transform? t = b.Path.Length == 0 ? root.Transform : root.Transform.Find(b.Path);
            found.Add(t);
            if (t == null)
            {
                // A missing child leaves that curve out, as a broken binding would.
                continue;
            }
            int index = targets.FindIndex(p => p.Obj == t.SceneObject);
            if (index < 0)
            {
                index = targets.Count;
                targets.Add(new PoseTarget(t.SceneObject));
                for (int p = 0; p < PROPERTY_COUNT; p++)
                {
                    slotOf.Add(-1);
                }
            }
            targets[index].Mask |= 1u << (int)b.Property;
            int property = index * PROPERTY_COUNT + (int)b.Property;
            if (slotOf[property] < 0)
            {
                int used = 0;
                foreach (int slot in slotOf)
                {
                    used += slot >= 0 ? 1 : 0;
                }
                slotOf[property] = used;
            }
            curves.Add(new BoundCurve(slotOf[property], b.Curve));
        }
        return new Motion(clip, position, start, curves.Count - start, clip.Length);
    }

    // Which pair of the blend sums the curve adds into, where its keys stand in the gathered copy,
    // which spot it reads and whether it is zero throughout.
    private struct BoundCurve(int slot, EasingCurve curve)
    {
        public readonly int Slot = slot;
        public readonly EasingCurve Curve = curve;
        public int KeyStart;
        public int KeyCount;
        public int Spot;
        public bool Zero;
    }

    private readonly record struct Motion(AnimationClip Clip, Vector2 Position, int CurveStart, int CurveCount, float Length);

    private sealed class PoseTarget(SceneObject obj)
    {
        private const uint POSITION = 0b111;
        private const uint EULER = 0b111 << 3;
        private const uint SCALE = 0b111 << 6;
        private const uint COLOR = 0b1111 << 10;

        public readonly SceneObject Obj = obj;
        public uint Mask;
        private float[] m_sums = [];
        private int[] m_slotOf = [];
        private int m_offset;

        // The angles written last: a rotation read back as Euler angles can come out as another
        // triple for the same rotation (an X beyond 90 degrees turns Y and Z half round), which
        // would throw the unanimated axes about every frame.
        private Vector3 m_writtenEuler;
        private Vector3 m_axisDegrees;
        private bool m_hasTurns;
        private Quaternion m_turnX;
        private Quaternion m_turnY;
        private Quaternion m_turnZ;
        private Quaternion m_turnYX;
        private Quaternion m_writtenRotation;
        private bool m_hasWritten;

        public void Apply()
        {
            Transform tr = Obj.Transform;
            if ((Mask & POSITION) != 0)
            {
                Vector3 p = tr.LocalPosition;
                Vector3 n = new(Pick(0, p.X), Pick(1, p.Y), Pick(2, p.Z));
                if (n != p)
                {
                    tr.LocalPosition = n;
                }
            }
            if ((Mask & EULER) != 0)
            {
                bool unchanged = m_hasWritten && tr.LocalRotation == m_writtenRotation;
                Vector3 e = (Mask & EULER) == EULER ? Vector3.Zero : unchanged ? m_writtenEuler : tr.LocalEulerAngles;
                Vector3 n = new(Pick(3, e.X), Pick(4, e.Y), Pick(5, e.Z));
                // The same angles over the rotation they made last time would make it again: no write,
                // so a held pose does not mark the object moved each frame.
                if (!unchanged || n != m_writtenEuler)
                {
                    tr.LocalRotation = Rotation(n);
                    m_writtenEuler = n;
                    m_writtenRotation = tr.LocalRotation;
                    m_hasWritten = true;
                }
            }
            if ((Mask & SCALE) != 0)
            {
                Vector3 s = tr.LocalScale;
                Vector3 n = new(Pick(6, s.X), Pick(7, s.Y), Pick(8, s.Z));
                if (n != s)
                {
                    tr.LocalScale = n;
                }
            }
            if ((Mask & (1u << 9)) != 0 && Weight(9) > 0f)
            {
                Obj.SetActive(Sum(9) / Weight(9) > 0.5f);
            }
            if ((Mask & COLOR) != 0 && Obj.GetComponent<Graphic>() is { } graphic)
            {
                Color c = graphic.Color;
                var n = new Color(Pick(10, c.R), Pick(11, c.G), Pick(12, c.B), Pick(13, c.A));
                if (n != c)
                {
                    graphic.Color = n;
                }
            }
            if ((Mask & (1u << 14)) != 0 && Weight(14) > 0f && Obj.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = Sum(14) / Weight(14);
            }
            if ((Mask & (1u << 15)) != 0 && Weight(15) > 0f && Obj.GetComponent<Image>() is { } image)
            {
                image.FillAmount = Sum(15) / Weight(15);
            }
        }

        /// <summary>Takes the state's blend sums; this target's properties start at <paramref name="offset"/> of <paramref name="slotOf"/>.</summary>
        public void Attach(float[] sums, int[] slotOf, int offset)
        {
            m_sums = sums;
            m_slotOf = slotOf;
            m_offset = offset;
        }

        private float Sum(int property) => m_sums[2 * m_slotOf[m_offset + property]];

        // Zero for a property no curve drives.
        private float Weight(int property)
        {
            int slot = m_slotOf[m_offset + property];
            return slot < 0 ? 0f : m_sums[2 * slot + 1];
        }

        // As MathUtil.Euler, keeping the turn about each axis while its angle stays: most clips swing
        // an axis or two and leave the others where they are.
        // An angle counts as the same only bit for bit, so the turn kept is exactly the one it would make.
        private Quaternion Rotation(Vector3 degrees)
        {
            bool turnsYX = !m_hasTurns;
            if (!m_hasTurns || Changed(degrees.X, m_axisDegrees.X))
            {
                m_turnX = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * MathUtil.DEG_TO_RAD);
                turnsYX = true;
            }
            if (!m_hasTurns || Changed(degrees.Y, m_axisDegrees.Y))
            {
                m_turnY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * MathUtil.DEG_TO_RAD);
                turnsYX = true;
            }
            if (!m_hasTurns || Changed(degrees.Z, m_axisDegrees.Z))
            {
                m_turnZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * MathUtil.DEG_TO_RAD);
            }
            // The product runs left to right, so the first two turns' product stands while both do.
            if (turnsYX)
            {
                m_turnYX = m_turnY * m_turnX;
            }
            m_axisDegrees = degrees;
            m_hasTurns = true;
            return Quaternion.Normalize(m_turnYX * m_turnZ);
        }

        private static bool Changed(float a, float b) => !MathUtil.SameBits(a, b);

        private float Pick(int property, float current)
        {
            int slot = m_slotOf[m_offset + property];
            if (slot < 0)
            {
                return current;
            }
            float weight = m_sums[2 * slot + 1];
            return weight > 0f ? m_sums[2 * slot] / weight : current;
        }
    }
}
