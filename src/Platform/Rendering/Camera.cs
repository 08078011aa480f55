using System.Numerics;
using Platform.UI;

namespace Platform.Rendering;

/// <summary>
/// A perspective view from the object's position along its forward axis (+X appears on the right,
/// +Y up). Screen points are pixels of the logical screen (<see cref="Input.InputState.ScreenWidth"/>
/// by <see cref="Input.InputState.ScreenHeight"/>) with y up and the origin bottom-left; viewport
/// points are fractions 0..1 of the camera's <see cref="Rect"/>. The z of a screen or viewport point is
/// the distance in metres in front of the camera, along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>The first enabled camera tagged "MainCamera" in the current runtime, else its first enabled camera.</summary>
    public static Camera? Main => Runtime.Current?.Rendering.MainCamera;

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Metres.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Metres.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Part of the screen the camera draws into, as fractions with y up: (0, 0, 1, 1) is the whole screen.</summary>
    public ScreenRect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Colour of the background where nothing is drawn: a soft sky blue.</summary>
    public Color ClearColor { get; set; } = new(0.55f, 0.78f, 0.95f, 1f);

    /// <summary>Logical screen size in pixels the conversions use (the runtime's input screen).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            Runtime? runtime = m_owner?.Runtime ?? Runtime.Current;
            return runtime == null
                ? new Vector2(540f, 960f)
                : new Vector2(Math.Max(1, runtime.Input.ScreenWidth), Math.Max(1, runtime.Input.ScreenHeight));
        }
    }

    /// <summary>The viewport in screen pixels, y up.</summary>
    public ScreenRect PixelRect
    {
        get
        {
            Vector2 s = ScreenSize;
            ScreenRect r = Rect;
            return new ScreenRect(r.X * s.X, r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
        }
    }

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            ScreenRect r = PixelRect;
            return r.Height > 0f && r.Width > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>A world point as fractions of the viewport (x right, y up) and its distance in front of the camera (z, metres).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.DEG_TO_RAD);
        float x = 0.5f + 0.5f * local.X / (local.Z * tan * Aspect);
        float y = 0.5f + 0.5f * local.Y / (local.Z * tan);
        return new Vector3(x, y, local.Z);
    }

    /// <summary>The world point seen at viewport <paramref name="viewport"/> x, y, <paramref name="viewport"/>.Z metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.DEG_TO_RAD);
        float z = viewport.Z;
        var local = new Vector3((viewport.X - 0.5f) * 2f * tan * Aspect * z, (viewport.Y - 0.5f) * 2f * tan * z, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>A world point as a screen pixel (y up, origin bottom-left) and its distance in front of the camera (z, metres).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point seen at screen pixel x, y, z metres in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Viewport fractions to screen pixels; z passes through.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        ScreenRect r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>Screen pixels to viewport fractions; z passes through.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        ScreenRect r = PixelRect;
        return new Vector3(r.Width > 0f ? (screen.X - r.X) / r.Width : 0f, r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (x, y; z is ignored), pointing away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector3 near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClipPlane));
        Vector3 dir = Vector3.Normalize(near - Transform.Position);
        return new Ray(near, dir);
    }

    /// <summary>The ray from the near plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <inheritdoc/>
    protected internal override void OnEnable() => m_owner?.Runtime?.Rendering.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => m_owner?.Runtime?.Rendering.Remove(this);
}
