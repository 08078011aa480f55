using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// A piece of data or behaviour attached to a scene object. Public fields and settable properties
/// hold configured values; instantiating a template copies them (see <see cref="ObjectCloner"/>).
/// Lifecycle hooks are called by the runtime on the main thread only.
/// </summary>
public abstract class Component
{
    private bool m_enabled = true;
    internal SceneObject? m_owner;
    internal bool m_created;
    internal bool m_enabledCalled;
    internal bool m_destroyPending;
    internal bool m_destroyed;
    // Whether the UI layout pass reads this component, so that only its comings, goings and
    // switchings make the pass run again; a copy is of the same type, so it carries over.
    internal readonly bool m_shapesUi;
    // The physics callbacks a behaviour's type overrides, a bit for each (none on other components),
    // so the delivery skips components by a field instead of a type test.
    internal int m_physicsHooks;

    /// <summary>Finds once whether the type is one the UI layout pass reads.</summary>
    protected Component()
    {
        m_shapesUi = this is UI.RectTransform or UI.Graphic or UI.Selectable or UI.CanvasGroup or UI.VerticalLayoutGroup
            or UI.Canvas or UI.CanvasScaler;
    }

    /// <summary>The object this component is on; throws before it is added to one.</summary>
    public SceneObject SceneObject
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => m_owner ?? NotAttached();
    }

    /// <summary>The transform of this component's object.</summary>
    public Transform Transform
    {
        // Asked in nearly every hook, also from long methods whose inlining budget is spent.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => SceneObject.Transform;
    }

    /// <summary>The object's name, or empty before the component is added.</summary>
    public string Name => m_owner?.Name ?? "";

    /// <summary>True once the component or its object has been destroyed (end of the frame of the request).</summary>
    public bool IsDestroyed => m_destroyed;

    /// <summary>Switches the component on or off; off components get no frame hooks or callbacks.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }
            m_enabled = value;
            m_owner?.Runtime?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy of a loaded scene.</summary>
    public bool IsActiveAndEnabled => m_enabled && m_owner != null && m_owner.ActiveInHierarchy && m_owner.Scene != null && !m_destroyed;

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => m_owner?.GetComponent<T>();

    /// <summary>The first live component of type <typeparamref name="T"/> on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => m_owner?.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first live component of type <typeparamref name="T"/> on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class => m_owner?.GetComponentInParent<T>();

    /// <summary>Every live component of type <typeparamref name="T"/> on this object and below, depth first. Allocates the result.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        m_owner?.GetComponentsInChildren<T>(includeInactive) ?? [];

    /// <summary>Whether the object carries exactly this tag.</summary>
    public bool CompareTag(string tag) => m_owner?.Tag == tag;

    /// <summary>Called once, when the component first becomes part of an active object in a scene.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called each time the component stops being active and enabled, and before it is destroyed.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component is destroyed, if it was ever created.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Shallow copy used by instantiation; the cloner resets the engine's bookkeeping and remaps references.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.m_owner = null;
        copy.m_created = false;
        copy.m_enabledCalled = false;
        copy.m_destroyPending = false;
        copy.m_destroyed = false;
        (copy as Behaviour)?.ResetForCopy();
        copy.ResetRuntimeState();
        return copy;
    }

    /// <summary>Lets engine components drop per-instance runtime state (native handles) in a copy.</summary>
    internal virtual void ResetRuntimeState()
    {
    }

    /// <summary>As <see cref="SceneObject.Instantiate(SceneObject)"/>.</summary>
    public static SceneObject Instantiate(SceneObject template) => SceneObject.Instantiate(template);

    /// <summary>As <see cref="SceneObject.Instantiate(SceneObject, Vector3, Quaternion)"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) =>
        SceneObject.Instantiate(template, position, rotation);

    /// <summary>As <see cref="SceneObject.Instantiate(SceneObject, Transform)"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform parent) => SceneObject.Instantiate(template, parent);

    /// <summary>As <see cref="SceneObject.Destroy(SceneObject?, float)"/>: at the end of this frame, or after a delay in game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f) => SceneObject.Destroy(obj, delaySeconds);

    /// <summary>As <see cref="SceneObject.Destroy(Component?)"/>: only this component, at the end of this frame.</summary>
    public static void Destroy(Component? component) => SceneObject.Destroy(component);

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({GetType().Name})";

    // Out of line, so the getters that every hook calls stay small enough to be inlined.
    [DoesNotReturn]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
}
