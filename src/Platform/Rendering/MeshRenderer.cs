namespace Platform.Rendering;

/// <summary>Draws a mesh with a material at the object's transform (scale included).</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The shape drawn.</summary>
    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>How the shape looks; shared, so clone it before tinting one object.</summary>
    public Material Material { get; set; } = Material.Default;

    /// <summary>Casts a soft blob shadow onto the ground below the object.</summary>
    public bool CastShadows { get; set; } = true;

    protected internal override void OnEnable() => m_owner?.Runtime?.Rendering.Add(this);

    protected internal override void OnDisable() => m_owner?.Runtime?.Rendering.Remove(this);
}
