/*
 * Drives both medics through hard steering in a full game and checks that the physics keeps them
 * upright, evenly spaced and carrying a level stretcher. DragAngle turns a manoeuvre's name and
 * the time into a drag direction, the theory feeds it to the pointer each frame, and Check
 * examines the result after every step. A second test runs one circle twice and compares the final
 * poses.
 */
using System.Numerics;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests.Medics;

public class CarryingPhysicsTests(ITestOutputHelper output)
{
    /// <summary>Full-deflection drags, as the angle of the drag (0 is up, clockwise positive) at a time in seconds.</summary>
    public static TheoryData<string> Manoeuvres => ["circle right", "circle left", "reverse", "zigzag"];

    /// <summary>
    /// Circles turn at 2 radians a second, so a lap takes about 3.1 s and ten seconds hold just
    /// over three. The others switch on whole intervals: reverse at 5 s has (int)2.5 = 2, even, so
    /// it heads up. Any unlisted name falls into the zigzag arm.
    /// </summary>
    private static float DragAngle(string manoeuvre, float t) => manoeuvre switch
    {
        "circle right" => 2f * t,
        "circle left" => -2f * t,
        // Two seconds ahead, two straight back towards the camera, and again; it stays on the first level's ground.
        "reverse" => (int)(t / 2f) % 2 == 0 ? 0f : MathF.PI,
        _ => (int)(t / 0.7f) % 2 == 0 ? MathF.PI / 2f : -MathF.PI / 2f,
    };

    [Theory]
    [MemberData(nameof(Manoeuvres))]
    public void TenSecondsAtFullSpeedKeepBothMedicsUprightWithTheStretcherLevelBetweenThem(string manoeuvre)
    {
        using var game = new MedicsGame();
        game.StartPlay();
        Vector2 anchor = game.ScreenCentre;
        // Beyond full strength but inside the drag radius, so the anchor stays put.
        float radius = 0.09f * game.ScreenHeight;
        // The press is held at the centre for one step before the drag begins, since that frame
        // sets the anchor the later positions are measured from.
        game.Pointer.Position = anchor;
        game.Pointer.Held = true;
        game.Step();
        float distance0 = Vector3.Distance(game.Front.Transform.Position, game.Back.Transform.Position);
        for (int frame = 0; frame < 600; frame++)
        {
            float angle = DragAngle(manoeuvre, frame / 60f);
            // Sine goes to X and cosine to Y because the angle starts at up and grows clockwise: 0
            // gives (0, 1) and a quarter turn gives (1, 0).
            game.Pointer.Position = anchor + radius * new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            game.Step();
            Check(game, distance0, frame);
        }
        Assert.Equal(AgentState.ACTIVE, game.Front.State);
    }

    [Fact]
    public void TheSameDragGivesTheSamePathTwice()
    {
        // Compared without tolerance, so any difference between runs fails, however small. Each
        // call builds and disposes of its own game, and state leaking from the first run into the
        // second would show here.
        Assert.Equal(Circle(), Circle());
    }

    private static (Vector3, Vector3, Quaternion) Circle()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        game.Pointer.Position = game.ScreenCentre;
        game.Pointer.Held = true;
        game.Step();
        for (int frame = 0; frame < 240; frame++)
        {
            float angle = DragAngle("circle left", frame / 60f);
            game.Pointer.Position = game.ScreenCentre + 0.09f * game.ScreenHeight * new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            game.Step();
        }
        return (game.Front.Transform.Position, game.Back.Transform.Position, game.Stretcher.Transform.Rotation);
    }

    private void Check(MedicsGame game, float distance0, int frame)
    {
        Vector3 front = game.Front.Transform.Position;
        Vector3 back = game.Back.Transform.Position;
        Transform stretcher = game.Stretcher.Transform;
        if (frame % 60 == 0)
        {
            output.WriteLine($"{frame}: front {front} back {back} stretcher {stretcher.Position} v {game.Front.Body!.Velocity} up {stretcher.Up}");
        }
        // The spacing is held against the one measured after the first step, so slow drift fails
        // as well as a sudden pull.
        Assert.InRange(Vector3.Distance(front, back), distance0 - 0.1f, distance0 + 0.1f);
        Assert.InRange(front.Y, 0.7f, 0.9f);
        Assert.InRange(back.Y, 0.7f, 0.9f);
        // A dot product above 0.99 with the world's up allows a tilt of about 8 degrees.
        Assert.True(Vector3.Dot(game.Front.Transform.Up, Vector3.UnitY) > 0.99f);
        Assert.True(Vector3.Dot(game.Back.Transform.Up, Vector3.UnitY) > 0.99f);
        Assert.True(Vector3.Distance(stretcher.Position, (front + back) * 0.5f) < 0.1f, $"frame {frame}: stretcher off centre");
        Assert.True(Vector3.Dot(stretcher.Up, Vector3.UnitY) > 0.99f, $"frame {frame}: stretcher tilted");
    }
}
