/*
 * Starts the game at several screen sizes and levels and checks that three start-screen parts
 * overlap neither the medics nor the ambulance on screen. Cases supplies the combinations, and the
 * test runs a new game for each. Both kinds of rectangle are read after the same step, so they
 * describe one frame.
 */
using Game.Tests.Flow;
using Platform;
using Platform.UI;

namespace Game.Tests.Levels;

/// <summary>The start screen's card and hints leave the road's two ends in sight: the medics and the ambulance they carry to.</summary>
public class StartScreenPlacementTests
{
    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach ((int width, int height) in new[] { (540, 960), (1080, 1920), (720, 1560) })
        {
            // The shortest level, where the ambulance stands nearest and largest, and longer ones.
            foreach (int level in new[] { 0, 4, 29 })
            {
                // Levels are stored counting from zero, so 0, 4 and 29 are levels 1, 5 and 30;
                // with three screen sizes that makes nine cases.
                data.Add(width, height, level);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLevelCardStarsAndHintCoverNeitherTheMedicsNorTheAmbulance(int width, int height, int level)
    {
        using var game = new FlowGame(beforeLoad: runtime =>
        {
            runtime.Input.ScreenWidth = width;
            runtime.Input.ScreenHeight = height;
            runtime.Settings.SetInt(GameManager.LEVEL_KEY, level);
        });
        // Both scene objects must exist before they are measured, because the lines below
        // dereference them with the null-forgiving operator.
        Assert.True(game.RunUntil(() => game.CurrentScreen is StartScreen && game.Manager.m_ambulance != null && game.Manager.m_medicsAndStretcher != null, 20));
        game.Step();
        var seen = new (string Name, ScreenRect Rect)[]
        {
            ("the medics", OnScreen.Of(game.Manager.m_medicsAndStretcher!)),
            ("the ambulance", OnScreen.Of(game.Manager.m_ambulance!.SceneObject)),
        };
        Transform screen = game.CurrentScreen!.Transform;
        foreach (string name in new[] { "LevelCard", "LevelStars", "TapToStartHint" })
        {
            ScreenRect part = RectTransform.Of(screen.FindDeep(name)!.SceneObject).ScreenRect;
            foreach ((string what, ScreenRect rect) in seen)
            {
                Assert.False(part.Overlaps(rect), $"{name} {part} covers {what} {rect} at {width}x{height} on level {level + 1}");
            }
        }
    }
}
