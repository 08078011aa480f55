using System.Numerics;
using Platform;

/// <summary>One template placed by a level file, with its pose and the configured values it overrides.</summary>
internal sealed class LevelPlacement
{
    public required SceneObject Template { get; init; }

    public required string Name { get; init; }

    /// <summary>The resource path the file named the template by.</summary>
    public string TemplatePath { get; init; } = "";

    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public Vector3? Scale { get; init; }

    /// <summary>Where the placement stands in the file's "objects" array.</summary>
    public int Index { get; init; }

    public List<(int ComponentIndex, ConfiguredMember Member, object? Value)> Overrides { get; } = [];

    /// <summary>Copies the template into the scene being built; hooks run once the whole scene exists.</summary>
    public SceneObject AddTo(Scene scene)
    {
        SceneObject copy = ObjectCloner.Clone(Template);
        copy.Name = Name;
        copy.Transform.SetLocalPositionAndRotation(Position, Rotation);
        if (Scale is Vector3 scale)
        {
            copy.Transform.LocalScale = scale;
        }
        foreach ((int index, ConfiguredMember member, object? value) in Overrides)
        {
            member.SetValue(copy.Components[index], value);
        }
        return scene.Add(copy);
    }
}
