using System.Globalization;
using System.Text;

namespace LevelLab;

/// <summary>
/// Writes a level file from the game's templates. The difficulty (0, a first level, to 1, the hardest
/// shipped) sets the length, the patients needed, which hazards may appear, how many, how fast the
/// cannons fire and how narrow the kerbs leave the road; the seed picks the layout. The same seed and
/// difficulty always give the same text.
/// </summary>
internal static class LevelGenerator
{
    /// <summary>The stretcher holds this many pickups; more required patients could never be carried at once.</summary>
    public const int STRETCHER_CAPACITY = 6;

    // The road between the side walls: their inner faces stand at ±ROAD_HALF_WIDTH.
    private const float ROAD_HALF_WIDTH = 6.5f;
    private const float SPAWN_Z = -16f;

    private enum Hazard
    {
        SWING,
        KERBS,
        CANNON,
        SLIDE,
        TURN,
        PAD,
        SPLINE,
        CROSSFIRE,
        BRIDGE,
        GATE_SLIDE,
    }

    // The difficulty from which each moving hazard may appear, in the order a player meets them.
    private static readonly (Hazard Kind, float From)[] s_unlocks =
    [
        (Hazard.SWING, 0.15f), (Hazard.CANNON, 0.35f), (Hazard.SLIDE, 0.45f), (Hazard.PAD, 0.55f),
        (Hazard.TURN, 0.6f), (Hazard.SPLINE, 0.7f), (Hazard.CROSSFIRE, 0.8f),
    ];

    // Kerbs narrow the road from this difficulty on, and a long narrow bridge from the next.
    private const float KERBS_FROM = 0.25f;
    private const float BRIDGE_FROM = 0.85f;

    /// <summary>What a generated level asks of the player, before it is written out.</summary>
    public sealed record Plan(int Required, int Chests, IReadOnlyList<string> Hazards);

    public static string Generate(int seed, double difficulty) => Generate(seed, difficulty, out _);

    /// <summary>
    /// The level for <paramref name="seed"/> at <paramref name="difficulty"/>; with <paramref name="parSeconds"/>
    /// its Level object carries that par (see <see cref="LevelPar"/>), without it the game derives one from the length.
    /// </summary>
    public static string Generate(int seed, double difficulty, out Plan plan, int? parSeconds = null)
    {
        if (double.IsNaN(difficulty) || difficulty < 0 || difficulty > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "the difficulty runs from 0 to 1");
        }
        float d = (float)difficulty;
        var random = new Random(seed);
        var level = new Writer();

        int required = Math.Clamp(1 + (int)MathF.Round(d * 5f), 1, STRETCHER_CAPACITY);
        int hazardCount = (int)MathF.Round(d * 4.5f);
        int chests = required >= STRETCHER_CAPACITY || d < 0.1f ? 0 : random.Next(0, Math.Min(2, STRETCHER_CAPACITY - required) + 1);
        List<Hazard> hazards = PickHazards(random, d, hazardCount);
        if (d >= KERBS_FROM && random.NextDouble() < 0.5 + 0.3 * d)
        {
            hazards.Add(Hazard.KERBS);
        }
        if (d >= BRIDGE_FROM && random.NextDouble() < 0.6)
        {
            hazards.Add(Hazard.BRIDGE);
        }

        // Patients and hazards take turns along the road; the first thing met is always a patient.
        var beats = new List<Hazard?>();
        foreach (Hazard h in hazards)
        {
            beats.Add(h);
        }
        for (int i = 0; i < required; i++)
        {
            beats.Add(null);
        }
        Shuffle(random, beats);
        int firstPatient = beats.IndexOf(null);
        (beats[0], beats[firstPatient]) = (beats[firstPatient], beats[0]);
        hazards = [.. beats.Where(b => b != null).Select(b => b!.Value)];
        bool guardedGate = d >= 0.75f && random.NextDouble() < 0.5;
        if (guardedGate)
        {
            hazards.Add(Hazard.GATE_SLIDE);
        }

        level.Comment($"Generated from seed {seed} at difficulty {Format((float)difficulty)}: {Describe(required, chests, [.. hazards.Select(Name)])}.");
        level.Add("Prefabs/Level/Level", fields: parSeconds is int par
            ? $"\"m_requiredNumberOfRagdolls\": {required}, \"m_parSeconds\": {par.ToString(CultureInfo.InvariantCulture)}"
            : $"\"m_requiredNumberOfRagdolls\": {required}");
        int levelFrameIndex = level.Count;
        level.Add("Prefabs/Level/MedicSpawnPoint", position: (0, 0, SPAWN_Z));

