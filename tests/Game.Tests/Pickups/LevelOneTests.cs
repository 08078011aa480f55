/*
 * Plays level01 from the opening tap to completion through pointer input alone, with no object
 * moved by hand. The constructor starts the game, subscribes to the completion event and waits for
 * the level to load; the test then steers and checks each stage in turn: pickup, gate, delivery
 * and saved progress. Completions reach the test through m_completions, which the event handler
 * fills while frames run.
 */
using System.Numerics;
using Game.Tests.Flow;
using Platform;

namespace Game.Tests.Pickups;

public class LevelOneTests : IDisposable
{
    private readonly FlowGame m_game;
    private readonly List<float> m_completions = [];

    public LevelOneTests()
    {
        m_game = new FlowGame();
        GameplayEvents.LevelComplete += OnLevelComplete;
        m_game.WaitForLevel("level01");
        m_game.Step();
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and go on
        // recording completions raised by later tests.
        GameplayEvents.LevelComplete -= OnLevelComplete;
        m_game.Dispose();
    }

    private void OnLevelComplete() => m_completions.Add((float)m_game.Runtime.Time.Time);

    private Vector2 Centre => new(m_game.Runtime.Input.ScreenWidth / 2f, m_game.Runtime.Input.ScreenHeight / 2f);

    [Fact]
    public void SteeringStraightAheadCollectsThePatientPassesTheGateAndCompletesTheLevel()
    {
        Pickupable patient = m_game.Runtime.FindFirst<Pickupable>()!;
        Gate gate = m_game.Manager.GetGate()!;
        Stretcher stretcher = m_game.Manager.Stretcher!;
        Assert.NotNull(patient);
        Assert.Equal(Gate.GateState.CLOSED, gate.CurrentState);
        Assert.Equal("1", gate.m_numberSprite!.Sprite!.Text);

        m_game.Pointer.Position = Centre;
        m_game.Tap();
        Assert.True(m_game.Manager.GameIsPlaying());

        // Press and drag up the screen: the medics walk straight ahead.
        m_game.Pointer.Held = true;
        // A frame passes between press and move, so the press is seen at the centre and the 200
        // units count as a drag.
        m_game.Step();
        m_game.Pointer.Position = Centre + new Vector2(0f, 200f);
        // The limit is a number of frames, unlike PickupWorld.RunUntil, which takes seconds.
        Assert.True(m_game.Runtime.RunUntil(() => stretcher.NumberOfCarriedRagdolls() == 1, 240), "the patient was not collected");
        Assert.Equal(Pickupable.State.ON_STRETCHER, patient.CurrentState);
        m_game.Step(20);
        // Lying on the moving stretcher, the patient's limbs hang from the chest above the ground.
        foreach (Platform.Physics.RigidBody b in patient.m_rigidBodies)
        {
            Assert.True(b.Transform.Position.Y > 0.1f, $"{b.Name} drags on the ground");
            Assert.True(Vector3.Distance(b.Transform.Position, patient.m_attachObject!.Transform.Position) < 1.3f, $"{b.Name} came loose");
        }
        Assert.True(m_game.Runtime.RunUntil(() => gate.CurrentState == Gate.GateState.OPEN, 120), $"gate {gate.CurrentState}");

        Assert.True(m_game.Runtime.RunUntil(() => m_completions.Count > 0, 600),
            $"no completion: stretcher at {stretcher.Transform.Position}, patient {patient.CurrentState}, delivered {m_game.Manager.m_numberOfDeliveredRagdolls}");
        // Held down until completion, so the one drag has to carry the medics through pickup, gate
        // and delivery.
        m_game.Pointer.Held = false;

        Assert.Single(m_completions);
        Assert.Equal(Gate.GateState.LOCKED_OPEN, gate.CurrentState);
        Assert.Equal(1, m_game.Manager.m_numberOfDeliveredRagdolls);
        // The fallback is 0, so reading 1 shows that progress was really stored.
        Assert.Equal(1, m_game.Runtime.Settings.GetInt(GameManager.LEVEL_KEY, 0));
        Assert.True(Log.Captured.Contains("Delivery"));
    }
}
