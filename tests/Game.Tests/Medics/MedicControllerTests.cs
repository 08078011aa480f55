/*
 * Plays the real game through a scripted pointer and checks the target velocity that the pointer
 * gives the medics. The tests start play, press and hold, move the pointer by fractions of the
 * screen height, and step one frame so the controller reads the new position. Press sets the
 * anchor for the drag, so it has to come before the moves. The rest covers what the drag depends
 * on: the camera's heading, presses that begin on a button, pausing and the game state. AssertNear
 * is the shared comparison with a tolerance.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Medics;

public class MedicControllerTests
{
    /// <summary>
    /// Length of the target at full strength; the expected vectors are this speed along one ground
    /// axis.
    /// </summary>
    private const float SPEED = 5f;

    /// <summary>
    /// Press at the screen centre, then move the finger to each point in turn (screen-height units,
    /// y up), one frame each; the steered medic's target after the last move, and where the anchor ended.
    /// </summary>
    public static TheoryData<string, float[], Vector3, Vector2> Drags => new()
    {
        { "inside the dead zone", [0.02f, 0f], Vector3.Zero, Vector2.Zero },
        { "half strength up", [0f, 0.0454f], new Vector3(0f, 0f, 2.4985f), Vector2.Zero },
        { "full strength right, anchor stays", [0.09f, 0f], new Vector3(SPEED, 0f, 0f), Vector2.Zero },
        { "beyond the drag radius the anchor trails", [0.2f, 0f], new Vector3(SPEED, 0f, 0f), new Vector2(0.2f - MedicController.DRAG_RADIUS, 0f) },
        { "back left after trailing is full speed left", [0.2f, 0f, 0f, 0f], new Vector3(-SPEED, 0f, 0f), new Vector2(0.2f - MedicController.DRAG_RADIUS, 0f) },
        { "down is towards the camera", [0f, -0.1f], new Vector3(0f, 0f, -SPEED), Vector2.Zero },
    };

    /// <summary>
    /// Both the moves and the anchor offset are in screen heights from the press point. In the
    /// trailing row the finger goes to 0.2 and drags the anchor to 0.2 minus the drag radius; when
    /// it returns to the press point it is left of that anchor, so the target is full speed left
    /// although the finger is back where it began.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void TheDragIsAVirtualJoypadAroundThePressPoint(string name, float[] moves, Vector3 expected, Vector2 anchorOffset)
    {
        // The name only labels the row in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        using var game = new MedicsGame();
        game.StartPlay();
        MedicController controller = game.Front.GetComponentInParent<MedicController>()!;
        Vector2 press = Press(game);
        float h = game.ScreenHeight;
        // The array holds x and y alternately, so each pass takes two values and runs one frame.
        // Intermediate points matter, because the anchor can move at each of them.
        for (int i = 0; i < moves.Length; i += 2)
        {
            game.Pointer.Position = press + new Vector2(moves[i], moves[i + 1]) * h;
            game.Step();
        }
        AssertNear(expected, game.Front.TargetVelocity, 2e-3f);
        // The anchor is compared without a tolerance, so a row with a zero offset proves it did
        // not move at all.
        Assert.Equal(press + anchorOffset * h, new Vector2(controller.DownPosition.X, controller.DownPosition.Y));
    }

    /// <summary>
    /// A yaw of 90 degrees turns the camera's ground forward from +Z to +X and its right from +X to
    /// -Z. The 30 degree pitch must not shorten the target or give it a height: up still means (5,
    /// 0, 0).
    /// </summary>
    [Fact]
    public void WithTheCameraTurnedNinetyDegreesUpIsPlusXAndRightIsMinusZ()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        MedicController controller = game.Front.GetComponentInParent<MedicController>()!;
        var turned = new SceneObject("TurnedCamera");
        turned.AddComponent<Camera>();
        turned.Transform.Rotation = MathUtil.Euler(30f, 90f, 0f);
        game.Runtime.Scenes.ActiveScene.Add(turned);
        // Replaces the camera the controller steers by, before the press, so the whole drag is
        // read against the turned one.
        controller.m_camera = turned.GetComponent<Camera>();

        Vector2 press = Press(game);
        game.Pointer.Position = press + new Vector2(0f, 0.1f) * game.ScreenHeight;
        game.Step();
        AssertNear(new Vector3(SPEED, 0f, 0f), game.Front.TargetVelocity, 1e-3f);
        game.Pointer.Position = press + new Vector2(0.1f, 0f) * game.ScreenHeight;
        game.Step();
        // Moved 0.14 from the anchor diagonally first, so the anchor trailed; right is still right.
        Assert.True(game.Front.TargetVelocity.Z < -4f, $"{game.Front.TargetVelocity}");
    }

    [Fact]
    public void APressThatStartsOnTheBannerNeverSteersButTheNextOneDoes()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        // The button carries the controller's banner name and sits low on the canvas, away from
        // the screen centre that the second press uses.
        Button banner = UiBuilder.Button(MedicController.BANNER_PLACEHOLDER_NAME, game.Manager.m_canvas!.Transform,
            new Vector2(0.5f, 0.1f), Vector2.Zero, "Ad", () => { });
        game.Step();
        // The layout has to be up to date before the button's screen rectangle is read, or the
        // press could miss it.
        game.Runtime.UI.UpdateLayout();
        Vector2 onBanner = RectTransform.Of(banner.SceneObject).ScreenRect.Center;

        game.Pointer.Position = onBanner;
        game.Pointer.Held = true;
        game.Step();
        // Shows that the press really landed on the banner; without this the zero targets below
        // could have another cause.
        Assert.Equal(MedicController.BANNER_PLACEHOLDER_NAME, EventSystem.Current!.CurrentSelectedObject?.Name);
        // Ten moves of 0.02 carry the finger to 0.2 screen heights, far beyond full strength, so
        // leaving the banner during the same press must not start the steering.
        for (int i = 1; i <= 10; i++)
        {
            game.Pointer.Position = onBanner + new Vector2(0f, 0.02f * i * game.ScreenHeight);
            game.Step();
            Assert.Equal(Vector3.Zero, game.Front.TargetVelocity);
        }
        // One frame with the pointer up ends the banner press, so that the next hold counts as a
        // new one.
        game.Pointer.Held = false;
        game.Step();

        Vector2 press = Press(game);
        game.Pointer.Position = press + new Vector2(0f, 0.1f * game.ScreenHeight);
        game.Step();
        // The camera has turned a little after the medics.
        AssertNear(new Vector3(0f, 0f, SPEED), game.Front.TargetVelocity, 1e-2f);
    }

    [Fact]
    public void NoSteeringWhileNotPlayingOrPausedButTheHeldPressResumes()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        Vector2 press = Press(game);
        // Moved but not yet stepped: the game is paused before any frame reads this drag, so the
        // target is still zero when the pause begins.
        game.Pointer.Position = press + new Vector2(0f, 0.1f * game.ScreenHeight);

        GameplayEvents.SendGamePausedEvent(true);
        for (int i = 0; i < 5; i++)
        {
            game.Step();
            Assert.Equal(Vector3.Zero, game.Front.TargetVelocity);
        }
        // The pointer is still held and has not moved, so a single frame after the pause must
        // bring back full speed from the same anchor, without a new press.
        GameplayEvents.SendGamePausedEvent(false);
        game.Step();
        AssertNear(new Vector3(0f, 0f, SPEED), game.Front.TargetVelocity, 1e-2f);

        // The same check for the game state: leaving play zeroes the target in every frame, and
        // returning to play picks up the held press at once.
        game.Manager.GameState = GameStateType.START_SCREEN;
        for (int i = 0; i < 5; i++)
        {
            game.Step();
            Assert.Equal(Vector3.Zero, game.Front.TargetVelocity);
        }
        game.Manager.GameState = GameStateType.IN_GAME;
        game.Step();
        AssertNear(new Vector3(0f, 0f, SPEED), game.Front.TargetVelocity, 1e-2f);
    }

    [Fact]
    public void APressAndReleaseInOneFrameLeavesNoPress()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        MedicController controller = game.Front.GetComponentInParent<MedicController>()!;
        // The pointer is down for exactly one frame and up in the next; Pressing has to follow
        // both changes within their own frame.
        game.Pointer.Held = true;
        game.Step();
        Assert.True(controller.Pressing);
        game.Pointer.Held = false;
        game.Step();
        Assert.False(controller.Pressing);
    }

    [Fact]
    public void BothControllersGiveTheSameTargetAndTheGroundArrowsPointAlongIt()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        Vector2 press = Press(game);
        game.Pointer.Position = press + new Vector2(0.1f, 0f) * game.ScreenHeight;
        game.Step();
        // Exact equality: both pawns must get the same vector, not two separately rounded ones.
        Assert.Equal(game.Front.TargetVelocity, game.Back.TargetVelocity);
        foreach (MedicPawn pawn in (MedicPawn[])[game.Front, game.Back])
        {
            // The arrow's tip is its local -X axis. Steering right gives a target along +X, so the
            // tip turned into world space must be +X.
            Vector3 arrowTip = pawn.m_groundArrow!.TransformDirection(-Vector3.UnitX);
            AssertNear(Vector3.UnitX, arrowTip, 1e-3f);
        }
    }

    /// <summary>Presses at the screen centre (no UI there in play) and holds.</summary>
    private static Vector2 Press(MedicsGame game)
    {
        Vector2 press = game.ScreenCentre;
        game.Pointer.Position = press;
        game.Pointer.Held = true;
        // The controller must see the press at the centre before the caller moves the pointer;
        // otherwise the first moved position would become the anchor.
        game.Step();
        return press;
    }

    /// <summary>
    /// The tolerance bounds the distance between the two points, not each component, and the bound
    /// itself passes.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
