namespace Platform;

/// <summary>
/// Scenes registered by name and built by code. Loads and unloads asked for during a frame happen
/// at its end, in the order asked, so a loaded scene's objects appear a frame later.
/// </summary>
public sealed class SceneManager
{
    /// <summary>The scene that holds objects kept across loads.</summary>
    public const string PERSISTENT_SCENE_NAME = "SurviveSceneLoads";

    private readonly Runtime m_runtime;
    private readonly Dictionary<string, Action<Scene>> m_builders = new(StringComparer.Ordinal);
    private readonly List<Scene> m_loaded = [];
    private readonly List<(bool Load, string Name, Scene? Scene)> m_pending = [];
    private readonly List<Scene> m_prebuilt = [];
    private Scene? m_active;
    private Scene? m_persistent;

    internal SceneManager(Runtime runtime)
    {
        m_runtime = runtime;
    }

    /// <summary>Loaded scenes in load order, the persistent one included once created.</summary>
    public IReadOnlyList<Scene> LoadedScenes => m_loaded;

    /// <summary>The scene that new copies of templates go into: the first scene loaded (the main scene).</summary>
    public Scene ActiveScene => m_active ?? GetOrCreatePersistent();

    /// <summary>Registers how to build the scene called <paramref name="name"/>; run on each load of it, at the end of the frame that asked (or at once for <see cref="LoadNow"/>).</summary>
    public void Register(string name, Action<Scene> build) => m_builders[name] = build;

    /// <summary>True when a scene of this name is registered and so can be loaded.</summary>
    public bool CanLoad(string name) => m_builders.ContainsKey(name);

    /// <summary>The loaded scene of that name, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (Scene s in m_loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>Loads a scene at once (used for the main scene at start-up, before the first frame); its runtime is current meanwhile, also on a thread that is not the one stepping it.</summary>
    public Scene LoadNow(string name)
    {
        if (!m_builders.TryGetValue(name, out Action<Scene>? build))
        {
            throw new InvalidOperationException($"No scene named '{name}' is registered.");
        }
        using CurrentRuntimeScope current = m_runtime.Enter();
        Scene? scene = TakePrebuilt(name);
        if (scene == null)
        {
            scene = new Scene(m_runtime, name) { m_building = true };
            m_loaded.Add(scene);
            m_active ??= scene;
            build(scene);
        }
        else
        {
            m_loaded.Add(scene);
            m_active ??= scene;
        }
        scene.m_building = false;
        scene.IsLoaded = true;
        foreach (SceneObject root in scene.RootObjects.ToArray())
        {
            if (!root.IsDestroyed)
            {
                m_runtime.OnObjectEntered(root);
            }
        }
        return scene;
    }

    /// <summary>
    /// Builds now the objects of every scene whose load is pending, so that the end of the frame only
    /// has to bring them into the world (creation hooks, bodies) instead of building them too. Nothing
    /// runs on the new objects until then, so the game goes on exactly as without it. For start-up work
    /// done before the first frame, on the thread that prepares the game while the window opens.
    /// </summary>
    public void PrebuildPending()
    {
        foreach ((bool load, string name, Scene? _) in m_pending)
        {
            if (load)
            {
                Prebuild(name);
            }
        }
    }

    /// <summary>
    /// Brings in now every load and unload asked for so far, which would otherwise wait for the end of
    /// the next frame: for start-up, after <see cref="LoadNow"/> of a scene whose creation asks for more
    /// (the main scene for its first level), so that the first frame already shows them, and the work
    /// falls to the thread preparing the game while the window opens. Before the first frame only; its
    /// runtime is current meanwhile, as for <see cref="LoadNow"/>.
    /// </summary>
    public void LoadPendingNow()
    {
        if (m_runtime.Time.FrameCount > 0)
        {
            throw new InvalidOperationException("Pending scene loads are brought in early only before the first frame.");
        }
        using CurrentRuntimeScope current = m_runtime.Enter();
        ProcessPending();
    }

    /// <summary>
    /// Builds the objects of a scene that will be loaded later (the next level while this one ends),
    /// so that its load only brings them into the world; the build's cost falls into this frame
    /// instead. Nothing runs on them until the load. Does nothing for an unknown or already built name.
    /// </summary>
    public void Prebuild(string name)
    {
        if (m_prebuilt.Exists(s => s.Name == name) || !m_builders.TryGetValue(name, out Action<Scene>? build))
        {
            return;
        }
        var scene = new Scene(m_runtime, name) { m_building = true };
        build(scene);
        m_prebuilt.Add(scene);
    }

    /// <summary>Adds the scene next to the loaded ones at the end of this frame. Unknown names are logged and ignored.</summary>
    public void LoadAdditive(string name)
    {
        if (!CanLoad(name))
        {
            Log.Error($"Scene '{name}' cannot be loaded: no such scene.");
            return;
        }
        m_pending.Add((true, name, null));
    }

    /// <summary>Destroys every object of the scene at the end of this frame.</summary>
    public void Unload(string name) => m_pending.Add((false, name, null));

    /// <summary>Destroys every object of <paramref name="scene"/> at the end of this frame.</summary>
    public void Unload(Scene scene) => m_pending.Add((false, scene.Name, scene));

    internal void ProcessPending()
    {
        for (int i = 0; i < m_pending.Count; i++)
        {
            (bool load, string name, Scene? scene) = m_pending[i];
            if (load)
            {
                LoadNow(name);
            }
            else
            {
                UnloadNow(scene ?? GetSceneByName(name));
            }
        }
        m_pending.Clear();
    }

    internal Scene GetOrCreatePersistent()
    {
        if (m_persistent == null)
        {
            m_persistent = new Scene(m_runtime, PERSISTENT_SCENE_NAME) { IsLoaded = true };
            m_loaded.Add(m_persistent);
        }
        return m_persistent;
    }

    internal void UnloadAll()
    {
        m_prebuilt.Clear();
        for (int i = m_loaded.Count - 1; i >= 0; i--)
        {
            UnloadNow(m_loaded[i]);
        }
    }

    private Scene? TakePrebuilt(string name)
    {
        for (int i = 0; i < m_prebuilt.Count; i++)
        {
            if (m_prebuilt[i].Name == name)
            {
                Scene scene = m_prebuilt[i];
                m_prebuilt.RemoveAt(i);
                return scene;
            }
        }
        return null;
    }

    private void UnloadNow(Scene? scene)
    {
        if (scene == null || !m_loaded.Contains(scene))
        {
            return;
        }
        scene.IsUnloading = true;
        foreach (SceneObject root in scene.RootObjects.ToArray())
        {
            m_runtime.DestroyNow(root);
        }
        scene.IsUnloading = false;
        scene.IsLoaded = false;
        m_loaded.Remove(scene);
        if (m_active == scene)
        {
            m_active = m_loaded.Count > 0 ? m_loaded[0] : null;
        }
        if (m_persistent == scene)
        {
            m_persistent = null;
        }
    }
}
