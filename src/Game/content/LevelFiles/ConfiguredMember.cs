/*
 * Sets component fields and properties by name through reflection, using values converted from
 * level-file JSON. Find resolves a name on a component type, TryConvert turns the JSON into a
 * boxed value of the member's ValueType, and SetValue writes that value to one component. SetValue
 * converts nothing itself, so it needs a value that already fits ValueType. A mismatch in the JSON
 * comes back as false with a reason that can go in a message, not as an exception. The only shared
 * state is the lookup cache.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Platform;

/// <summary>
/// A configured value of a component type that a level file may set by its own name: an instance
/// field (m_requiredNumberOfRagdolls) or, for engine components, a public settable property.
/// Lookups are cached per type and name, so a level with many placements reflects once.
/// </summary>
internal sealed class ConfiguredMember
{
    /// <summary>
    /// Null results are cached too, so a name that matches nothing is not searched for again. Two
    /// threads may both run Lookup for one key, but a single result is kept and returned to both.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), ConfiguredMember?> s_cache = new();

    /// <summary>
    /// Exactly one of m_field and m_property is set. Lookup guarantees this, and the null-forgiving
    /// uses of m_property depend on it.
    /// </summary>
    private readonly FieldInfo? m_field;
    private readonly PropertyInfo? m_property;

    private ConfiguredMember(FieldInfo? field, PropertyInfo? property)
    {
        m_field = field;
        m_property = property;
    }

    public Type ValueType => m_field?.FieldType ?? m_property!.PropertyType;

    /// <summary>The field or property name a level file sets it by.</summary>
    public string Name => m_field?.Name ?? m_property!.Name;

    /// <summary>The member of <paramref name="type"/> (or a base up to the engine's component classes) named <paramref name="name"/>, or null.</summary>
    public static ConfiguredMember? Find(Type type, string name) => s_cache.GetOrAdd((type, name), static key => Lookup(key.Item1, key.Item2));

    /// <summary>
    /// The Array test must come before the IList test: an array is also an IList, but CopyList
    /// fills its copy with Add, which arrays refuse with an exception.
    /// </summary>
    public void SetValue(Component component, object? value)
    {
        // Collections are copied per placement so that two copies never share configuration.
        object? own = value is Array array ? array.Clone() : value is IList list ? CopyList(list) : value;
        if (m_field != null)
        {
            m_field.SetValue(component, own);
        }
        else
        {
            m_property!.SetValue(component, own);
        }
    }

    /// <summary>Turns a JSON value into a value of <paramref name="type"/>; false with a short reason when the kinds do not match.</summary>
    public static bool TryConvert(JsonElement json, Type type, out object? value, out string problem)
    {
        value = null;
        problem = "";
        // A nullable type accepts JSON null as a null value and otherwise converts as its
        // underlying type. A plain int given null gets no such pass and fails with "expected an
        // integer, found null".
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            if (json.ValueKind == JsonValueKind.Null)
            {
                return true;
            }
            type = nullable;
        }
        if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 1.5 and for 3000000000, so neither is rounded or wrapped.
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int i))
            {
                value = i;
                return true;
            }
            return Fail("an integer", json, out problem);
        }
        if (type == typeof(long))
        {
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long l))
            {
                value = l;
                return true;
            }
            return Fail("an integer", json, out problem);
        }
        if (type == typeof(float) || type == typeof(double))
        {
            // The game computes in floats: 1e39 is a fine double but an infinite float.
            if (json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out double d) && float.IsFinite((float)d))
            {
                // The cast to object keeps the float a float. Without it both branches would
                // become double, and a boxed double cannot be assigned to a float field.
                value = type == typeof(float) ? (object)(float)d : d;
                return true;
            }
            return Fail("a number within the range of a float", json, out problem);
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = json.GetBoolean();
                return true;
            }
            return Fail("true or false", json, out problem);
        }
        if (type == typeof(string))
        {
            if (json.ValueKind is JsonValueKind.String or JsonValueKind.Null)
            {
                value = json.GetString();
                return true;
            }
            return Fail("a string", json, out problem);
        }
        if (type.IsEnum)
        {
            return TryConvertEnum(json, type, out value, out problem);
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return TryConvertVector(json, type, out value, out problem);
        }
        // Only one-dimensional arrays and List<T> itself have their items converted; int[,] or
        // another collection type falls through to the "cannot be set" problem at the end.
        Type? element = type.IsArray ? type.GetElementType() :
            type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element != null && (!type.IsArray || type.GetArrayRank() == 1))
        {
            if (json.ValueKind != JsonValueKind.Array)
            {
                return Fail("an array", json, out problem);
            }
            int count = json.GetArrayLength();
            // The count is the length of a new array but only the capacity of a new list, which
            // starts empty. That is why the loop assigns by index for one and calls Add for the
            // other.
            IList items = type.IsArray ? Array.CreateInstance(element, count) : (IList)Activator.CreateInstance(type, count)!;
            int index = 0;
            foreach (JsonElement item in json.EnumerateArray())
            {
                // Items convert recursively, so nested problems chain their positions, as in "item
                // 1: item 0: expected an integer, found null". One bad item fails the whole
                // collection and value stays null.
                if (!TryConvert(item, element, out object? converted, out string inner))
                {
                    problem = $"item {index}: {inner}";
                    return false;
                }
                if (type.IsArray)
                {
                    items[index] = converted;
                }
                else
                {
                    items.Add(converted);
                }
                index++;
            }
            value = items;
            return true;
        }
        problem = $"a value of type {type.Name} cannot be set from a level file";
        return false;
    }

    private static bool TryConvertEnum(JsonElement json, Type type, out object? value, out string problem)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            string name = json.GetString()!;
            // Names must match exactly, including case. The check comes before Enum.Parse because
            // Parse alone would also accept numeric text such as "3" and comma-separated names.
            if (Enum.GetNames(type).Contains(name, StringComparer.Ordinal))
            {
                value = Enum.Parse(type, name);
                problem = "";
                return true;
            }
            problem = $"expected one of {string.Join(", ", Enum.GetNames(type))}, found \"{InputText.Quote(name)}\"";
            return false;
        }
        // A number counts only if a member has exactly that value, so a flags combination without
        // a name of its own is refused.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int number) && Enum.IsDefined(type, number))
        {
            value = Enum.ToObject(type, number);
            problem = "";
            return true;
        }
        return Fail($"one of {string.Join(", ", Enum.GetNames(type))}", json, out problem);
    }

    private static bool TryConvertVector(JsonElement json, Type type, out object? value, out string problem)
    {
        value = null;
        int wanted = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        bool euler = type == typeof(Quaternion);
        string expected = euler ? "an array of 3 Euler angles in degrees" : $"an array of {wanted} numbers";
        if (json.ValueKind != JsonValueKind.Array)
        {
            return Fail(expected, json, out problem);
        }
        int length = json.GetArrayLength();
        // A quaternion may have 4 components or 3 Euler angles; the vectors need their exact size,
        // so 3 items for a Vector2 give "expected an array of 2 numbers, found 3 items". This
        // check also keeps the loop below within the four-float buffer.
        if (length != wanted && !(euler && length == 3))
        {
            problem = $"expected {expected}, found {length} items";
            return false;
        }
        Span<float> n = stackalloc float[4];
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double d) || !float.IsFinite((float)d))
            {
                problem = $"expected {expected}, item {i} is {Describe(item)}";
                return false;
            }
            n[i++] = (float)d;
        }
        // Four quaternion numbers are read as x, y, z, w and scaled to unit length, so [0, 0, 0,
        // 2] becomes (0, 0, 0, 1).
        value = type == typeof(Vector2) ? new Vector2(n[0], n[1]) :
            type == typeof(Vector3) ? new Vector3(n[0], n[1], n[2]) :
            type == typeof(Vector4) ? new Vector4(n[0], n[1], n[2], n[3]) :
            length == 3 ? MathUtil.Euler(n[0], n[1], n[2]) : Quaternion.Normalize(new Quaternion(n[0], n[1], n[2], n[3]));
        problem = "";
        return true;
    }

    /// <summary>
    /// Returns false so that a caller can report and leave in one statement. It does not touch the
    /// caller's value, which must already be null.
    /// </summary>
    private static bool Fail(string expected, JsonElement json, out string problem)
    {
        problem = $"expected {expected}, found {Describe(json)}";
        return false;
    }

    internal static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{InputText.Quote(json.GetString())}\"",
        JsonValueKind.Number => $"the number {InputText.Quote(json.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Searches one class at a time from the most derived, because reflection on a derived type
    /// does not return private fields of its bases. The nearest field wins, and a readonly one ends
    /// the search with null, even if a property shares the name. The walk stops before Component
    /// and Behaviour, so their own fields cannot be set.
    /// </summary>
    private static ConfiguredMember? Lookup(Type type, string name)
    {
        for (Type? k = type; k != null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
        {
            FieldInfo? field = k.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field != null)
            {
                return field.IsInitOnly || field.IsLiteral ? null : new ConfiguredMember(field, null);
            }
        }
        // Reached only when no field matched. Inherited properties are found here as well, so the
        // DeclaringType tests are what keep out those declared by Component and Behaviour.
        // CanWrite must be tested before SetMethod is read, as a get-only property has none.
        PropertyInfo? property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (property != null && property.CanWrite && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0
            && property.DeclaringType != typeof(Component) && property.DeclaringType != typeof(Behaviour))
        {
            return new ConfiguredMember(null, property);
        }
        return null;
    }

    /// <summary>
    /// Builds a list of the same runtime type, which needs a constructor taking a capacity, as
    /// List&lt;T&gt; has. Items keep their order.
    /// </summary>
    private static IList CopyList(IList list)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (object? item in list)
        {
            copy.Add(item);
        }
        return copy;
    }
}
