using Platform;
using VTCore.Extensions;

namespace VTGameplay;

/// <summary>
/// Names for computer players, handed out in table order; <see cref="ShuffleList"/> is the only source
/// of randomness. Both tables share one index.
/// </summary>
public static class RandomAINameManager
{
    private static readonly string[] s_nameList = RandomAINameNames.BuildFull();
    private static readonly string[] s_nameListRestricted = RandomAINameNames.BuildRestricted();
    private static int s_currentIndex;

    internal static IReadOnlyList<string> NameList => s_nameList;

    internal static IReadOnlyList<string> NameListRestricted => s_nameListRestricted;

    /// <summary>The shared position in the tables.</summary>
    internal static int CurrentIndex
    {
        get => s_currentIndex;
        set => s_currentIndex = value;
    }

    /// <summary>Seeds the run's generator when <paramref name="newSeed"/> is positive, then reorders both tables in place. The index is kept.</summary>
    public static void ShuffleList(int newSeed)
    {
        GameRandom random = Engine.Random;
        if (newSeed > 0)
        {
            random.InitState(newSeed);
        }
        s_nameList.Shuffle(random);
        s_nameListRestricted.Shuffle(random);
    }

    public static string GetRandomName()
    {
        if (s_currentIndex >= s_nameList.Length || s_currentIndex < 0)
        {
            s_currentIndex = 0;
        }
        string name = s_nameList[s_currentIndex];
        s_currentIndex = (s_currentIndex + 1) % s_nameList.Length;
        return name;
    }

    /// <summary>Like <see cref="GetRandomName"/> over the Latin-script names only.</summary>
    public static string GetRandomNameRestricted()
    {
        if (s_currentIndex >= s_nameListRestricted.Length || s_currentIndex < 0)
        {
            s_currentIndex = 0;
        }
        string name = s_nameListRestricted[s_currentIndex];
        s_currentIndex = (s_currentIndex + 1) % s_nameListRestricted.Length;
        return name;
    }
}
