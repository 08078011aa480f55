/*
 * Lets the bot play each shipped level to its end and watches every frame for a stretcher off the
 * road or a pickup left where it cannot be reached. `LevelsAndSeeds` supplies the level index and
 * seed; the callback given to `Run` gathers the widest sideways position and the longest
 * unreachable spell in captured locals. These are judged only after the run, together with whether
 * the level was completed.
 */
using Game.Tests.Autoplay;
using Platform;

namespace Game.Tests.Levels;

/// <summary>The bot plays each shipped level with a seed of its own; the level's walls and reset volumes keep everything in play.</summary>
public class LevelRunTests
{
    private const float ROAD_HALF_WIDTH = 6.5f;
    /// <summary>
    /// A pickup may leave the reachable area for a while, as long as it is back before this many
    /// seconds have passed.
    /// </summary>
    private const float OUT_OF_REACH_SECONDS = 4f;

    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        for (int level = 0; level < GameSetup.ShippedLevelCount(); level++)
        {
            // Each seed in this list adds one full run per level.
            foreach (int seed in (ReadOnlySpan<int>)[11])
            {
                data.Add(level, seed);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void TheBotFinishesAndNeitherTheMedicsNorAPatientEverEndUpOutOfReach(int index, int seed)
    {
        using var game = new AutoPlayGame(index, seed);
        float widest = 0f;
        float strandedFor = 0f, longestStranded = 0f;
        string stranded = "";
        var pickups = new List<Pickupable>();
        game.Run(afterFrame: _ =>
        {
            GameManager? manager = GameManager.Instance;
            if (manager?.Stretcher is not Stretcher stretcher || manager.CurrentLevel() is not Level level || level.IsDestroyed)
            {
                // Frames without a stretcher or a live level are skipped, and the running time is
                // then neither raised nor reset.
                return;
            }
            widest = MathF.Max(widest, MathF.Abs(stretcher.Transform.Position.X));
            // The loop below fills one list from several roots, so it must be emptied first or
            // pickups would pile up from frame to frame.
            pickups.Clear();
            foreach (SceneObject root in level.SceneObject.Scene!.RootObjects)
            {
                root.GetComponentsInChildren(pickups);
            }
            // A patient lying beyond a wall or on top of one cannot be reached; while the gate is shut it must come back.
            bool any = false;
            foreach (Pickupable p in pickups)
            {
                Platform.Physics.Collider? sensor = p.m_triggerCollider;
                // Only a live pickup lying on the ground behind a closed gate counts. A missing
                // gate gives null, which is not true, so it is treated like an open one.
                if (sensor == null || p.IsDestroyed || p.CurrentState != Pickupable.State.ON_GROUND || manager.GetGate()?.GateIsClosed() != true)
                {
                    continue;
                }
                System.Numerics.Vector3 at = sensor.Transform.Position;
                if (MathF.Abs(at.X) > ROAD_HALF_WIDTH || at.Y > 2f)
                {
                    any = true;
                    stranded = $"{p.SceneObject.Name} at {at}";
                }
            }
            // One timer serves all pickups: if one is out of reach for 2 s and another takes over
            // without a gap for 2 s more, the spell is 4 s. A single frame with none out of reach
            // sets it back to 0.
            strandedFor = any ? strandedFor + AutoPlayGame.FRAME : 0f;
            longestStranded = MathF.Max(longestStranded, strandedFor);
        });

        AutoPlayLevel played = Assert.Single(game.Session.Player.Levels);
        Assert.True(played.Completed, $"level {index + 1}, seed {seed}: {played.Deliveries} delivered, {played.Falls} falls");
        Assert.InRange(widest, 0f, ROAD_HALF_WIDTH);
        Assert.True(longestStranded < OUT_OF_REACH_SECONDS, $"{stranded} stayed out of reach for {longestStranded:0.0} s");
    }
}
