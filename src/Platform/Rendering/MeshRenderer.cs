namespace Platform.Rendering;

/// <summary>Draws a mesh with a material at the object's transform (scale included).</summary>
public sealed class MeshRenderer : Component
{
    private bool m_isStatic;

    /// <summary>The shape drawn.</summary>
    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>How the shape looks; shared, so clone it before tinting one object.</summary>
    public Material Material { get; set; } = Material.Default;

    /// <summary>Casts a soft blob shadow onto the ground below the object.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Promises that the object stays where it is, with this mesh and material, while it is enabled
    /// (ground, road, walls). The window merges the static renderers of one material into one mesh
    /// when they appear (a one-off cost of a few milliseconds at a level load) and then draws them in
    /// one call. One that moves anyway is noticed within a frame and merged again at its new place.
    /// </summary>
    public bool IsStatic
    {
        get => m_isStatic;
        set
        {
            if (m_isStatic != value)
            {
                m_isStatic = value;
                m_owner?.Runtime?.Rendering.StaticChanged();
            }
        }
    }

    /// <summary>The world box that holds the drawn mesh as the object stands now, metres; computed on each call.</summary>
    public Platform.Physics.Bounds WorldBounds => Mesh.WorldBounds(Transform.LocalToWorldMatrix);

    /// <inheritdoc/>
    protected internal override void OnEnable() => m_owner?.Runtime?.Rendering.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => m_owner?.Runtime?.Rendering.Remove(this);
}
