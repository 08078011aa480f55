using Platform;

namespace VTCore.Extensions;

/// <summary>In-place list operations.</summary>
public static class ListExtensions
{
    /// <summary>Shuffles in place with the run's random generator into a single cycle: with two or more entries none stays where it was.</summary>
    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, Engine.Random);

    /// <summary>Sattolo's shuffle with the given generator: every entry moves, and the permutation is one cycle.</summary>
    public static void Shuffle<T>(this IList<T> list, GameRandom random)
    {
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int j = random.Range(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Destroys every present object (or component), last index first, then empties the list.</summary>
    public static void DestroyAllAndClear<T>(this IList<T?> list) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            switch (list[i])
            {
                case SceneObject obj:
                    SceneObject.Destroy(obj);
                    break;
                case Component component:
                    SceneObject.Destroy(component);
                    break;
            }
        }
        list.Clear();
    }
}