        float z = SPAWN_Z + 6f;
        int chestsLeft = chests;
        int patientIndex = 0;
        foreach (Hazard? beat in beats)
        {
            if (beat is Hazard h)
            {
                z = PlaceHazard(level, random, h, d, z);
                continue;
            }
            float x = Round(Lerp(-4f, 4f, (float)random.NextDouble()), 0.5f);
            level.Add("Prefabs/Pickups/Ragdoll", position: (x, 0, z + 1f), yaw: random.Next(-4, 5) * 5);
            // A chest waits across the road from a patient: worth the detour while there is room on the stretcher.
            if (chestsLeft > 0 && patientIndex > 0 && random.NextDouble() < 0.6)
            {
                float chestX = x <= 0 ? Round(Lerp(3.5f, 5f, (float)random.NextDouble()), 0.5f) : -Round(Lerp(3.5f, 5f, (float)random.NextDouble()), 0.5f);
                level.Add("Prefabs/Pickups/TreasureChest", position: (chestX, 0, z + 1f + random.Next(-1, 2)));
                chestsLeft--;
            }
            patientIndex++;
            z += 4.5f;
        }
        for (; chestsLeft > 0; chestsLeft--)
        {
            level.Add("Prefabs/Pickups/TreasureChest", position: (chestsLeft % 2 == 0 ? -4.5f : 4.5f, 0, z));
            z += 2f;
        }
        if (guardedGate)
        {
            // A block slides across the last stretch before the gate.
            level.Comment("A block slides across the way to the gate.");
            level.Add("Prefabs/Hazards/SlidingBlock", position: (0, 0, z + 1f), scale: (1.5f, 1, 1));
            z += 4f;
        }

        float gateZ = z + 3f;
        level.Add("Prefabs/Level/Gate", position: (0, 0, gateZ));
        level.Comment("Beyond the shut gate a dropped pickup could not be reached, so it goes back to its place.");
        level.Add("Prefabs/Level/ResetVolume", position: (0, 1, gateZ + 5f), scale: (12, 3, 9));
        level.Add("Prefabs/Level/Ambulance", position: (0, 0, gateZ + 11f));

        // The frame of the level goes in after the spawn point is known: road, walls, the ground round them.
        float roadStart = SPAWN_Z - 5f;
        float roadEnd = gateZ + 18f;
        float roadLength = roadEnd - roadStart;
        float roadCentre = (roadStart + roadEnd) * 0.5f;
        var frame = new Writer();
        frame.Add("Prefabs/Level/Ground", position: (0, 0, roadCentre + 10f), scale: (70, 1, roadLength + 70f));
        frame.Add("Prefabs/Level/Road", position: (0, 0, roadCentre), scale: (13, 1, roadLength));
        frame.Add("Prefabs/Level/Wall", position: (-7, 0, roadCentre), scale: (1, 1.4f, roadLength));
        frame.Add("Prefabs/Level/Wall", position: (7, 0, roadCentre), scale: (1, 1.4f, roadLength));
        frame.Add("Prefabs/Level/Wall", position: (0, 0, roadStart - 0.5f), scale: (15, 1.4f, 1));
        frame.Comment("A pickup knocked over a wall, or onto it, is put back where it started.");
        frame.Add("Prefabs/Level/ResetVolume", position: (-14.5f, 3, roadCentre), scale: (16, 8, roadLength + 20f));
        frame.Add("Prefabs/Level/ResetVolume", position: (14.5f, 3, roadCentre), scale: (16, 8, roadLength + 20f));
        level.Insert(levelFrameIndex, frame);

