namespace Platform;

/// <summary>
/// A configured value that needs more than a shallow copy when its template is instantiated.
/// <paramref name="remap"/> turns a reference to an object or component of the template into the
/// copy's counterpart and returns anything else unchanged.
/// </summary>
public interface ICopiedOnInstantiate
{
    object CopyFor(Func<object?, object?> remap);
}
