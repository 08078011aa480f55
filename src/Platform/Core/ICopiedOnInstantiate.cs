namespace Platform;

/// <summary>
/// A configured value that needs more than a shallow copy when its template is instantiated.
/// </summary>
public interface ICopiedOnInstantiate
{
    /// <summary>The copy for an instance; <paramref name="remap"/> turns a reference to an object or component of the template into the copy's counterpart and returns anything else unchanged. Called once per instantiation, before any hook of the copy runs.</summary>
    object CopyFor(Func<object?, object?> remap);
}
