using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// Checks that a level file that reads well can also be played: its one Level object, medic spawn
/// point and ambulance are there, every scale is above zero, and the required delivery count can be
/// met by the ragdolls the level holds and fits on the stretcher. Tools call <see cref="CheckFile"/>
/// and <see cref="CheckFolder"/>; the game skips a level with any problem.
/// </summary>
public static class LevelChecker
{
    /// <summary>Every problem of one level file, each with its line; empty when it can be played.</summary>
    public static IReadOnlyList<LevelProblem> CheckFile(string path)
    {
        RegisterTemplates();
        var problems = new List<LevelProblem>();
        LevelFileReader.Read(path, problems);
        return problems;
    }

    /// <summary>Every problem of every level file (*.json) in <paramref name="directory"/>, in file-name order.</summary>
    public static IReadOnlyList<LevelProblem> CheckFolder(string directory)
    {
        RegisterTemplates();
        return LevelCatalog.Load(directory).Problems;
    }

    internal static void CheckPlayable(string path, IReadOnlyList<LevelPlacement> placements, LevelLines lines, bool complete,
        List<LevelProblem> problems)
    {
        var levels = new List<LevelPlacement>();
        var spawns = new List<LevelPlacement>();
        var ambulances = new List<LevelPlacement>();
        int ragdolls = 0;
        foreach (LevelPlacement placement in placements)
        {
            if (placement.Scale is Vector3 scale && !(scale.X > 0f && scale.Y > 0f && scale.Z > 0f))
            {
                problems.Add(new LevelProblem(path, lines.Key(placement.Index, "scale"),
                    $"{Where(placement)}: \"scale\": every part must be above 0, found [{Number(scale.X)}, {Number(scale.Y)}, {Number(scale.Z)}]"));
            }
            SceneObject template = placement.Template;
            if (template.GetComponent<Level>() != null)
            {
                levels.Add(placement);
            }
            if (template.GetComponentInChildren<MedicSpawnPoint>(true) != null)
            {
                spawns.Add(placement);
            }
            if (template.GetComponentInChildren<Ambulance>(true) != null)
            {
                ambulances.Add(placement);
            }
            if (template.GetComponent<Pickupable>() is Pickupable pickup && !Effective(placement, pickup, "m_isTreasure", pickup.m_isTreasure))
            {
                ragdolls++;
            }
        }
        ExactlyOne(path, lines, levels, complete, "Level object", GameTemplates.LEVEL, "nothing would count the deliveries", problems);
        ExactlyOne(path, lines, spawns, complete, "medic spawn point", GameTemplates.MEDIC_SPAWN_POINT, "the medics would have nowhere to start", problems);
        ExactlyOne(path, lines, ambulances, complete, "ambulance", DeliveryTemplates.AMBULANCE, "nothing could be delivered", problems);
        if (levels.Count != 1)
        {
            return;
        }
        LevelPlacement levelPlacement = levels[0];
        Level level = levelPlacement.Template.GetComponent<Level>()!;
        const string REQUIRED = "m_requiredNumberOfRagdolls";
        if (lines.HasField(levelPlacement.Index, REQUIRED) && !Overrides(levelPlacement, REQUIRED))
        {
            // Its value could not be read; that problem is already listed.
            return;
        }
        int required = Effective(levelPlacement, level, REQUIRED, level.m_requiredNumberOfRagdolls);
        int line = lines.Field(levelPlacement.Index, REQUIRED);
        int capacity = StretcherCapacity();
        if (!complete)
        {
            // An object that could not be read may be one of the level's ragdolls.
            ragdolls = int.MaxValue;
        }
        if (required < 1)
        {
            problems.Add(new LevelProblem(path, line, $"the required number of ragdolls is {required}; it must be 1 or more"));
        }
        else if (required > ragdolls)
        {
            problems.Add(new LevelProblem(path, line, $"the level asks for {required} ragdolls but holds only {ragdolls}"));
        }
        if (required > capacity)
        {
            problems.Add(new LevelProblem(path, line, $"the level asks for {required} ragdolls but the stretcher carries at most {capacity}"));
        }
    }

    private static void ExactlyOne(string path, LevelLines lines, List<LevelPlacement> found, bool complete, string what, string template,
        string why, List<LevelProblem> problems)
    {
        if (found.Count == 0 && complete)
        {
            problems.Add(new LevelProblem(path, lines.ObjectsLine, $"no {what} is placed (template \"{template}\"): {why}"));
        }
        for (int i = 1; i < found.Count; i++)
        {
            problems.Add(new LevelProblem(path, lines.Object(found[i].Index), $"{Where(found[i])}: a second {what}; a level holds exactly one"));
        }
    }

    // The value a placement gives a component's field: its own override, else the template's.
    private static T Effective<T>(LevelPlacement placement, Component component, string field, T templateValue)
    {
        IReadOnlyList<Component> components = placement.Template.Components;
        foreach ((int index, ConfiguredMember member, object? value) in placement.Overrides)
        {
            if (member.Name == field && index < components.Count && ReferenceEquals(components[index], component) && value is T set)
            {
                return set;
            }
        }
        return templateValue;
    }

    private static bool Overrides(LevelPlacement placement, string field) => placement.Overrides.Any(o => o.Member.Name == field);

    private static int StretcherCapacity()
    {
        if (!Resources.Has(MedicsTemplate.PATH))
        {
            MedicsTemplate.Register();
        }
        return Resources.Load<SceneObject>(MedicsTemplate.PATH)?.GetComponentInChildren<Stretcher>(true)?.AttachPoints.Count ?? 0;
    }

    private static void RegisterTemplates()
    {
        GameTemplates.Register();
        MedicsTemplate.Register();
    }

    private static string Where(LevelPlacement placement) => $"object {placement.Index} (template \"{InputText.Quote(placement.TemplatePath)}\")";

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
