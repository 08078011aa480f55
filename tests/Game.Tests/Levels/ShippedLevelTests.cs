/*
 * Loads the shipped levels in the real game and checks that each can be played, that they grow
 * harder in small steps, and that play past the last one goes round. `ShippedNames` sorts the file
 * names, and the position in that order is the number stored under `LEVEL_KEY`, so a test picks a
 * level by index and then waits for its name. Once a level is loaded, `Components` and `HasWall`
 * search its scene for pickups, hazards and side walls.
 */
using System.Numerics;
using Game.Tests.Flow;
using Platform;
using Platform.Physics;

namespace Game.Tests.Levels;

public class ShippedLevelTests
{
    /// <summary>
    /// Pairs each index with its name, so a level that loads under the wrong number fails as well.
    /// </summary>
    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        string[] names = ShippedNames();
        for (int i = 0; i < names.Length; i++)
        {
            data.Add(i, names[i]);
        }
        return data;
    }

    /// <summary>
    /// Ordinal order compares character by character, so the digits need leading zeros: `level02`
    /// comes before `level10`, but `level2` would come after it.
    /// </summary>
    private static string[] ShippedNames() =>
        [.. Directory.GetFiles(GameSetup.LevelsDirectory, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelLoadsInTheMainSceneWithItsRoadFromSpawnThroughTheGateToTheAmbulance(int index, string name)
    {
        using var game = new FlowGame(beforeLoad: runtime => runtime.Settings.SetInt(GameManager.LEVEL_KEY, index));
        game.WaitForLevel(name);
        game.Step(2);
        GameManager manager = game.Manager;
        Scene scene = manager.CurrentLevel()!.SceneObject.Scene!;

        Transform spawn = manager.m_medicSpawnPoint!;
        Gate gate = manager.GetGate()!;
        Ambulance ambulance = manager.m_ambulance!;
        Assert.NotNull(gate);
        Assert.NotNull(ambulance);
        Assert.Same(scene, gate.SceneObject.Scene);
        Assert.Same(scene, ambulance.SceneObject.Scene);
        Assert.Same(scene, spawn.SceneObject.Scene);
        Assert.NotNull(manager.m_medicsAndStretcher);

        // Along the road from the spawn point to the ambulance, the gate comes in between and spans the road.
        Vector3 road = ambulance.Transform.Position - spawn.Position;
        // The dot product with the unit road direction gives the gate's distance along the road.
        // With the spawn point at z -12, the gate at 3 and the ambulance at 14, it is 15 and must
        // lie between 1 and 25.
        float along = Vector3.Dot(gate.Transform.Position - spawn.Position, Vector3.Normalize(road));
        Assert.InRange(along, 1f, road.Length() - 1f);
        // The cross product of up and the road direction points sideways, so the next check keeps
        // the gate within 0.5 of the road's middle line.
        Vector3 across = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(road));
        Assert.InRange(MathF.Abs(Vector3.Dot(gate.Transform.Position - spawn.Position, across)), 0f, 0.5f);

        // The gate opens only for carried patients, so a level needs at least as many as it asks for.
        List<Pickupable> pickups = Components<Pickupable>(scene);
        int required = manager.CurrentLevel()!.RequiredNumberOfRagdolls();
        // Chests are pickups as well, but they do not count towards the patients asked for.
        Assert.True(pickups.Count(p => !p.IsTreasure()) >= required, $"{name} asks for {required} patients");
        // Chests take places on the stretcher too: with every chest aboard there must still be room for the patients the gate wants.
        int places = manager.Stretcher!.m_attachPoints.Length;
        // With 6 places and 2 chests, for example, a level may ask for 4 patients at most.
        Assert.True(pickups.Count(p => p.IsTreasure()) + required <= places, $"{name}: its chests and {required} patients do not fit on {places} places");
        foreach (Pickupable pickup in pickups)
        {
            // Measured like the gate's distance and compared with it; chests have to lie before
            // the gate too.
            float at = Vector3.Dot(pickup.Transform.Position - spawn.Position, Vector3.Normalize(road));
            Assert.True(at > 0f && at < along, $"{name}: {pickup.SceneObject.Name} at {pickup.Transform.Position} is not between the spawn point and the gate");
        }

        // Walls on both sides run the whole way from behind the spawn point to past the ambulance.
        float from = MathF.Min(spawn.Position.Z, ambulance.Transform.Position.Z);
        float to = MathF.Max(spawn.Position.Z, ambulance.Transform.Position.Z);
        Assert.True(HasWall(scene, left: true, from, to), $"{name} has no wall along the left");
        Assert.True(HasWall(scene, left: false, from, to), $"{name} has no wall along the right");
    }

    [Fact]
    public void LevelsStartWithOnePatientAndGrowGentlyToSix()
    {
        string[] names = ShippedNames();
        Assert.True(names.Length >= 10, $"{names.Length} levels");
        var required = new List<int>();
        var hazards = new List<int>();
        foreach (string name in names)
        {
            // The count of levels already measured serves as the index of the next. The setting is
            // written while the game is built, before the `Add` below: on the third pass the count
            // is 2, which opens the third level.
            using var game = new FlowGame(beforeLoad: runtime => runtime.Settings.SetInt(GameManager.LEVEL_KEY, required.Count));
            game.WaitForLevel(name);
            Scene scene = game.Manager.CurrentLevel()!.SceneObject.Scene!;
            required.Add(game.Manager.CurrentLevel()!.RequiredNumberOfRagdolls());
            // Adds the colliders on the hazard layer to the ball cannons, which are counted by
            // their component.
            hazards.Add(Components<Collider>(scene).Count(c => c.SceneObject.Layer == PhysicsLayers.NameToLayer("Hazard"))
                + Components<BallCannon>(scene).Count);
        }
        Assert.Equal(1, required[0]);
        Assert.Equal(6, required[^1]);
        // One more patient at most from one level to the next; a level with a new idea may ask for fewer.
        for (int i = 1; i < required.Count; i++)
        {
            // Only growth is limited: 4 after 3 passes and 5 after 3 fails, while any drop is
            // allowed.
            Assert.True(required[i] - required[i - 1] <= 1, $"{names[i]} asks for {required[i]} patients after {required[i - 1]}");
        }
        // The first levels teach steering alone; every later one has something to dodge.
        Assert.Equal(0, hazards[0]);
        // Only the second half is checked: of 30 levels, those from the sixteenth on.
        Assert.All(hazards.Skip(names.Length / 2), h => Assert.True(h > 0));
    }

    /// <summary>
    /// The rows cover both ends of a round of twenty. Stored level 30 is the first past the end and
    /// leads to `level11`, 49 reaches `level30`, and 50 starts over at `level11`. Level 65 is 15
    /// into its round and gives `level26`. The first ten levels do not come back.
    /// </summary>
    [Theory]
    [InlineData(30, "level11")]
    [InlineData(49, "level30")]
    [InlineData(50, "level11")]
    [InlineData(65, "level26")]
    public void PastTheLastLevelTheGameGoesRoundTheLaterLevels(int storedLevel, string expected)
    {
        // The expected names hold only for 30 levels, so a changed number fails here first.
        Assert.Equal(30, ShippedNames().Length);
        using var game = new FlowGame(beforeLoad: runtime => runtime.Settings.SetInt(GameManager.LEVEL_KEY, storedLevel));

        game.WaitForLevel(expected);

        // The number itself is not wrapped; only the choice of level is.
        Assert.Equal(storedLevel, game.Manager.CurrentLevelNumber());
    }

    /// <summary>
    /// Collects from all roots of the scene into one list, inactive objects included, so parts that
    /// are switched off at load are counted too.
    /// </summary>
    private static List<T> Components<T>(Scene scene) where T : class
    {
        var found = new List<T>();
        foreach (SceneObject root in scene.RootObjects)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
        }
        return found;
    }

    /// <summary>
    /// One wall must cover the whole stretch alone; two shorter ones end to end do not pass.
    /// </summary>
    private static bool HasWall(Scene scene, bool left, float fromZ, float toZ)
    {
        foreach (SceneObject root in scene.RootObjects)
        {
            // Accepts only root objects named `Wall` with a solid box and no rigid body. The
            // pattern also rejects an object without a box collider, as null does not match it.
            if (root.GetComponent<BoxCollider>() is not { IsTrigger: false } || root.GetComponent<RigidBody>() != null || root.Name != "Wall")
            {
                continue;
            }
            Vector3 centre = root.Transform.Position;
            Vector3 size = root.Transform.LocalScale;
            bool side = left ? centre.X < -5f : centre.X > 5f;
            // Half the length either side of the centre gives the ends: a wall centred at z 1 and
            // 30 long runs from -14 to 16 and covers -12 to 14. Lower than 0.9 does not count as a
            // wall.
            if (side && centre.Z - size.Z * 0.5f <= fromZ && centre.Z + size.Z * 0.5f >= toZ && size.Y >= 0.9f)
            {
                return true;
            }
        }
        return false;
    }
}
