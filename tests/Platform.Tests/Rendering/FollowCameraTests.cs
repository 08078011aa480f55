/*
 * Checks the damping of FollowCamera against the closed formula: a frame of time t closes 1 −
 * e^(−t / damping) of the gap. The constructor puts target and camera at the origin of one runtime
 * and spends the jump of the first frame, so each test starts settled, moves the target 10 m along
 * X and reads CameraX after each step.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class FollowCameraTests : IDisposable
{
    private readonly Runtime m_runtime = new();
    private readonly SceneObject m_target = new("Target");
    private readonly FollowCamera m_follow;

    public FollowCameraTests()
    {
        var camera = new SceneObject("Camera");
        m_follow = camera.AddComponent<FollowCamera>();
        m_follow.Follow = m_target.Transform;
        // With no offset the camera's goal is the target itself, so CameraX compares directly with
        // the target's X.
        m_follow.FollowOffset = Vector3.Zero;
        m_follow.Damping = new Vector3(0.5f, 0.5f, 0.5f);
        m_runtime.Scenes.ActiveScene.Add(m_target);
        m_runtime.Scenes.ActiveScene.Add(camera);
        // The first frame with a target jumps into place.
        m_runtime.Step(1f / 60f);
    }

    public void Dispose() => m_runtime.Dispose();

    private float CameraX => m_follow.Transform.Position.X;

    [Theory]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(1f / 30f, 0.5f)]
    [InlineData(1f / 60f, 0.1f)]
    public void EachFrameClosesTheGapByTheExponentialOfItsTime(float frame, float damping)
    {
        m_follow.Damping = new Vector3(damping, damping, damping);
        m_target.Transform.Position = new Vector3(10f, 0f, 0f);

        m_runtime.Step(frame);
        // At 1/60 s and damping 0.5 this is 10 × (1 − e^(−1/30)), about 0.328.
        float once = 10f * (1f - MathF.Exp(-frame / damping));
        Assert.Equal(once, CameraX, 4);

        m_runtime.Step(frame);
        Assert.Equal(once + (10f - once) * (1f - MathF.Exp(-frame / damping)), CameraX, 4);
    }

    [Fact]
    public void AChangedDampingOrFrameTimeTakesHoldAtTheNextFrame()
    {
        m_target.Transform.Position = new Vector3(10f, 0f, 0f);
        m_runtime.Step(1f / 60f);
        float damped = CameraX;
        Assert.InRange(damped, 0.1f, 1f);

        // Half the frame time moves it by the factor of half the time, not the one worked out before.
        m_runtime.Step(1f / 120f);
        Assert.Equal(damped + (10f - damped) * (1f - MathF.Exp(-1f / 60f)), CameraX, 4);

        // Zero damping closes the whole gap in one frame; the formula itself would divide by zero.
        m_follow.Damping = Vector3.Zero;
        m_runtime.Step(1f / 120f);
        Assert.Equal(10f, CameraX, 5);
    }
}
