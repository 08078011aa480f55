using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Rendering;

/// <summary>
/// The bot's finger: one press held at the middle of the screen (the joypad's anchor) and moved
/// within the full-speed radius to steer, or tapped to start a level. It only writes the input state.
/// </summary>
internal sealed class PointerDriver
{
    private Vector2 m_anchor;
    private Vector2 m_pointer;
    // The run's, shared with the steering, which turns by the same camera.
    private CameraTurn? m_cameraTurn;

    /// <summary>Whether the press is held this frame.</summary>
    public bool Held { get; private set; }

    /// <summary>Where the pointer is this frame (whole window pixels, y up).</summary>
    public Vector2 Pointer => m_pointer;

    /// <summary>The press point: the middle of the screen, where every drag starts.</summary>
    public Vector2 Anchor => m_anchor;

    /// <summary>Frame step 1, first: the anchor follows the window's size.</summary>
    public void BeginFrame(InputState state)
    {
        m_anchor = new Vector2(MathF.Round(state.ScreenWidth * 0.5f), MathF.Round(state.ScreenHeight * 0.5f));
    }

    /// <summary>Frame step 1, last: hands this frame's pointer to the game.</summary>
    public void Apply(InputState state)
    {
        state.PointerPosition = m_pointer;
        state.SetPointerHeld(Held);
    }

    /// <summary>Presses at the anchor, so the joypad's first frame drags nothing.</summary>
    public void Press()
    {
        Held = true;
        m_pointer = m_anchor;
    }

    public void Release()
    {
        Held = false;
        m_pointer = m_anchor;
    }

    /// <summary>Keeps the press but brings the pointer back to the anchor: no steering.</summary>
    public void Centre() => m_pointer = m_anchor;

    /// <summary>Sets the pointer so the joypad reads <paramref name="heading"/> (world x, z) at <paramref name="strength"/> (0 to 1).</summary>
    public void Drag(Vector2 heading, float strength, int screenHeight)
    {
        if (strength <= 0f || heading == Vector2.Zero)
        {
            m_pointer = m_anchor;
            return;
        }
        if (Camera.Main is { } camera)
        {
            m_cameraTurn ??= CameraTurn.Of(camera.SceneObject.Scene?.Runtime ?? Engine.Runtime);
            (float cos, float sin) = m_cameraTurn.For(camera.Transform.Rotation);
            m_pointer = DragPoint(m_anchor, heading, strength, screenHeight, cos, sin);
        }
        else
        {
            m_pointer = DragPoint(m_anchor, heading, strength, screenHeight, 0f);
        }
    }

    /// <summary>The pointer position that steers along <paramref name="heading"/> under a camera turned by <paramref name="yaw"/> radians.</summary>
    internal static Vector2 DragPoint(Vector2 anchor, Vector2 heading, float strength, int screenHeight, float yaw) =>
        DragPoint(anchor, heading, strength, screenHeight, MathF.Cos(yaw), MathF.Sin(yaw));

    private static Vector2 DragPoint(Vector2 anchor, Vector2 heading, float strength, int screenHeight, float cos, float sin)
    {
        // The steering turns the drag by the camera's yaw; this turns the wanted heading back.
        var drag = new Vector2(heading.X * cos - heading.Y * sin, heading.X * sin + heading.Y * cos);
        float radius = MedicController.DEAD_ZONE_RADIUS + strength * (MedicController.MAX_RADIUS - MedicController.DEAD_ZONE_RADIUS);
        // Within the full-speed radius the anchor never moves, so the offset alone is the joypad.
        float pixels = MathF.Min(radius, MedicController.MAX_RADIUS * 0.98f) * screenHeight;
        Vector2 p = anchor + Vector2.Normalize(drag) * pixels;
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }
}
