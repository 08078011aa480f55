using Platform;

namespace VTCore.Extensions;

/// <summary>Component lookups on scene objects.</summary>
public static class SceneObjectExtensions
{
    /// <summary>The object's own component of type <typeparamref name="T"/>, else the first one found going up through its parents; null if none.</summary>
    public static T? GetComponentInSelfOrFirstParent<T>(this SceneObject obj) where T : class
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
