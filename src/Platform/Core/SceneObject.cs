using System.Numerics;

namespace Platform;

/// <summary>
/// A named node of a scene with a transform and components. An object built by code starts
/// detached: it runs nothing until it is added to a loaded scene (<see cref="Scene.Add"/>) or
/// parented under an object that is in one. Templates are detached trees that are only copied.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> m_components = [];
    private int m_componentsVersion;
    // The trigger and contact hooks the behaviours here override, a bit for each, as of m_physicsHooksVersion.
    internal int m_physicsHooks;
    internal int m_physicsHooksVersion = -1;
    // The components the UI layout pass acts on, in component order, as of m_uiPartsVersion.
    internal Component[] m_uiParts = [];
    internal int m_uiPartsVersion = -1;
    private bool m_activeSelf = true;
    // Every switch and every move in any tree counts here, so a cached answer of ActiveInHierarchy
    // is good while the count stands; they are rare in play, while the answer is asked every frame.
    private static int s_hierarchyEdits;
    private int m_activeCachedAt = -1;
    private bool m_activeCached;
    internal Scene? m_scene;
    internal bool m_destroyPending;
    internal bool m_destroyed;

    /// <summary>A new object outside any scene; it comes alive when added to a scene or parented under a live object.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>A new object under <paramref name="parent"/>, keeping its local pose; it joins the parent's scene at once.</summary>
    public SceneObject(string name, Transform? parent) : this(name)
    {
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
    }

    /// <summary>The name shown in logs and found by name lookups.</summary>
    public string Name { get; set; }

    /// <summary>A label the game compares (<see cref="CompareTag"/>); "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index (see <c>PhysicsLayers</c>); 0 is "Default".</summary>
    public int Layer { get; set; }

    /// <summary>Its position, rotation, scale and place in the tree; every object has one.</summary>
    public Transform Transform { get; }

    /// <summary>The scene it is in, or null for a template or an object not yet added or already destroyed.</summary>
    public Scene? Scene => m_scene;

    internal Runtime? Runtime => m_scene?.Runtime;

    /// <summary>Its own active flag, whatever its parents' flags are.</summary>
    public bool ActiveSelf => m_activeSelf;

    /// <summary>True when it and every parent are active: only then do its components get frame hooks.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            int edits = Volatile.Read(ref s_hierarchyEdits);
            if (m_activeCachedAt != edits)
            {
                m_activeCached = WalkActive();
                m_activeCachedAt = edits;
            }
            return m_activeCached;
        }
    }

    private bool WalkActive()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (!t.SceneObject.m_activeSelf)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Called as soon as an active flag or a parent changes, before anything reads <see cref="ActiveInHierarchy"/> again.</summary>
    internal static void HierarchyEdited() => Interlocked.Increment(ref s_hierarchyEdits);

    /// <summary>True once destroyed (at the end of the frame the destroy was asked in).</summary>
    public bool IsDestroyed => m_destroyed;

    /// <summary>True from the moment a destroy was asked for.</summary>
    public bool IsDestroyPending => m_destroyPending || m_destroyed;

    /// <summary>Its components in the order they were added; do not change the list while walking it.</summary>
    public IReadOnlyList<Component> Components => m_components;

    /// <summary>Switches the object on or off. Switching off disables its components and stops its behaviours' sequences.</summary>
    public void SetActive(bool active)
    {
        if (m_activeSelf == active)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        m_activeSelf = active;
        HierarchyEdited();
        Runtime?.OnActiveChanged(this, wasActive);
    }

    /// <summary>Adds a new component. On a live active object it is created and enabled at once; its start waits for frame step 3.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a ready-made component. On a live active object it is created and enabled at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.m_owner != null)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }
        component.m_owner = this;
        AddComponentEntry(component);
        Runtime?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> that is not destroyed, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in m_components)
        {
            if (c is T t && !c.m_destroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>As <see cref="GetComponent{T}"/>, reporting whether one was found.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> that is not destroyed, in order. Allocates the result.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>As <see cref="GetComponents{T}()"/>, appending to <paramref name="results"/> without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in m_components)
        {
            if (c is T t && !c.m_destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Self first, then the subtree depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        return FindInSubtree<T>(this, includeInactive);
    }

    /// <summary>Components of type <typeparamref name="T"/> on this object and below it, depth first; allocates the array, so not for every frame.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>As the array form, appended to <paramref name="results"/>; allocation-free once the list has grown.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        CollectInSubtree(this, results, includeInactive);
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>True when <see cref="Tag"/> is <paramref name="tag"/> (ordinal).</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Keeps the object (a root) alive across scene loads and unloads.</summary>
    public void SurviveSceneLoads()
    {
        Runtime?.MoveToPersistentScene(this);
    }

    /// <summary>Copies the template into the active scene at the template's own local pose.</summary>
    public static SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// <summary>Copies the template into the active scene at a world pose.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        Runtime runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        SceneObject copy = ObjectCloner.Clone(template);
        copy.Transform.SetLocalPositionAndRotation(position, rotation);
        runtime.Scenes.ActiveScene.Add(copy);
        return copy;
    }

    /// <summary>Copies the template under <paramref name="parent"/>, keeping the template's local layout.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform parent)
    {
        SceneObject copy = ObjectCloner.Clone(template);
        copy.Transform.SetParent(parent, false);
        return copy;
    }

    /// <summary>Destroys the object and its subtree at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyPending)
        {
            return;
        }
        Runtime? runtime = obj.Runtime ?? Runtime.Current;
        if (runtime == null || obj.Scene == null)
        {
            obj.m_destroyed = true;
            return;
        }
        runtime.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys only this component, at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.m_destroyPending || component.m_destroyed)
        {
            return;
        }
        Runtime? runtime = component.m_owner?.Runtime;
        if (runtime == null)
        {
            component.m_destroyed = true;
            component.m_owner?.RemoveComponentEntry(component);
            return;
        }
        runtime.RequestDestroy(component);
    }

    /// <summary>Destroys at once, running the disable and destroy hooks now. Not for use inside physics callbacks.</summary>
    public static void DestroyImmediate(SceneObject obj)
    {
        if (obj.m_destroyed)
        {
            return;
        }
        if (obj.Runtime is { } runtime)
        {
            runtime.DestroyNow(obj);
        }
        else
        {
            obj.m_destroyed = true;
        }
    }

    internal List<Component> ComponentList => m_components;

    /// <summary>Bumped whenever a component joins or leaves, so caches over the list can tell they are stale.</summary>
    internal int ComponentsVersion => m_componentsVersion;

    internal void AddComponentEntry(Component component)
    {
        m_components.Add(component);
        m_componentsVersion++;
        if (component is UI.RectTransform)
        {
            Transform.m_isUiRect = true;
        }
        if (component.m_shapesUi)
        {
            m_scene?.Runtime.UI.MarkTreeChanged();
        }
    }

    internal void RemoveComponentEntry(Component component)
    {
        if (m_components.Remove(component))
        {
            m_componentsVersion++;
            if (component is UI.RectTransform)
            {
                Transform.m_isUiRect = GetComponent<UI.RectTransform>() != null;
            }
            if (component.m_shapesUi)
            {
                m_scene?.Runtime.UI.MarkTreeChanged();
            }
        }
    }

    internal void SetActiveSelfRaw(bool active)
    {
        m_activeSelf = active;
        HierarchyEdited();
    }

    internal void OnHierarchyChanged(Scene? oldScene, Scene? newScene, bool wasActive)
    {
        if (newScene != oldScene)
        {
            SetSceneRecursive(newScene);
            if (oldScene == null && newScene != null)
            {
                newScene.Runtime.OnObjectEntered(this);
                return;
            }
        }
        Runtime?.OnActiveChanged(this, wasActive);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        m_scene = scene;
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    private static T? FindInSubtree<T>(SceneObject obj, bool includeInactive) where T : class
    {
        T? own = obj.GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        // By index: the children list's enumerator would be boxed through its interface, once per object searched.
        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (!includeInactive && !child.SceneObject.m_activeSelf)
            {
                continue;
            }
            T? found = FindInSubtree<T>(child.SceneObject, includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private static void CollectInSubtree<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.m_activeSelf)
        {
            return;
        }
        obj.GetComponents(results);
        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            CollectInSubtree(transform.GetChild(i).SceneObject, results, includeInactive);
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
