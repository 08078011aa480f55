using Platform;

namespace VTGameplay;

/// <summary>
/// Reusable copies of a template component. Idle elements are inactive objects parked under the
/// default parent; an element handed out belongs to the caller until it is returned.
/// </summary>
public sealed class Pool
{
    private readonly Queue<Component> m_elements;
    private readonly Component m_template;
    private readonly bool m_dynamicSize;
    private readonly Transform? m_defaultParent;

    /// <summary>Makes <paramref name="initialSize"/> idle copies at once; with <paramref name="dynamicSize"/> it grows when it runs dry.</summary>
    public Pool(bool dynamicSize, Component template, int initialSize, Transform? defaultParent)
    {
        m_dynamicSize = dynamicSize;
        m_template = template;
        m_defaultParent = defaultParent;
        m_elements = new Queue<Component>();
        for (int i = 0; i < initialSize; i++)
        {
            Component element = MakeCopy(defaultParent, false);
            element.SceneObject.SetActive(false);
            m_elements.Enqueue(element);
        }
    }

    /// <summary>Idle elements waiting in the pool.</summary>
    public int IdleCount => m_elements.Count;

    public T? GetElement<T>() where T : Component => GetElement<T>(m_defaultParent, true);

    /// <summary>The oldest idle element (or a new one when the pool may grow), parented and activated; null when a fixed pool is empty.</summary>
    public T? GetElement<T>(Transform? newParent, bool worldPositionStays) where T : Component
    {
        newParent ??= m_defaultParent;
        Component element;
        if (m_elements.Count > 0)
        {
            if (m_elements.Peek() is not T)
            {
                Log.Error($"Pool of '{m_template.Name}' holds {m_elements.Peek().GetType().Name}, not {typeof(T).Name}.");
                return null;
            }
            element = m_elements.Dequeue();
        }
        else if (m_dynamicSize)
        {
            element = MakeCopy(m_defaultParent, worldPositionStays);
        }
        else
        {
            return null;
        }
        element.Transform.SetParent(newParent, worldPositionStays);
        element.SceneObject.SetActive(true);
        return element as T;
    }

    /// <summary>Parks an element (from this pool or not) under the default parent, keeping its world pose, and deactivates it.</summary>
    public void ReturnElement(Component component)
    {
        component.Transform.SetParent(m_defaultParent, true);
        m_elements.Enqueue(component);
        component.SceneObject.SetActive(false);
    }

    /// <summary>Destroys the idle pooled components (their objects stay, inactive); elements handed out are untouched.</summary>
    public void Clear()
    {
        while (m_elements.Count > 0)
        {
            SceneObject.Destroy(m_elements.Dequeue());
        }
    }

    private Component MakeCopy(Transform? parent, bool worldPositionStays)
    {
        SceneObject source = m_template.SceneObject;
        SceneObject copy = SceneObject.Instantiate(source);
        copy.Name = source.Name;
        copy.Transform.SetParent(parent, worldPositionStays);
        int index = IndexOf(source, m_template);
        return copy.Components[index];
    }

    private static int IndexOf(SceneObject obj, Component component)
    {
        // Copies leave out destroyed components, so only live ones count towards the index.
        int index = 0;
        foreach (Component c in obj.Components)
        {
            if (ReferenceEquals(c, component))
            {
                return index;
            }
            if (!c.IsDestroyed)
            {
                index++;
            }
        }
        throw new InvalidOperationException($"'{component}' is not on its own object.");
    }
}
