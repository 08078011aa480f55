/*
 * Runs the medics at full speed across a wide field, turns the steering, and measures how well the
 * stretcher lines up behind the front medic. Drag holds the pointer at a given angle around a
 * fixed anchor, and is called before each frame. HeadingError then compares the line between the
 * medics with the front medic's velocity. Both tests skip a settling time and keep the largest
 * error after it. The second repeats the turn at other frame rates and also watches the distance
 * between the medics.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Game.Tests.Medics;

public class StretcherTrailTests(ITestOutputHelper output)
{
    // Beyond full strength but inside the drag radius, so the joypad's anchor stays put.
    private const float DRAG = 0.09f;

    /// <summary>
    /// Turns are in degrees, positive to the right; both signs are run so that a lag on one side
    /// only would show.
    /// </summary>
    [Theory]
    [InlineData(21f)]
    [InlineData(-21f)]
    [InlineData(40f)]
    [InlineData(-40f)]
    public void AfterATurnAtFullSpeedTheStretcherPointsTheWayTheFrontMedicGoes(float turn)
    {
        using var game = new MedicsGame(MedicsGame.WIDE_FIELD);
        game.StartPlay();
        Vector2 anchor = game.ScreenCentre;
        game.Pointer.Position = anchor;
        game.Pointer.Held = true;
        game.Step();
        float straight = 0f;
        for (int frame = 0; frame < 240; frame++)
        {
            Drag(game, anchor, 0f);
            game.Step();
            // The first two seconds are for getting up to speed; only the two after them count as
            // running straight.
            if (frame >= 120)
            {
                straight = MathF.Max(straight, MathF.Abs(HeadingError(game)));
            }
        }
        // The direction actually travelled before the turn, so the turn is measured against it and
        // not against an assumed 0.
        float before = Travel(game);
        float worst = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            Drag(game, anchor, turn);
            game.Step();
            if (frame == 18)
            {
                // The steering itself is immediate: the front medic runs the new way within 0.3 s.
                float turned = FaceTheWayYouAreGoing.UpwrapAngle(Travel(game) - before);
                Assert.True(MathF.Abs(turned - turn) < 2f, $"the front medic turned {turned:F1} degrees of {turn}");
            }
            float error = HeadingError(game);
            if (frame % 10 == 0)
            {
                output.WriteLine($"{frame}: {error:F1}");
            }
            // The stretcher gets one second to swing round; the remaining two seconds must stay
            // within the limit, so a late swing past the line fails too.
            if (frame >= 60)
            {
                worst = MathF.Max(worst, MathF.Abs(error));
            }
        }
        output.WriteLine($"straight {straight:F2}, after the turn {worst:F2}");
        Assert.True(straight < 2f, $"straight ahead {straight:F1} degrees off");
        Assert.True(worst < 8f, $"a second after the turn still {worst:F1} degrees off");
    }

    [Theory]
    // A fast window (frames with no physics step) and a slow one (two steps a frame).
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    public void WindowFrameRatesOtherThanThePhysicsStepTrailTheSame(float frameTime)
    {
        using var game = new MedicsGame(MedicsGame.WIDE_FIELD);
        game.StartPlay();
        Vector2 anchor = game.ScreenCentre;
        game.Pointer.Position = anchor;
        game.Pointer.Held = true;
        game.Step();
        // Taken before any running, as the distance the medics have to keep.
        float spacing = Vector3.Distance(game.Front.Transform.Position, game.Back.Transform.Position);
        float worstSpacing = 0f, worst = 0f;
        // Time is counted in seconds and not frames, so both rates get the same run: two seconds
        // straight ahead, then three at 40 degrees.
        for (float t = 0f; t < 5f; t += frameTime)
        {
            Drag(game, anchor, t < 2f ? 0f : 40f);
            game.Runtime.RunFrames(1, frameTime);
            worstSpacing = MathF.Max(worstSpacing, MathF.Abs(Vector3.Distance(game.Front.Transform.Position, game.Back.Transform.Position) - spacing));
            // Starts 1.1 seconds after the turn, when the stretcher should have caught up.
            if (t > 3.1f)
            {
                worst = MathF.Max(worst, MathF.Abs(HeadingError(game)));
            }
        }
        output.WriteLine($"spacing off by {worstSpacing:F3} m, heading {worst:F2} degrees");
        Assert.True(worstSpacing < 0.1f, $"the medics' spacing changed by {worstSpacing:F2} m");
        Assert.True(worst < 8f, $"a second after the turn still {worst:F1} degrees off");
    }

    /// <summary>
    /// Zero degrees is straight up and positive angles go clockwise, so sine gives x and cosine
    /// gives y. At 90 degrees the pointer is 0.09 screen heights right of the anchor.
    /// </summary>
    private static void Drag(MedicsGame game, Vector2 anchor, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        game.Pointer.Position = anchor + DRAG * game.ScreenHeight * new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>The front medic's direction of travel on the ground, degrees clockwise from +Z.</summary>
    private static float Travel(MedicsGame game)
    {
        Vector3 v = game.Front.Body!.Velocity;
        // X comes first and Z second, which makes +Z zero and +X 90 degrees, the same sense as the
        // angles in Drag.
        return MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
    }

    /// <summary>Degrees between the stretcher (rear medic to front medic) and the front medic's velocity, on the ground.</summary>
    private static float HeadingError(MedicsGame game)
    {
        Vector3 axis = game.Front.Transform.Position - game.Back.Transform.Position;
        Vector3 v = game.Front.Body!.Velocity;
        float a = MathF.Atan2(axis.X, axis.Z);
        float b = MathF.Atan2(v.X, v.Z);
        // Positive when the medic runs clockwise of the stretcher: an axis along +Z and a velocity
        // at 40 degrees give 40. Two such angles can differ by nearly a full turn while pointing
        // almost the same way, so the difference is wrapped before use.
        return FaceTheWayYouAreGoing.UpwrapAngle((b - a) * 180f / MathF.PI);
    }
}
