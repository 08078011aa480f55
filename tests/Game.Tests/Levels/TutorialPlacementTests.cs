using Game.Tests.Flow;
using Platform;
using Platform.UI;

namespace Game.Tests.Levels;

/// <summary>The tutorial's hand and hint never hide the medics they teach the player to steer.</summary>
public class TutorialPlacementTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1560)]
    public void TheHandAndHintStayClearOfTheMedicsThroughTheWholeSwing(int width, int height)
    {
        using var game = new FlowGame(beforeLoad: runtime =>
        {
            runtime.Input.ScreenWidth = width;
            runtime.Input.ScreenHeight = height;
        });
        game.WaitForLevel("level01");
        game.Step();
        ScreenRect medics = OnScreen.Of(game.Manager.m_medicsAndStretcher!);
        SceneObject tutorial = game.Manager.m_tutorial!;

        // One swing lasts two seconds; look at every tenth of it.
        for (int i = 0; i < 20; i++)
        {
            foreach (string name in new[] { "TutorialHand", "TutorialHint" })
            {
                ScreenRect part = RectTransform.Of(tutorial.Transform.FindDeep(name)!.SceneObject).ScreenRect;
                Assert.False(part.Overlaps(medics), $"{name} {part} covers the medics {medics} at {width}x{height}, frame {i * 6}");
                Assert.True(part.X >= -0.5f && part.XMax <= width + 0.5f, $"{name} {part} leaves the screen at {width}x{height}");
            }
            game.Step(6);
        }
    }
}
