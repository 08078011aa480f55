using System.Numerics;
using CsCheck;
using Platform;

namespace Game.Tests.Medics;

/// <summary>
/// The medics write their poses back from single Euler angles every frame, and those poses feed the
/// physics: an angle read on its own must be the full decomposition's angle to the last bit, or a run
/// would no longer replay as it did.
/// </summary>
public class EulerPartsTests
{
    private static void AssertSameAsFullDecomposition(Quaternion q)
    {
        Vector3 full = MathUtil.ToEuler(q);
        (float pitch, float roll) = EulerParts.PitchAndRoll(q);
        (float yaw, float roll2) = EulerParts.YawAndRoll(q);
        string at = $"{q.X:R} {q.Y:R} {q.Z:R} {q.W:R}";
        Assert.True(Bits(full.X) == Bits(EulerParts.Pitch(q)) && Bits(full.X) == Bits(pitch), $"pitch of {at}");
        Assert.True(Bits(full.Y) == Bits(EulerParts.Yaw(q)) && Bits(full.Y) == Bits(yaw), $"yaw of {at}");
        Assert.True(Bits(full.Z) == Bits(roll) && Bits(full.Z) == Bits(roll2), $"roll of {at}");
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    [Theory]
    // Upright, turned about each axis, past the half turn, and at and beside the pitch of ±90° where
    // the roll folds into the yaw.
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(12f, 200f, -30f)]
    [InlineData(-170f, 45f, 170f)]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 300f, 0f)]
    [InlineData(89.9f, 10f, 5f)]
    [InlineData(89.99f, 10f, 5f)]
    [InlineData(-89.95f, 250f, -60f)]
    public void EachAngleAloneIsTheFullDecompositionsAngle(float x, float y, float z) =>
        AssertSameAsFullDecomposition(MathUtil.Euler(x, y, z));

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 30f, 0f)]
    [InlineData(10f, -135f, 25f)]
    [InlineData(-40f, 200f, 170f)]
    [InlineData(90f, 60f, 0f)]     // gimbal lock: the roll folds into the yaw
    [InlineData(-90f, -20f, 45f)]
    [InlineData(89.9999f, 10f, 5f)]
    public void AYawReadOffATurnNotOfUnitLengthIsExactlyTheEulerOne(float x, float y, float z)
    {
        // Scaled off unit length: a turn read from a transform may be (the bot follows hazards' turns so).
        Quaternion q = MathUtil.Euler(x, y, z) * 1.001f;
        Assert.Equal(MathUtil.ToEuler(q).Y, EulerParts.Yaw(q));
    }

    [Fact]
    public void ARotationKeptAxisByAxisIsTheRotationMadeAfreshWhicheverAnglesChange()
    {
        EulerParts.Rotation rotation = default;
        // Headings changing under a steady tilt, then the tilt changing, then angles coming back.
        (float X, float Y, float Z)[] poses =
        [
            (3f, 10f, -2f), (3f, 11.5f, -2f), (3f, 12f, -2f), (4f, 12f, -2f), (4f, 12f, 7f),
            (3f, 10f, -2f), (0f, 0f, 0f), (-0f, 0f, 0f), (90f, 300f, 45f), (3f, 10f, -2f),
        ];
        foreach ((float x, float y, float z) in poses)
        {
            Quaternion kept = rotation.Of(x, y, z);
            Quaternion fresh = MathUtil.Euler(x, y, z);
            Assert.True(Bits(kept.X) == Bits(fresh.X) && Bits(kept.Y) == Bits(fresh.Y) && Bits(kept.Z) == Bits(fresh.Z) && Bits(kept.W) == Bits(fresh.W),
                $"({x}, {y}, {z}): {kept} against {fresh}");
        }
    }

    [Theory]
    // Upright turns as the physics leaves them: the untilted parts are zeros of either sign, and
    // the sign of a zero angle must come out as the full decomposition gives it.
    [InlineData(0f, 0.3f, 0f, 0.9539392f)]
    [InlineData(-0f, 0.3f, 0f, 0.9539392f)]
    [InlineData(0f, -0.3f, -0f, 0.9539392f)]
    [InlineData(-0f, 0.7071068f, -0f, -0.7071068f)]
    [InlineData(0f, -1f, 0f, 0f)]
    [InlineData(-0f, 0f, -0f, -1f)]
    [InlineData(0f, 0f, 0f, 1f)]
    public void AnUprightTurnWithZerosOfEitherSignReadsAsTheFullDecomposition(float x, float y, float z, float w) =>
        AssertSameAsFullDecomposition(new Quaternion(x, y, z, w));

    [Fact]
    public void AnyRotationUnnormalisedToo()
    {
        Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[0.5f, 2f])
            .Where((x, y, z, w, _) => x * x + y * y + z * z + w * w > 1e-4f)
            .Sample((x, y, z, w, scale) => AssertSameAsFullDecomposition(Quaternion.Normalize(new Quaternion(x, y, z, w)) * scale));
    }
}
