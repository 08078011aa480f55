namespace Platform.Physics;

/// <summary>What a contact callback learns about the other side.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;

    public int Layer => Collider.SceneObject.Layer;
}
