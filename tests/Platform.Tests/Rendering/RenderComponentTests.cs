/*
 * Checks the rendering components without opening a window: FollowCamera, ParticleBurst,
 * LineRenderer, the renderer lists of the runtime and Mesh. Most tests build an empty scene, add
 * components, step the runtime and read the resulting state; those for plain calculations call the
 * component directly with no runtime. Expected values are worked out by hand from the offsets,
 * times and widths set in each test.
 */
using System.Numerics;
using Platform.Rendering;
using static Platform.Tests.Rendering.RenderScenes;

namespace Platform.Tests.Rendering;

public class RenderComponentTests
{
    [Fact]
    public void FollowCameraJumpsIntoPlaceFirstThenDampsTowardsTheTargetAndAimsAtIt()
    {
        var (runtime, scene) = Empty();
        using (runtime)
        {
            SceneObject target = scene.Create("Target");
            Camera cam = AddCamera(scene, new Vector3(50f, 50f, 50f), Vector3.Zero);
            var follow = cam.SceneObject.AddComponent<FollowCamera>();
            follow.Follow = target.Transform;
            follow.LookAt = target.Transform;
            follow.FollowOffset = new Vector3(0f, 4f, -6f);
            follow.Damping = new Vector3(0.5f);

            runtime.Step(FRAME);
            Near(new Vector3(0f, 4f, -6f), cam.Transform.Position);
            // The target must sit at the centre of the 540 × 960 screen, at a depth equal to the
            // length of the offset: √(4² + 6²) = √52.
            Near(new Vector3(270f, 480f, MathF.Sqrt(52f)), cam.WorldToScreenPoint(Vector3.Zero), 0.01f);

            target.Transform.Position = new Vector3(10f, 0f, 0f);
            runtime.Step(FRAME);
            float x = cam.Transform.Position.X;
            Assert.InRange(x, 0.1f, 1f); // 10 * (1 - e^(-1/30)) ~ 0.33
            Assert.Equal(480f, cam.WorldToScreenPoint(target.Transform.Position).Y, 1);
            // The gap shrinks by e^(−1/30) per frame, so going from about 9.7 to below 0.01 takes
            // a little over 200 frames; 600 leaves ample room.
            Assert.True(runtime.RunUntil(() => MathF.Abs(cam.Transform.Position.X - 10f) < 0.01f, 600));
        }
    }

    [Fact]
    public void RigidFollowKeepsTheOffsetExactly()
    {
        var (runtime, scene) = Empty();
        using (runtime)
        {
            SceneObject target = scene.Create("Target");
            SceneObject rig = scene.Create("Rig");
            var follow = rig.AddComponent<FollowCamera>();
            follow.Follow = target.Transform;
            follow.Damping = Vector3.Zero;
            follow.FollowOffset = new Vector3(1f, 2f, 3f);
            runtime.Step(FRAME);
            // Only one step follows the move, so any lag left with zero damping would show in the
            // position.
            target.Transform.Position = new Vector3(5f, 0f, 5f);
            runtime.Step(FRAME);
            Near(new Vector3(6f, 2f, 8f), rig.Transform.Position);
        }
    }

    [Fact]
    public void ParticleBurstIsSimulatedHeadlessFallsAndDiesOutTheSameWayEveryRun()
    {
        // Builds a fresh runtime for each call, with the fixed seed from RenderScenes.Empty, so
        // two runs share no state and can be compared. It returns the number alive and their mean
        // position after the given frames.
        static (int Alive, Vector3 Mean) Run(int frames)
        {
            var (runtime, scene) = Empty();
            using (runtime)
            {
                SceneObject obj = scene.Create("Burst");
                obj.Transform.Position = new Vector3(0f, 1f, 0f);
                var burst = obj.AddComponent<ParticleBurst>();
                burst.Count = 12;
                burst.Lifetime = 0.5f;
                burst.Play();
                Assert.Equal(12, burst.AliveCount);
                runtime.RunFrames(frames);
                Vector3 mean = Vector3.Zero;
                foreach (Particle p in burst.Particles)
                {
                    mean += p.Position / burst.AliveCount;
                }
                return (burst.AliveCount, mean);
            }
        }

        var early = Run(3);
        Assert.Equal(12, early.Alive);
        // Tuple equality compares the count and the mean position exactly, with no tolerance, so
        // any random number not drawn from the seed would break it.
        Assert.Equal(early, Run(3));
        // At 60 frames a second the 0.5 s lifetime is 30 frames, so 31 frames outlast it.
        Assert.Equal(0, Run(31).Alive);
    }

    [Fact]
    public void ABurstSwitchedOffTakesItsParticlesAlongSoPlayingOnEnableShowsOnlyTheNewOnes()
    {
        var (runtime, scene) = Empty();
        using (runtime)
        {
            SceneObject obj = scene.Create("Burst");
            // The properties are set before the component is attached, so PlayOnEnable is already
            // true when it is first enabled.
            var burst = new ParticleBurst { Count = 6, Lifetime = 5f, PlayOnEnable = true };
            obj.AddComponent(burst);
            runtime.Step(FRAME);
            Assert.Equal(6, burst.AliveCount);

            // With a 5 s lifetime nothing expires by itself here, so a count of 0 can only come
            // from switching off.
            obj.SetActive(false);
            Assert.Equal(0, burst.AliveCount);
            obj.SetActive(true);
            Assert.Equal(6, burst.AliveCount);
        }
    }

