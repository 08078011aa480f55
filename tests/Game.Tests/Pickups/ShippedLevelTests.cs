/*
 * Checks that the levels in the game's levels directory can be completed with what they place.
 * LevelNames gives the theory one scene name per level in the catalog; for each, Placed clones the
 * level's templates and applies its overrides, and All searches the clones and their children. No
 * scene is loaded, so the counts come from the placed data alone.
 */
using Platform;

namespace Game.Tests.Pickups;

public class ShippedLevelTests
{
    public static TheoryData<string> LevelNames()
    {
        // The runner asks for this data before it runs a test body, so it cannot rely on Placed
        // having registered the templates.
        GameTemplates.Register();
        var names = new TheoryData<string>();
        foreach (LevelFile level in LevelCatalog.Load(GameSetup.LevelsDirectory).Levels)
        {
            names.Add(level.SceneName);
        }
        return names;
    }

    /// <summary>The level's objects as placed, with their overrides, outside any scene.</summary>
    private static List<SceneObject> Placed(string sceneName)
    {
        GameTemplates.Register();
        LevelFile level = LevelCatalog.Load(GameSetup.LevelsDirectory).Levels.Single(l => l.SceneName == sceneName);
        var objects = new List<SceneObject>();
        foreach (LevelPlacement placement in level.Placements)
        {
            SceneObject copy = ObjectCloner.Clone(placement.Template);
            foreach ((int index, ConfiguredMember member, object? value) in placement.Overrides)
            {
                member.SetValue(copy.Components[index], value);
            }
            objects.Add(copy);
        }
        return objects;
    }

    private static List<T> All<T>(List<SceneObject> objects) where T : class =>
        [.. objects.SelectMany(o => o.GetComponentsInChildren<T>(true))];

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void EveryLevelCanBeCompletedWithWhatItPlaces(string sceneName)
    {
        List<SceneObject> objects = Placed(sceneName);
        Level level = Assert.Single(All<Level>(objects));
        Assert.Single(All<MedicSpawnPoint>(objects));
        Assert.Single(All<Gate>(objects));
        Ambulance ambulance = Assert.Single(All<Ambulance>(objects));
        Assert.NotNull(ambulance.GetComponentInChildren<DeliveryZone>(true)!.m_bin);

        int required = level.RequiredNumberOfRagdolls();
        // Treasure does not count towards the requirement: three patients and two treasures allow
        // at most three.
        int ragdolls = All<Pickupable>(objects).Count(p => !p.IsTreasure());
        // The gate opens only when the stretcher carries the required ragdolls at once.
        Assert.InRange(required, 1, Math.Min(ragdolls, MedicsTemplate.ATTACH_POINT_COUNT));
    }
}
