/*
 * Cloning takes two passes over one map from each original to its copy. CloneTree first walks the
 * tree, makes the new objects and shallow component copies, and fills the map. RemapFields then
 * rewrites the fields of the copied components through CopyValue; it must wait for the first pass,
 * since a field may point at an object further down the tree that has no copy yet. FieldsOf caches
 * the fields to visit for each type, the only state kept here between calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>
/// Copies object trees with their components and configured values. References that point inside
/// the copied tree (objects, transforms, components, in fields, arrays and lists) are remapped to
/// the copies; references outside it (assets, scene objects elsewhere) are kept. Collections are
/// copied so that copies never share mutable configuration.
/// </summary>
public static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>A deep copy of <paramref name="source"/> and its children, inactive objects and components included, with references inside the tree pointing at the copies; no hook runs. Costs one allocation per object and component copied.</summary>
    public static SceneObject Clone(SceneObject source)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot make two
        // originals share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject root = CloneTree(source, null, map);
        // Null and objects outside the tree come back unchanged.
        object? Remap(object? o) => o != null && map.TryGetValue(o, out object? copy) ? copy : o;
        foreach (KeyValuePair<object, object> pair in map)
        {
            if (pair.Value is Component component)
            {
                RemapFields(component, Remap);
            }
        }
        return root;
    }

    /// <summary>
    /// Copies one object, then its children depth first. The first call passes no parent, so the
    /// root copy stays unattached even when the source has a parent.
    /// </summary>
    private static SceneObject CloneTree(SceneObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.Transform.CopyLocalPose(source.Transform);
        parent?.AttachChildForClone(copy.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (Component c in source.Components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the
            // original reference.
            if (c.IsDestroyed)
            {
                continue;
            }
            Component cc = c.CloneShallow();
            cc.m_owner = copy;
            copy.AddComponentEntry(cc);
            map[c] = cc;
        }
        foreach (Transform child in source.Transform.Children)
        {
            CloneTree(child.SceneObject, copy.Transform, map);
        }
        return copy;
    }

    private static void RemapFields(Component component, Func<object?, object?> remap)
    {
        foreach (FieldInfo field in FieldsOf(component.GetType()))
        {
            object? value = field.GetValue(component);
            if (value == null)
            {
                continue;
            }
            object? copied = CopyValue(value, remap);
            // CopyValue returns the same instance when nothing needs replacing, which saves the
            // reflective write.
            if (!ReferenceEquals(copied, value))
            {
                field.SetValue(component, copied);
            }
        }
    }

    /// <summary>
    /// Copied collections are not entered in the map, so two fields that share one list each get
    /// their own copy.
    /// </summary>
    internal static object? CopyValue(object value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case string:
                return value;
            case SceneObject or Transform or Component:
                return remap(value);
            case ICopiedOnInstantiate custom:
                return custom.CopyFor(remap);
            case Delegate d:
                return RemapDelegate(d, remap);
            case Array array:
            {
                var copy = (Array)array.Clone();
                // Clone has already duplicated value elements; reference elements still point at
                // the originals and are copied one by one, so an int[][] gets new inner arrays
                // too.
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        object? e = copy.GetValue(i);
                        if (e != null)
                        {
                            copy.SetValue(CopyValue(e, remap), i);
                        }
                    }
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The copy keeps the room the original made, so lists sized ahead stay sized in every copy.
                int room = Math.Max(list.Count, (int)value.GetType().GetProperty(nameof(List<int>.Capacity))!.GetValue(value)!);
                var copy = (IList)Activator.CreateInstance(value.GetType(), room)!;
                bool valueElements = value.GetType().GetGenericArguments()[0].IsValueType;
                foreach (object? e in list)
                {
                    copy.Add(valueElements || e == null ? e : CopyValue(e, remap));
                }
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Rebinds the handlers whose target was copied: given a method of a component in the tree and
    /// a static method, the first is bound to the component's copy and the second is kept. Returns
    /// the delegate itself when no target changed.
    /// </summary>
    private static Delegate RemapDelegate(Delegate d, Func<object?, object?> remap)
    {
        Delegate[] parts = d.GetInvocationList();
        bool changed = false;
        var copies = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            Delegate p = parts[i];
            object? target = remap(p.Target);
            if (p.Target != null && !ReferenceEquals(target, p.Target))
            {
                copies[i] = Delegate.CreateDelegate(p.GetType(), target, p.Method);
                changed = true;
            }
            else
            {
                copies[i] = p;
            }
        }
        return changed ? Delegate.Combine(copies)! : d;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // GetFields leaves out the private fields of base classes, so each level is read by
        // itself. Stopping at Component keeps m_owner, set in CloneTree, out of the remapping.
        for (Type? k = t; k != null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType)
                {
                    continue;
                }
                // Of the value types only generic ones get this far. A readonly reference field
                // stays listed, as reflection can still set it on an instance.
                if (f.IsInitOnly && f.FieldType.IsValueType)
                {
                    continue;
                }
                fields.Add(f);
            }
        }
        return [.. fields];
    });
}
