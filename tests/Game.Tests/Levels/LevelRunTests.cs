using System.Numerics;
using Game.Tests.Flow;
using Platform;

namespace Game.Tests.Levels;

/// <summary>A plain steering run through every shipped level: head for the nearest waiting patient, then for the ambulance.</summary>
public class LevelRunTests
{
    private const int MAX_FRAMES = 3 * 60 * 60;

    [Theory]
    [MemberData(nameof(ShippedLevelTests.Levels), MemberType = typeof(ShippedLevelTests))]
    public void A_simple_steering_run_finishes_the_level_within_three_minutes(int index, string name)
    {
        using var game = new FlowGame(beforeLoad: runtime => runtime.Settings.SetInt(GameManager.LEVEL_KEY, index));
        game.WaitForLevel(name);
        game.Step();
        bool completed = false;
        void OnComplete() => completed = true;
        GameplayEvents.LevelComplete += OnComplete;
        try
        {
            Scene scene = game.Manager.CurrentLevel()!.SceneObject.Scene!;
            var pickups = new List<Pickupable>();
            foreach (SceneObject root in scene.RootObjects)
            {
                root.GetComponentsInChildren(pickups);
            }
            Vector2 centre = new(game.Runtime.Input.ScreenWidth / 2f, game.Runtime.Input.ScreenHeight / 2f);
            game.Pointer.Position = centre;
            game.Tap();
            game.Pointer.Held = true;
            game.Step();
            Stretcher stretcher = game.Manager.Stretcher!;
            Vector3 ambulance = game.Manager.m_ambulance!.Transform.Position;
            int required = game.Manager.CurrentLevel()!.RequiredNumberOfRagdolls();
            int frames = 0;
            float widest = 0f;
            while (!completed && frames < MAX_FRAMES)
            {
                Vector3 at = stretcher.Transform.Position;
                widest = MathF.Max(widest, MathF.Abs(at.X));
                Vector3 target = ambulance + new Vector3(0f, 0f, -3f);
                if (stretcher.NumberOfCarriedRagdolls() < required)
                {
                    float best = float.MaxValue;
                    foreach (Pickupable p in pickups)
                    {
                        if (p.IsDestroyed || p.IsTreasure() || p.CurrentState != Pickupable.State.ON_GROUND)
                        {
                            continue;
                        }
                        // A knocked-off patient lies where its body fell, not where the level put it.
                        Vector3 lying = p.m_triggerCollider?.Transform.Position ?? p.Transform.Position;
                        float d = Vector3.DistanceSquared(lying, at);
                        if (d < best)
                        {
                            best = d;
                            target = lying;
                        }
                    }
                }
                Vector3 to = target - at;
                var drag = new Vector2(to.X, to.Z);
                game.Pointer.Position = centre + (drag.LengthSquared() > 0.01f ? Vector2.Normalize(drag) * 150f : Vector2.Zero);
                game.Step();
                frames++;
                if (frames % 1200 == 0 && Environment.GetEnvironmentVariable("LEVEL_RUN_TRACE") != null)
                {
                    Console.WriteLine($"{name} {frames / 60}s at {at} target {target} carried {stretcher.NumberOfCarriedRagdolls()} gate {game.Manager.GetGate()!.CurrentState} "
                        + string.Join(" ", pickups.Where(p => !p.IsDestroyed).Select(p => $"{p.CurrentState}@{p.m_triggerCollider!.Transform.Position.X:0.0},{p.m_triggerCollider.Transform.Position.Z:0.0}")));
                }
            }
            Assert.True(completed, $"{name}: not finished after {frames / 60} s; carried {stretcher.NumberOfCarriedRagdolls()}, delivered {game.Manager.m_numberOfDeliveredRagdolls}, stretcher at {stretcher.Transform.Position}");
            if (Environment.GetEnvironmentVariable("LEVEL_RUN_TRACE") != null)
            {
                Console.WriteLine($"{name} finished in {frames / 60f:0.0} s");
            }
            Assert.True(frames < 90 * 60, $"{name} took {frames / 60} s");
            // The walls kept the medics on the road, however hard they were knocked.
            Assert.InRange(widest, 0f, 6.5f);
        }
        finally
        {
            GameplayEvents.LevelComplete -= OnComplete;
        }
    }
}
