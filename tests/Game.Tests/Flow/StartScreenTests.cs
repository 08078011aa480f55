/*
 * Checks that the start screen's texts and the sign on the gate agree with the level being played,
 * and that the sign follows the gate as it opens and closes. One test stores a level number before
 * the game loads and reads the texts; the other changes the level's required number during play
 * and runs until the gate has reacted.
 */
using Platform;

namespace Game.Tests.Flow;

public class StartScreenTests
{
    /// <summary>
    /// The stored number counts from 0 while names and titles count from 1, so 4 means level05 and
    /// "Level 5". The first row also covers the singular "patient".
    /// </summary>
    [Theory]
    [InlineData(0, "level01", "Level 1", "Carry 1 patient to the ambulance", "1")]
    [InlineData(4, "level05", "Level 5", "Carry 3 patients to the ambulance", "3")]
    [InlineData(9, "level10", "Level 10", "Carry 6 patients to the ambulance", "6")]
    public void TheStartScreenNamesTheLevelAndWhatItAsksAndTheGateSignShowsTheSameNumber(int stored, string scene, string title, string goal, string sign)
    {
        using var game = new FlowGame(beforeLoad: runtime => runtime.Settings.SetInt(GameManager.LEVEL_KEY, stored));
        game.WaitForLevel(scene);
        game.Step(2);
        StartScreen screen = Assert.IsType<StartScreen>(game.CurrentScreen);
        Assert.Equal(title, screen.m_levelNumberText!.Text);
        Assert.Equal(goal, screen.m_goalText!.Text);
        Gate gate = game.Manager.GetGate()!;
        Assert.Equal(sign, gate.m_numberSprite!.Sprite!.Text);
        Assert.True(gate.m_numberSprite.SceneObject.ActiveInHierarchy);
        Assert.NotNull(gate.SceneObject.Transform.Find("Sign/PatientSymbol"));
    }

    [Fact]
    public void TheGateSignGoesAsTheGateOpensAndComesBackWhenItCloses()
    {
        using var game = new FlowGame();
        game.WaitForLevel("level01");
        game.Tap();
        Gate gate = game.Manager.GetGate()!;
        // The number's parent is the sign as a whole, so the checks below cover everything on it
        // and not just the digit.
        SceneObject sign = gate.m_numberSprite!.SceneObject.Transform.Parent!.SceneObject;
        Level level = game.Manager.CurrentLevel()!;

        // Nothing more to collect: the gate opens, and with it the sign goes.
        level.m_requiredNumberOfRagdolls = 0;
        Assert.True(game.Runtime.RunUntil(() => gate.CurrentState == Gate.GateState.OPEN, 120, FlowGame.FRAME));
        Assert.False(sign.ActiveInHierarchy);

        // Nothing has been delivered, so asking for one patient again is enough to close the gate.
        level.m_requiredNumberOfRagdolls = 1;
        Assert.True(game.Runtime.RunUntil(() => gate.CurrentState == Gate.GateState.CLOSED, 120, FlowGame.FRAME));
        Assert.True(sign.ActiveInHierarchy);
        // Being active is not enough: the sign must also be back at full size, to three decimals.
        Assert.Equal(1f, sign.Transform.LocalScale.X, 3);
        Assert.Equal("1", gate.m_numberSprite.Sprite!.Text);
    }
}