        plan = new Plan(required, chests, [.. hazards.Select(Name)]);
        return level.ToString();
    }

    private static List<Hazard> PickHazards(Random random, float d, int count)
    {
        var open = s_unlocks.Where(u => d >= u.From).Select(u => u.Kind).ToList();
        var picked = new List<Hazard>();
        if (open.Count == 0)
        {
            return picked;
        }
        // The newest hazard the difficulty allows comes first, so each step up brings something new.
        picked.Add(open[^1]);
        while (picked.Count < count)
        {
            List<Hazard> allowed = [.. open.Where(h => CanAdd(picked, h))];
            if (allowed.Count == 0)
            {
                break;
            }
            picked.Add(allowed[random.Next(allowed.Count)]);
        }
        return picked;
    }

    /// <summary>
    /// At most two of a kind, and at most two cannon lines: every knock spills the whole load, so
    /// more lines of fire would turn a level into waiting.
    /// </summary>
    private static bool CanAdd(List<Hazard> picked, Hazard h)
    {
        static int Lines(Hazard k) => k == Hazard.CANNON ? 1 : k == Hazard.CROSSFIRE ? 2 : 0;
        return picked.Count(p => p == h) < 2 && picked.Sum(Lines) + Lines(h) <= 2;
    }

    /// <summary>Places one hazard from <paramref name="z"/> on; returns where the next beat starts.</summary>
    private static float PlaceHazard(Writer level, Random random, Hazard hazard, float d, float z)
    {
        float side = random.Next(2) == 0 ? -1f : 1f;
        switch (hazard)
        {
            case Hazard.SWING:
                level.Comment($"A bar swings across the {(side < 0 ? "left" : "right")}-hand third of the road.");
                level.Add("Prefabs/Hazards/SwingingBarrier", position: (side * 6.4f, 0, z + 2f), yaw: side < 0 ? 0 : 180);
                return z + 5f;
            case Hazard.KERBS:
            case Hazard.BRIDGE:
            {
                bool bridge = hazard == Hazard.BRIDGE;
                float gap = bridge ? Lerp(5f, 4f, d) : Round(Lerp(8f, 5.5f, d), 0.5f);
                float length = bridge ? 10f : 6f + random.Next(0, 3);
                float offset = bridge ? 0f : Round(side * (float)random.NextDouble() * d * 1.5f, 0.5f);
                float leftFace = offset - gap * 0.5f, rightFace = offset + gap * 0.5f;
                float leftWidth = leftFace + ROAD_HALF_WIDTH, rightWidth = ROAD_HALF_WIDTH - rightFace;
                float centreZ = z + length * 0.5f + 1f;
                level.Comment(bridge
                    ? $"A narrow bridge: walls leave {Format(gap)} metres for {Format(length)} metres."
                    : $"Kerbs leave a gap {Format(gap)} metres wide.");
                float height = bridge ? 1.4f : 1f;
                level.Add("Prefabs/Level/Wall", position: (leftFace - leftWidth * 0.5f, 0, centreZ), scale: (leftWidth, height, length));
                level.Add("Prefabs/Level/Wall", position: (rightFace + rightWidth * 0.5f, 0, centreZ), scale: (rightWidth, height, length));
                return z + length + 2f;
            }
            case Hazard.CANNON:
            {
                (float interval, float speed) = CannonTiming(random, d);
                level.Comment($"Fires towards {(side < 0 ? "+x" : "-x")} every {Format(interval)} s.");
                AddCannon(level, side, z + 2.5f, interval, speed);
                return z + 6f;
            }
            case Hazard.CROSSFIRE:
            {
                (float interval, float speed) = CannonTiming(random, d);
                level.Comment("Two cannons fire across each other's lines from both walls.");
                AddCannon(level, -1f, z + 2f, interval, speed);
                AddCannon(level, 1f, z + 4f, Round(interval * 1.3f, 0.1f), speed);
                return z + 7.5f;
            }
            case Hazard.SLIDE:
                level.Comment("Slides three metres either side of the middle.");
                level.Add("Prefabs/Hazards/SlidingBlock", position: (0, 0, z + 2f), yaw: side < 0 ? 0 : 180, scale: (1.5f, 1, 1));
                return z + 5f;
            case Hazard.PAD:
                level.Comment("A pad grows and shrinks.");
                level.Add("Prefabs/Hazards/PulsingPad", position: (side * 3f, 0, z + 2f));
                return z + 4.5f;
            case Hazard.TURN:
                level.Comment("Pass on either side of its sweep.");
                level.Add("Prefabs/Hazards/TurningBarrier", position: (0, 0, z + 2.5f));
                return z + 6f;
            case Hazard.SPLINE:
                level.Comment("Circles two and a half metres round the middle.");
                level.Add("Prefabs/Hazards/SplineTraveller", position: (0, 0, z + 3f), scale: (0.8f, 1, 0.8f));
                return z + 7f;
            default:
                throw new ArgumentOutOfRangeException(nameof(hazard), hazard, null);
        }
    }

    private static (float Interval, float Speed) CannonTiming(Random random, float d) =>
        (Round(Lerp(3.8f, 3f, d) + (float)random.NextDouble() * 0.4f, 0.1f), Round(Lerp(12f, 14.5f, d), 0.5f));

    private static void AddCannon(Writer level, float side, float z, float interval, float speed) =>
        level.Add("Prefabs/Hazards/BallCannon", position: (side * 5f, 0.9f, z), yaw: side < 0 ? 90 : -90,
            fields: $"\"m_firingInterval\": {Format(interval)}, \"m_ballSpeed\": {Format(speed)}");

    /// <summary>The level in a few words: patients, chests and hazards in the order they appear.</summary>
    public static string Describe(Plan plan) => Describe(plan.Required, plan.Chests, plan.Hazards);

    private static string Describe(int required, int chests, IReadOnlyList<string> hazards)
    {
        string patients = required == 1 ? "one patient" : $"{required} patients";
        string chestText = chests == 0 ? "" : chests == 1 ? ", a chest" : $", {chests} chests";
        string hazardText = hazards.Count == 0 ? ", no hazards" : ", " + string.Join(", ", hazards);
        return patients + chestText + hazardText;
    }

    private static string Name(Hazard h) => h switch
    {
        Hazard.SWING => "a swinging bar",
        Hazard.KERBS => "kerbs",
        Hazard.CANNON => "a cannon",
        Hazard.SLIDE => "a sliding block",
        Hazard.TURN => "a turning bar",
        Hazard.PAD => "a pulsing pad",
        Hazard.SPLINE => "a circling block",
        Hazard.CROSSFIRE => "two cannons crossing",
        Hazard.BRIDGE => "a narrow bridge",
        Hazard.GATE_SLIDE => "a block sliding before the gate",
        _ => h.ToString(),
    };

    private static void Shuffle<T>(Random random, List<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Round(float value, float step) => MathF.Round(value / step) * step;

    internal static string Format(float value)
    {
        float rounded = MathF.Round(value, 2);
        // Negative zero would print as "-0".
        return (rounded == 0f ? 0f : rounded).ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>The "objects" lines of a level file, one placement a line, in the house layout.</summary>
    private sealed class Writer
    {
        private readonly List<string> m_lines = [];

        public int Count => m_lines.Count;

        public void Comment(string text) => m_lines.Add("    // " + text);

        public void Add(string template, (float X, float Y, float Z)? position = null, int yaw = 0,
            (float X, float Y, float Z)? scale = null, string? fields = null)
        {
            var line = new StringBuilder();
            line.Append("    {\"template\": \"").Append(template).Append('"');
            if (position is { } p)
            {
                line.Append(", \"position\": ").Append(Vector(p));
            }
            if (yaw != 0)
            {
                line.Append(", \"rotation\": [0, ").Append(yaw.ToString(CultureInfo.InvariantCulture)).Append(", 0]");
            }
            if (scale is { } s)
            {
                line.Append(", \"scale\": ").Append(Vector(s));
            }
            if (fields != null)
            {
                line.Append(", \"fields\": {").Append(fields).Append('}');
            }
            line.Append('}');
            m_lines.Add(line.ToString());
        }

        public void Insert(int index, Writer other) => m_lines.InsertRange(index, other.m_lines);

        public override string ToString()
        {
            var text = new StringBuilder();
            text.Append("{\n");
            // The first comment describes the whole level, above the array as in the hand-made files.
            int start = 0;
            if (m_lines.Count > 0 && m_lines[0].StartsWith("    //", StringComparison.Ordinal))
            {
                text.Append("  //").Append(m_lines[0].AsSpan(6)).Append('\n');
                start = 1;
            }
            text.Append("  \"objects\": [\n");
            int last = m_lines.FindLastIndex(l => !l.StartsWith("    //", StringComparison.Ordinal));
            for (int i = start; i < m_lines.Count; i++)
            {
                text.Append(m_lines[i]);
                if (i < last && !m_lines[i].StartsWith("    //", StringComparison.Ordinal))
                {
                    text.Append(',');
                }
                text.Append('\n');
            }
            text.Append("  ]\n}\n");
            return text.ToString();
        }

        private static string Vector((float X, float Y, float Z) v) => $"[{Format(v.X)}, {Format(v.Y)}, {Format(v.Z)}]";
    }
}