    [Fact]
    public void ParticlesFeelGravity()
    {
        // Speed 0 leaves gravity as the only cause of motion, and the 2 s lifetime keeps the
        // particle alive through the one second advanced below.
        var burst = new ParticleBurst { Count = 1, Speed = 0f, Gravity = 10f, Lifetime = 2f };
        burst.Play();
        for (int i = 0; i < 60; i++)
        {
            burst.Advance(1f / 60f);
        }
        Particle p = burst.Particles[0];
        Assert.Equal(-10f, p.Velocity.Y, 3);
        // The exact fall is ½ × 10 × 1² = 5 m. Sixty discrete steps give about 5.08 if velocity is
        // updated before position and 4.92 if after; the range admits both.
        Assert.InRange(p.Position.Y, -5.2f, -4.8f);
    }

    /// <summary>
    /// Without a list the width runs from 0.2 to 1, so halfway is 0.2 + 0.5 × 0.8 = 0.6. A list
    /// spreads its entries evenly over the line: with three, 0.25 lies midway between the first
    /// two. One entry holds everywhere, and a fraction beyond 1 takes the last.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, 0.2f)]
    [InlineData(null, 0.5f, 0.6f)]
    [InlineData(null, 1f, 1f)]
    [InlineData(new[] { 0.5f }, 0.7f, 0.5f)]
    [InlineData(new[] { 0f, 1f, 0f }, 0.25f, 0.5f)]
    [InlineData(new[] { 0f, 1f, 0f }, 0.5f, 1f)]
    [InlineData(new[] { 0f, 1f, 0f }, 2f, 0f)]
    public void LineWidthFollowsStartAndEndOrTheWidthList(float[]? widths, float fraction, float expected)
    {
        var line = new LineRenderer { StartWidth = 0.2f, EndWidth = 1f, Widths = widths };
        Assert.Equal(expected, line.WidthAt(fraction), 4);
    }

    [Fact]
    public void LinePointsGrowKeepingOldOnesAndCopiesDoNotShareThem()
    {
        var template = new SceneObject("Line");
        var line = template.AddComponent<LineRenderer>();
        line.SetPoints([new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f)]);
        // Growing from two points to three must keep the old ones and fill the new one with zero.
        line.PositionCount = 3;
        Assert.Equal(new Vector3(2f, 0f, 0f), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));

        LineRenderer copy = ObjectCloner.Clone(template).GetComponent<LineRenderer>()!;
        // Writing to the copy would change the template's first point too if both held the same
        // array.
        copy.SetPosition(0, new Vector3(9f, 9f, 9f));
        Assert.Equal(new Vector3(1f, 0f, 0f), line.GetPosition(0));
        Assert.Equal(3, copy.PositionCount);
    }

    [Fact]
    public void RenderWorldListsOnlyRenderersOfActiveObjects()
    {
        var (runtime, scene) = Empty();
        using (runtime)
        {
            SceneObject parent = scene.Create("Parent");
            // The renderer sits on a child, so switching off the parent tests activity inherited
            // down the hierarchy.
            var child = new SceneObject("Child", parent.Transform);
            var mesh = child.AddComponent<MeshRenderer>();
            Assert.Contains(mesh, runtime.Rendering.Meshes);
            parent.SetActive(false);
            Assert.DoesNotContain(mesh, runtime.Rendering.Meshes);
            parent.SetActive(true);
            SceneObject.Destroy(parent);
            // The list is checked after a step, which lets the destruction take effect.
            runtime.Step(FRAME);
            Assert.Empty(runtime.Rendering.Meshes);
        }
    }

    [Fact]
    public void CustomMeshesRejectBadIndicesAndBuiltInOnesCannotChange()
    {
        // Index 2 points past two vertices; the next line gives two indices, which make no whole
        // triangle.
        Assert.Throws<ArgumentException>(() => Mesh.Custom("Bad", [Vector3.Zero, Vector3.One], [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => Mesh.Custom("Bad", [Vector3.Zero], [0, 0]));
        // The data is valid in itself, so the refusal comes from the mesh being a built-in one.
        Assert.Throws<InvalidOperationException>(() => Mesh.Box.SetTriangles([Vector3.Zero], [0, 0, 0]));
        Mesh tri = Mesh.Custom("Tri", [new Vector3(-1f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(1f, 0f, 0f)], [0, 1, 2]);
        // X spans −1 to 1 and Y spans 0 to 2, giving the centre (0, 1, 0) and half sizes (1, 1,
        // 0).
        Near(new Vector3(0f, 1f, 0f), tri.Center);
        Near(new Vector3(1f, 1f, 0f), tri.Extents);
    }
}
