using System.Numerics;
using CsCheck;
using Platform;

namespace Game.Tests.Pickups;

/// <summary>
/// A held limb's swing skips its joint-limit test while the swing is too small to reach the limit; that
/// shortcut must never let a limb past its limit that the full test would have stopped.
/// </summary>
public class FreeSwingTests
{
    private static Quaternion Unit(float x, float y, float z, float w) => Quaternion.Normalize(new Quaternion(x, y, z, w));

    private static readonly Gen<Quaternion> s_rotation = Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f])
        .Where((x, y, z, w) => x * x + y * y + z * z + w * w > 1e-2f)
        .Select(Unit);

    private static readonly Gen<Vector3> s_direction = Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f])
        .Where((x, y, z) => x * x + y * y + z * z > 1e-2f)
        .Select((x, y, z) => Vector3.Normalize(new Vector3(x, y, z)));

    [Fact]
    public void NoSwingShortOfTheFreeAngleTakesTheJointPastItsLimitWhateverThePosesAndTheParentsTurn()
    {
        int tested = 0;
        // The joint's axis, the two landed poses, the parent's own swing, the limit, and a swing of up to the
        // free angle: in any direction, or the whole free angle straight away from the parent's axis.
        Gen.Select(s_direction, s_rotation, s_rotation, s_rotation, Gen.Float[5f, 180f], s_direction, Gen.Float[0f, 1f], Gen.Bool)
            .Sample((axis, limbRest, parentRest, parentTurn, limitDegrees, way, share, worst) =>
            {
                Vector3 restAxis = Vector3.Transform(axis, limbRest);
                Vector3 parentAxis = Vector3.Transform(axis, parentRest);
                float restCos = Vector3.Dot(restAxis, parentAxis);
                Vector3 away = Vector3.Cross(parentAxis, restAxis);
                if (worst && away.LengthSquared() > 1e-6f)
                {
                    way = Vector3.Normalize(away);
                    share = 1f;
                }
                float cosLimit = MathF.Min(MathF.Cos(limitDegrees * MathUtil.DEG_TO_RAD), restCos);
                float free = RiderSwing.FreeSwingSquared(restCos, cosLimit);
                if (free < 0f)
                {
                    return;
                }
                tested++;
                // As the swing works it out: the swing under the parent's turn, against the axis the parent carries.
                Quaternion turn = parentTurn * RiderSwing.FromRotationVector(way * (MathF.Sqrt(free) * share));
                float cos = Vector3.Dot(Vector3.Transform(restAxis, turn), Vector3.Transform(axis, parentTurn * parentRest));
                Assert.True(cos >= cosLimit, $"limit {limitDegrees} degrees, landed at cos {restCos}: a swing of {MathF.Sqrt(free) * share} rad reached cos {cos}, below {cosLimit}");
            }, iter: 20_000);
        Assert.True(tested > 1_000, $"only {tested} samples had any free swing");
    }

    [Theory]
    // Landed on its limit, or the limit so wide it is met nearly straight back: every swing is tested.
    [InlineData(40f, 40f)]
    [InlineData(0f, 175f)]
    // Landed straight with a 1 degree limit: less room than the margin.
    [InlineData(0f, 1f)]
    public void AJointWithoutRoomToSpareTestsEverySwing(float landedDegrees, float limitDegrees)
    {
        float cos = MathF.Cos(landedDegrees * MathUtil.DEG_TO_RAD);
        float cosLimit = MathF.Min(MathF.Cos(limitDegrees * MathUtil.DEG_TO_RAD), cos);
        Assert.True(RiderSwing.FreeSwingSquared(cos, cosLimit) < 0f);
    }
}
