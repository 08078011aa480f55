/*
 * Checks the scene graph's Transform through SceneObject: Euler conventions, conversions between
 * local and world space, reparenting, sibling order, and values derived from ancestors. Each test
 * builds its own small hierarchy, so no state passes from one test to another. The later tests
 * follow one pattern: read a value on a descendant, change something above it, then read again,
 * because a value kept from the first read must not outlive the change. Poses are mostly compared
 * through Near with a tolerance, while the scale and matrix tests ask for exact equality. World
 * axes have Y up, and an unrotated object faces +Z.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance bounds the length of the difference vector, not each component, and a distance
    /// equal to it already fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Angles are degrees and an unturned object faces +Z. A yaw of 90 takes +Z to +X, and a
    /// positive pitch tips forward down, so 90 about X gives -Y.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void EulerAnglesTurnForwardAsTheWorldConventionsSay(float x, float y, float z, float fx, float fy, float fz)
    {
        var obj = new SceneObject();
        obj.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), obj.Transform.Forward);
    }

    /// <summary>
    /// One rotation has several Euler triples: (80, 200, 170) turns the same way as (100, 20, 350).
    /// These rows therefore also fix which triple ToEuler picks, with 350 coming back as 350 and
    /// not as -10.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 5f)]
    [InlineData(80f, 200f, 170f)]
    public void EulerAnglesRoundTripThroughARotation(float x, float y, float z)
    {
        Quaternion q = MathUtil.Euler(x, y, z);
        Vector3 back = MathUtil.ToEuler(q);
        // Comparing rotations accepts an equivalent triple; the next check then demands the very
        // numbers that went in.
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(back)) < 0.01f);
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // In a System.Numerics quaternion product the right operand turns first, so this reads
        // right to left: Z by 50, X by 40, then Y by 30. Swapping factors gives a different
        // rotation.
        Quaternion expected = MathUtil.Euler(0, 30, 0) * MathUtil.Euler(40, 0, 0) * MathUtil.Euler(0, 0, 50);
        Assert.True(MathUtil.Angle(expected, MathUtil.Euler(40, 30, 50)) < 0.01f);
    }

    /// <summary>
    /// The three kinds of conversion differ in what they apply: a point takes scale, rotation and
    /// translation, a vector scale and rotation, a direction rotation alone. The scale of 2 and the
    /// offset parent make a mix-up visible.
    /// </summary>
    [Fact]
    public void PointDirectionAndVectorConversionsInvertEachOtherUnderAScaledRotatedParent()
    {
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Local (0, 0, 1) is doubled to (0, 0, 2), turned by the yaw of 90 to (2, 0, 0), then
        // moved by (1, 2, 3) to give (3, 2, 3).
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(new Vector3(1, 0, 0), parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.Transform.TransformVector(Vector3.UnitZ));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(Vector3.UnitZ, parent.Transform.InverseTransformDirection(new Vector3(1, 0, 0)));
        Near(Vector3.UnitZ, parent.Transform.InverseTransformVector(new Vector3(2, 0, 0)));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalValuesAsAsked()
    {
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 90, 0);
        var keep = new SceneObject("Keep");
        keep.Transform.Position = new Vector3(1, 1, 1);
        var drop = new SceneObject("Drop");
        drop.Transform.Position = new Vector3(1, 1, 1);

        // With true the world position stays and the local values are recomputed; with false the
        // local values stay and the object jumps with its new parent.
        keep.Transform.SetParent(a.Transform, true);
        drop.Transform.SetParent(a.Transform, false);

        Near(new Vector3(1, 1, 1), keep.Transform.Position);
        Near(new Vector3(1, 1, 1), drop.Transform.LocalPosition);
        // The kept local (1, 1, 1) turns under the yaw of 90 to (1, 1, -1), and the parent's (5,
        // 0, 0) is added.
        Near(new Vector3(6, 1, -1), drop.Transform.Position);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithUpKeptUpwards()
    {
        var obj = new SceneObject();
        obj.Transform.Position = new Vector3(0, 0, 0);
        obj.Transform.LookAt(new Vector3(3, 0, 3), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), obj.Transform.Forward);
        Near(Vector3.UnitY, obj.Transform.Up);
        // Right is up cross forward: (0, 1, 0) x (1, 0, 1) = (1, 0, -1). The opposite sign would
        // mean a mirrored basis.
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), obj.Transform.Right);
    }

    [Fact]
    public void SiblingOrderCanBeChangedAndReadBack()
    {
        var parent = new SceneObject("P");
        var a = new SceneObject("A", parent.Transform);
        var b = new SceneObject("B", parent.Transform);
        var c = new SceneObject("C", parent.Transform);
        // The order goes A, B, C, then C, A, B, then B is left in the middle as C, B, A.
        c.Transform.SetAsFirstSibling();
        a.Transform.SetAsLastSibling();
        Assert.Equal(["C", "B", "A"], parent.Transform.Children.Select(t => t.Name));
        Assert.Equal(1, b.Transform.GetSiblingIndex());
        Assert.Same(c.Transform, parent.Transform.Find("C"));
    }

    /// <summary>
    /// Accepting this would close a loop between a and b, and a walk up the parents would then
    /// never reach a root.
    /// </summary>
    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData("pose")]
    [InlineData("version")]
    [InlineData("change flag")]
    public void AMoveAfterAnyLookAtADescendantReachesIt(string look)
    {
        // A second move of an ancestor finds the subtree already marked; once anything has looked at a
        // descendant in between, that descendant must still see the second move.
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle", root.Transform);
        var leaf = new SceneObject("Leaf", middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // This read brings the leaf's world pose up to date, so the move on the next line starts
        // from a settled subtree.
        _ = leaf.Transform.Position;
        root.Transform.Position = new Vector3(1f, 0f, 0f);
        int version = 0;
        // Each case looks at the leaf in a different way between the two moves, and nothing else
        // touches the leaf there, so each kind of look is tried alone.
        switch (look)
        {
            case "pose":
                Near(new Vector3(1f, 1f, 0f), leaf.Transform.Position);
                break;
            case "version":
                version = leaf.Transform.Version;
                break;
            case "change flag":
                leaf.Transform.HasChanged = false;
                break;
        }
        root.Transform.Position = new Vector3(2f, 0f, 0f);

        Near(new Vector3(2f, 1f, 0f), leaf.Transform.Position);
        // This says most in the change flag case, where the flag was cleared after the first move
        // and so can be true only because of the second.
        Assert.True(leaf.Transform.HasChanged);
        if (look == "version")
        {
            Assert.NotEqual(version, leaf.Transform.Version);
        }
    }

    [Fact]
    public void AWorldScaleReadBeforeFollowsEveryLaterScalingAndMoveAbove()
    {
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle", root.Transform);
        var leaf = new SceneObject("Leaf", middle.Transform);
        var other = new SceneObject("Other");
        root.Transform.LocalScale = new Vector3(2f);
        middle.Transform.LocalScale = new Vector3(3f);
        leaf.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        // Scales multiply down the chain per component: 2 * 3 * (1, 2, 1) = (6, 12, 6). The
        // factors here are small whole numbers or halves, which floats hold exactly, so no
        // tolerance is needed.
        Assert.Equal(new Vector3(6f, 12f, 6f), leaf.Transform.LossyScale);

        root.Transform.LocalScale = new Vector3(4f);
        Assert.Equal(new Vector3(12f, 24f, 12f), leaf.Transform.LossyScale);
        // A second scaling after the look must reach the leaf too.
        root.Transform.LocalScale = new Vector3(5f);
        Assert.Equal(new Vector3(15f, 30f, 15f), leaf.Transform.LossyScale);
        Assert.Equal(new Vector3(15f), middle.Transform.LossyScale);

        other.Transform.LocalScale = new Vector3(0.5f);
        // Keeping the local scale (1, 2, 1) means the leaf drops the factors 5 and 3 and takes 0.5
        // from its new parent.
        leaf.Transform.SetParent(other.Transform, worldPositionStays: false);
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), leaf.Transform.LossyScale);
        other.Transform.LocalScale = new Vector3(2f);
        Assert.Equal(new Vector3(2f, 4f, 2f), leaf.Transform.LossyScale);
    }

    [Fact]
    public void AnActiveFlagReadBeforeFollowsEverySwitchAndMoveAbove()
    {
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle", root.Transform);
        var leaf = new SceneObject("Leaf", middle.Transform);
        var off = new SceneObject("Off");
        off.SetActive(false);
        // Read once before any switch, so that a kept answer exists which the later changes must
        // replace. An object counts as active here when it and its ancestors are switched on.
        Assert.True(leaf.ActiveInHierarchy);

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        middle.Transform.SetParent(off.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
        // A null parent makes middle a top-level object, so the switched-off object no longer
        // counts for the leaf.
        middle.Transform.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);

        // The copy carries over the switched-off state, and a child attached afterwards must
        // follow the copy's flag as it would follow any other parent's.
        SceneObject copy = ObjectCloner.Clone(off);
        var child = new SceneObject("Child", copy.Transform);
        Assert.False(child.ActiveInHierarchy);
        copy.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void WorldMatricesEqualTheProductOfScaleRotationAndTranslationUpTheChainExactly()
    {
        // Replays depend on the world pose coming out bit for bit the same however it is worked out.
        var random = new Random(7);
        float Next(float range) => (float)(random.NextDouble() * 2.0 - 1.0) * range;
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle", root.Transform);
        var leaf = new SceneObject("Leaf", middle.Transform);
        Transform[] chain = [root.Transform, middle.Transform, leaf.Transform];
        for (int round = 0; round < 200; round++)
        {
            foreach (Transform t in chain)
            {
                t.LocalPosition = new Vector3(Next(50f), Next(50f), Next(50f));
                t.LocalRotation = MathUtil.Euler(Next(360f), Next(360f), Next(360f));
                // One round in five uses unit scale on the whole chain, so both the unscaled and
                // the scaled case are held to the same exact result. Other rounds can draw
                // negative scales.
                t.LocalScale = round % 5 == 0 ? Vector3.One : new Vector3(Next(3f), Next(3f), Next(3f));
            }
            Matrix4x4 expected = Matrix4x4.Identity;
            Quaternion expectedRotation = Quaternion.Identity;
            for (int i = 0; i < chain.Length; i++)
            {
                Transform t = chain[i];
                Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                    * Matrix4x4.CreateTranslation(t.LocalPosition);
                // With row vectors the local matrix stands on the left of the parent's. Float
                // products are not associative, so multiplying in another order could change the
                // last bits and fail the exact comparison.
                expected = i == 0 ? local : local * expected;
                // Quaternions go the other way round, parent on the left, and are normalised after
                // each link. The root's rotation is taken as set, since normalising it too could
                // alter its bits.
                expectedRotation = i == 0 ? t.LocalRotation : Quaternion.Normalize(expectedRotation * t.LocalRotation);
            }
            Assert.Equal(expected, leaf.Transform.LocalToWorldMatrix);
            Assert.Equal(expectedRotation, leaf.Transform.Rotation);
        }
    }
}
