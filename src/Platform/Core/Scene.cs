namespace Platform;

/// <summary>A loaded scene: an ordered list of root objects that load and unload together.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> m_roots = [];
    internal bool m_building;

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    /// <summary>The name it was registered and loaded by.</summary>
    public string Name { get; }

    /// <summary>The run it belongs to.</summary>
    public Runtime Runtime { get; }

    /// <summary>True once its objects exist; false again when it has been unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True while the scene's objects are being destroyed by an unload; destroy hooks can skip leaving things behind.</summary>
    public bool IsUnloading { get; internal set; }

    /// <summary>Its root objects in order; the list changes as objects are added, moved or destroyed.</summary>
    public IReadOnlyList<SceneObject> RootObjects => m_roots;

    /// <summary>
    /// Adds a detached object tree as a root of this scene. In a running scene its active
    /// components are created and enabled at once; while the scene is being built this waits until
    /// the whole scene exists.
    /// </summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Scene != null || root.Transform.Parent != null)
        {
            throw new InvalidOperationException($"'{root.Name}' is already part of a scene or a parent.");
        }
        m_roots.Add(root);
        root.SetSceneRecursive(this);
        if (!m_building)
        {
            Runtime.OnObjectEntered(root);
        }
        return root;
    }

    /// <summary>Creates an empty object at the root of this scene.</summary>
    public SceneObject Create(string name) => Add(new SceneObject(name));

    internal void RemoveRoot(SceneObject root) => m_roots.Remove(root);

    internal void AddRootInternal(SceneObject root)
    {
        if (!m_roots.Contains(root))
        {
            m_roots.Add(root);
        }
    }

    internal int RootIndexOf(SceneObject root) => m_roots.IndexOf(root);

    internal void SetRootIndex(SceneObject root, int index)
    {
        if (m_roots.Remove(root))
        {
            m_roots.Insert(Math.Clamp(index, 0, m_roots.Count), root);
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
