/*
 * Feeds a scripted pointer to the swipe detector, the screen-width pointer coordinates and the
 * drag-to-push controls, each in a small scene instead of a full level. Rig supplies the runtime
 * and a main camera, and each test adds the component it needs. Input takes effect only when the
 * runtime steps, so every pointer change is followed by at least one step before anything is
 * asserted.
 */
using System.Numerics;
using Game.Tests.Flow;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.Medics;

public class InputComponentTests
{
    private sealed class Rig : GameHost
    {
        public Rig()
            : base(seed: 0)
        {
            // The tag is what makes this the main camera that other code can look up.
            var camera = new SceneObject("Camera") { Tag = Camera.MAIN_CAMERA_TAG };
            camera.AddComponent<Camera>();
            Runtime.Scenes.ActiveScene.Add(camera);
        }
    }

    /// <summary>
    /// The horizontal events are named opposite to the pointer's movement: dx of -200 fires right.
    /// Each cone is narrower than 45 degrees either side of its axis, so (200, 200) falls between
    /// two and fires nothing, while (-200, 100), about 27 degrees off, still counts.
    /// </summary>
    [Theory]
    [InlineData(-200f, 0f, "right")]
    [InlineData(200f, 0f, "left")]
    [InlineData(0f, 200f, "up")]
    [InlineData(0f, -200f, "down")]
    [InlineData(-200f, 100f, "right")]
    [InlineData(200f, 200f, "")]
    [InlineData(-200f, -200f, "")]
    [InlineData(40f, 0f, "")]
    public void ASwipeFiresTheActionsOfItsCone(float dx, float dy, string expected)
    {
        using var rig = new Rig();
        var obj = new SceneObject("Swipes");
        SwipeDetector swipes = obj.AddComponent<SwipeDetector>();
        var fired = new List<string>();
        swipes.m_onSwipeUp.AddListener(() => fired.Add("up"));
        swipes.m_onSwipeDown.AddListener(() => fired.Add("down"));
        swipes.m_onSwipeLeft.AddListener(() => fired.Add("left"));
        swipes.m_onSwipeRight.AddListener(() => fired.Add("right"));
        rig.Add(obj);

        var start = new Vector2(270f, 480f);
        // Press, move and release each get their own step, so the whole swipe lasts only a few
        // frames.
        rig.Pointer.Position = start;
        rig.Pointer.Held = true;
        rig.Runtime.Step(1f / 60f);
        rig.Pointer.Position = start + new Vector2(dx, dy);
        rig.Runtime.Step(1f / 60f);
        rig.Pointer.Held = false;
        rig.Runtime.Step(1f / 60f);
        // Comparing the whole list also catches a second event or a repeated one, not just a
        // missing one.
        Assert.Equal(expected.Length == 0 ? [] : [expected], fired);
    }

    [Fact]
    public void ASlowSwipeFiresNothing()
    {
        using var rig = new Rig();
        var obj = new SceneObject("Swipes");
        SwipeDetector swipes = obj.AddComponent<SwipeDetector>();
        int fired = 0;
        swipes.m_onSwipeUp.AddListener(() => fired++);
        rig.Add(obj);
        rig.Pointer.Position = new Vector2(270f, 300f);
        rig.Pointer.Held = true;
        rig.Runtime.Step(1f / 60f);
        // 300 pixels in a second is far below 1500 pixels a second.
        rig.Pointer.Position = new Vector2(270f, 600f);
        rig.Runtime.RunFrames(60);
        rig.Pointer.Held = false;
        rig.Runtime.Step(1f / 60f);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void ThePointerInScreenWidthsDividesBothCoordinatesByTheWidth()
    {
        using var rig = new Rig();
        rig.Pointer.Position = new Vector2(270f, 960f);
        rig.Runtime.Step(1f / 60f);
        // On the 540 by 960 screen the top edge gives Y of about 1.78, so Y is not limited to 1;
        // equal pixel distances stay equal on both axes.
        Assert.Equal(new Vector2(0.5f, 960f / 540f), InputExtension.unescaledMousePosition);
    }

    [Fact]
    public void InfinityControlsPushAlongTheDragAndFaceIt()
    {
        using var rig = new Rig();
        var obj = new SceneObject("Pushed");
        RigidBody body = obj.AddComponent<RigidBody>();
        // With gravity off, the push is the only thing that can change the velocity.
        body.UseGravity = false;
        obj.AddComponent<SphereCollider>();
        InfinityControls controls = obj.AddComponent<InfinityControls>();
        controls.m_setLookAt = true;
        controls.m_rotationLerp = 1f;
        rig.Add(obj);

        rig.Pointer.Position = new Vector2(270f, 480f);
        rig.Pointer.Held = true;
        rig.Runtime.Step(1f / 60f);
        rig.Pointer.Position = new Vector2(370f, 480f);
        rig.Runtime.Step(1f / 60f);
        // A drag of 100 pixels to the right gives a direction of length 1 along world +X, so the
        // pixel distance does not show in it.
        Assert.Equal(new Vector3(1f, 0f, 0f), controls.GetMoveDirecrtion());
        rig.Runtime.RunFrames(2);
        // 10 x (1/60) N on 1 kg each step.
        Assert.True(body.Velocity.X > 0f);
        // The push is along X alone. Its speed after these few steps is only thousandths of a
        // metre a second, so X is checked for its sign and Z for staying at zero.
        Assert.Equal(0f, body.Velocity.Z, 5);
        Assert.True(Vector3.Distance(obj.Transform.Forward, Vector3.UnitX) < 1e-3f);

        rig.Pointer.Held = false;
        rig.Runtime.Step(1f / 60f);
        // The direction is cleared on the step that sees the release, with no fading out.
        Assert.Equal(Vector3.Zero, controls.GetMoveDirecrtion());
    }
}
