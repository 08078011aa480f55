using Platform;
using VTCore.Extensions;

namespace VTGameplay;

/// <summary>
/// Names for computer players, handed out in table order; <see cref="ShuffleList"/> is the only source
/// of randomness. Both tables share one index.
/// </summary>
public static class RandomAINameManager
{
    internal static IReadOnlyList<string> NameList => Tables.m_nameList;

    internal static IReadOnlyList<string> NameListRestricted => Tables.m_nameListRestricted;

    /// <summary>The shared position in the tables.</summary>
    internal static int CurrentIndex
    {
        get => Tables.m_currentIndex;
        set => Tables.m_currentIndex = value;
    }

    // Each run shuffles its own copy of the tables, so one game's order never leaks into another's.
    private static State Tables => Engine.Runtime.Services.Get<State>();

    /// <summary>Seeds the run's generator when <paramref name="newSeed"/> is positive, then reorders both tables in place. The index is kept.</summary>
    public static void ShuffleList(int newSeed)
    {
        GameRandom random = Engine.Random;
        if (newSeed > 0)
        {
            random.InitState(newSeed);
        }
        State tables = Tables;
        tables.m_nameList.Shuffle(random);
        tables.m_nameListRestricted.Shuffle(random);
    }

    public static string GetRandomName() => Next(Tables, Tables.m_nameList);

    /// <summary>Like <see cref="GetRandomName"/> over the Latin-script names only.</summary>
    public static string GetRandomNameRestricted() => Next(Tables, Tables.m_nameListRestricted);

    private static string Next(State tables, string[] list)
    {
        if (tables.m_currentIndex >= list.Length || tables.m_currentIndex < 0)
        {
            tables.m_currentIndex = 0;
        }
        string name = list[tables.m_currentIndex];
        tables.m_currentIndex = (tables.m_currentIndex + 1) % list.Length;
        return name;
    }

    private sealed class State
    {
        public readonly string[] m_nameList = RandomAINameNames.BuildFull();
        public readonly string[] m_nameListRestricted = RandomAINameNames.BuildRestricted();
        public int m_currentIndex;
    }
}
