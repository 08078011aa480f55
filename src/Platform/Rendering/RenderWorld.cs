namespace Platform.Rendering;

/// <summary>
/// What the window draws: the enabled renderers, cameras and lighting of the loaded scenes, kept
/// up to date by the components' enable and disable hooks so the renderer never walks the scene.
/// Lists are in enabling order. Read during rendering only; do not change the scene while iterating.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> m_meshes = [];
    private readonly List<SpriteRenderer> m_sprites = [];
    private readonly List<LineRenderer> m_lines = [];
    private readonly List<ParticleBurst> m_particles = [];
    private readonly List<Camera> m_cameras = [];
    private readonly List<SceneLighting> m_lighting = [];

    internal RenderWorld()
    {
    }

    /// <summary>Enabled mesh renderers on active objects.</summary>
    public IReadOnlyList<MeshRenderer> Meshes => m_meshes;

    /// <summary>Changes whenever a static mesh renderer is enabled or disabled or changes its promise; the window merges static geometry again then.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>Enabled sprite renderers on active objects.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites => m_sprites;

    /// <summary>Enabled line renderers on active objects.</summary>
    public IReadOnlyList<LineRenderer> Lines => m_lines;

    /// <summary>Enabled particle bursts on active objects.</summary>
    public IReadOnlyList<ParticleBurst> ParticleBursts => m_particles;

    /// <summary>Enabled cameras in enabling order; the window draws them in this order.</summary>
    public IReadOnlyList<Camera> Cameras => m_cameras;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < m_cameras.Count; i++)
            {
                if (m_cameras[i].CompareTag(Camera.MAIN_CAMERA_TAG))
                {
                    return m_cameras[i];
                }
            }
            return m_cameras.Count > 0 ? m_cameras[0] : null;
        }
    }

    /// <summary>The first enabled lighting object, or null (the window then uses <see cref="SceneLighting.Fallback"/>).</summary>
    public SceneLighting? Lighting => m_lighting.Count > 0 ? m_lighting[0] : null;

    internal void Add(MeshRenderer r)
    {
        m_meshes.Add(r);
        if (r.IsStatic)
        {
            StaticVersion++;
        }
    }

    internal void Remove(MeshRenderer r)
    {
        m_meshes.Remove(r);
        if (r.IsStatic)
        {
            StaticVersion++;
        }
    }

    internal void StaticChanged() => StaticVersion++;

    internal void Add(SpriteRenderer r) => m_sprites.Add(r);

    internal void Remove(SpriteRenderer r) => m_sprites.Remove(r);

    internal void Add(LineRenderer r) => m_lines.Add(r);

    internal void Remove(LineRenderer r) => m_lines.Remove(r);

    internal void Add(ParticleBurst p) => m_particles.Add(p);

    internal void Remove(ParticleBurst p) => m_particles.Remove(p);

    internal void Add(Camera c) => m_cameras.Add(c);

    internal void Remove(Camera c) => m_cameras.Remove(c);

    internal void Add(SceneLighting l) => m_lighting.Add(l);

    internal void Remove(SceneLighting l) => m_lighting.Remove(l);
}
