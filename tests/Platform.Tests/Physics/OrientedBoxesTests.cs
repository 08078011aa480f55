using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Physics;

namespace PhysicsTests;

public sealed class OrientedBoxesTests
{
    private static bool General(Vector3 ca, Quaternion qa, Vector3 ha, Vector3 cb, Quaternion qb, Vector3 hb)
    {
        var a = new BoxShape(ha * 2f);
        var b = new BoxShape(hb * 2f);
        JQuaternion oa = qa;
        JQuaternion ob = qb;
        JVector pa = ca;
        JVector pb = cb;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    private static Quaternion RandomTurn(Random random) => Quaternion.Normalize(new Quaternion(
        random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f));

    private static Vector3 RandomHalf(Random random) => new(0.05f + random.NextSingle() * 2f, 0.05f + random.NextSingle() * 2f, 0.05f + random.NextSingle() * 2f);

    [Fact]
    public void TheBoxTestAgreesWithTheGeneralConvexTestWheneverTheAnswerIsClearOfTouching()
    {
        // Random sizes, turns (a third of them lined up, where edge axes vanish) and offsets around touching.
        var random = new Random(7);
        int overlapping = 0;
        int compared = 0;
        for (int n = 0; n < 4000; n++)
        {
            Quaternion qa = RandomTurn(random);
            Quaternion qb = n % 3 == 0 ? qa : RandomTurn(random);
            Vector3 ha = RandomHalf(random);
            Vector3 hb = RandomHalf(random);
            Vector3 ca = new(random.NextSingle() * 10f - 5f, random.NextSingle() * 10f - 5f, random.NextSingle() * 10f - 5f);
            Vector3 cb = ca + new Vector3(random.NextSingle() * 6f - 3f, random.NextSingle() * 6f - 3f, random.NextSingle() * 6f - 3f);
            // Two millimetres either way decide whether the pair is clearly apart or clearly meeting.
            bool grown = General(ca, qa, ha + new Vector3(0.002f), cb, qb, hb + new Vector3(0.002f));
            bool shrunk = General(ca, qa, ha - new Vector3(0.002f), cb, qb, hb - new Vector3(0.002f));
            if (grown != shrunk)
            {
                continue;
            }
            compared++;
            overlapping += grown ? 1 : 0;
            Assert.True(grown == OrientedBoxes.Overlap(ca, qa, ha, cb, qb, hb), $"sample {n}: the general test says {grown}");
        }
        Assert.InRange(overlapping, compared / 5, compared * 4 / 5);
    }

    [Fact]
    public void ASmallBoxInsideALargeOneOrPokingOutOfItMeetsItWhicheverIsTestedFirst()
    {
        // Small turned boxes scattered through a large turned one, most wholly inside, some across a face,
        // a few just outside; both orders of the pair agree with the general convex test.
        var random = new Random(11);
        int compared = 0;
        int apart = 0;
        for (int n = 0; n < 2000; n++)
        {
            Quaternion qa = RandomTurn(random);
            Quaternion qb = RandomTurn(random);
            Vector3 ha = new(2f + random.NextSingle() * 2f, 2f + random.NextSingle() * 2f, 2f + random.NextSingle() * 2f);
            Vector3 hb = RandomHalf(random) * 0.25f;
            Vector3 ca = new(random.NextSingle() * 10f - 5f, 0f, random.NextSingle() * 10f - 5f);
            Vector3 local = new(random.NextSingle() * 2.4f - 1.2f, random.NextSingle() * 2.4f - 1.2f, random.NextSingle() * 2.4f - 1.2f);
            Vector3 cb = ca + Vector3.Transform(local * ha, qa);
            bool grown = General(ca, qa, ha + new Vector3(0.002f), cb, qb, hb + new Vector3(0.002f));
            bool shrunk = General(ca, qa, ha - new Vector3(0.002f), cb, qb, hb - new Vector3(0.002f));
            if (grown != shrunk)
            {
                continue;
            }
            compared++;
            apart += grown ? 0 : 1;
            Assert.True(grown == OrientedBoxes.Overlap(ca, qa, ha, cb, qb, hb), $"sample {n}: the general test says {grown}");
            Assert.True(grown == OrientedBoxes.Overlap(cb, qb, hb, ca, qa, ha), $"sample {n}, the other way round: the general test says {grown}");
        }
        Assert.InRange(apart, 1, compared / 3);
    }

    [Theory]
    // Face to face along X, a corner poking past a face, two edges crossed, lined up with a gap.
    [InlineData(1.99f, 0f, 0f, 0f, true)]
    [InlineData(2.01f, 0f, 0f, 0f, false)]
    [InlineData(2.3f, 0f, 0f, 45f, true)]
    [InlineData(2.45f, 0f, 0f, 45f, false)]
    [InlineData(1.9f, 1.9f, 0f, 45f, true)]
    [InlineData(1.5f, 1.5f, 1.5f, 0f, true)]
    [InlineData(1.5f, 2.1f, 1.5f, 0f, false)]
    public void UnitBoxesMeetWhereTheirShapesDo(float x, float y, float z, float yawOfTheSecond, bool meet)
    {
        // Two 2 m cubes; the second turned about Y reaches 1.414 m along X from its centre.
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawOfTheSecond * MathF.PI / 180f);
        Assert.Equal(meet, OrientedBoxes.Overlap(Vector3.Zero, Quaternion.Identity, Vector3.One, new Vector3(x, y, z), turn, Vector3.One));
    }
}
