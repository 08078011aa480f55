using System.Numerics;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests.Medics;

public class CarryingPhysicsTests(ITestOutputHelper output)
{
    [Fact]
    public void TenSecondsOfFullSpeedCirclingKeepsBothMedicsUprightWithTheStretcherBetweenThem()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        Vector2 anchor = game.ScreenCentre;
        float radius = 0.09f * game.ScreenHeight;
        game.Pointer.Position = anchor;
        game.Pointer.Held = true;
        game.Step();
        const float TURN_RATE = 2f;
        float distance0 = Vector3.Distance(game.Front.Transform.Position, game.Back.Transform.Position);
        for (int frame = 0; frame < 600; frame++)
        {
            float angle = frame / 60f * TURN_RATE;
            // Up is ahead; the drag turns clockwise, so the medics circle to the right.
            game.Pointer.Position = anchor + radius * new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            game.Step();
            Check(game, distance0, frame);
        }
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
        Assert.InRange(Vector3.Distance(front, back), distance0 - 0.1f, distance0 + 0.1f);
        Assert.InRange(front.Y, 0.7f, 0.9f);
        Assert.InRange(back.Y, 0.7f, 0.9f);
        Assert.True(Vector3.Dot(game.Front.Transform.Up, Vector3.UnitY) > 0.99f);
        Assert.True(Vector3.Dot(game.Back.Transform.Up, Vector3.UnitY) > 0.99f);
        Assert.True(Vector3.Distance(stretcher.Position, (front + back) * 0.5f) < 0.1f, $"frame {frame}: stretcher off centre");
        Assert.True(Vector3.Dot(stretcher.Up, Vector3.UnitY) > 0.99f, $"frame {frame}: stretcher tilted");
    }
}
