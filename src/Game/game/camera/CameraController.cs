using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;

/// <summary>
/// The camera rig of the main scene: owns the follow offset of the virtual camera and glides it
/// between the start-screen and in-game positions, one accelerated interpolator per axis, plus a
/// skew that turns the camera about its vertical axis.
/// </summary>
public sealed class CameraController : Behaviour
{
    public const float CAMPOS_ACCELERATION = 50.0f;
    public const float SKEW_ACCELERATION = 10.0f;
    public const float START_SCREEN_SKEW = 1.0f;
    public const float IN_GAME_SKEW = 5.5f;

    internal FollowCamera? m_virtualCamera;
    internal Vector3 m_animatorOffset;
    internal Camera? m_camera;
    internal Vector3 m_cameraEulerAngles;
    // The camera's tilt and skew stand still once its moves end: its turn is not worked out afresh each frame.
    private EulerParts.Rotation m_cameraTurn;

    // Named as the rig's animation and controls address them.
#pragma warning disable IDE1006
    public AGInterpolator? xInterpolator;
    public AGInterpolator? yInterpolator;
    public AGInterpolator? zInterpolator;
    public AGInterpolator? skewInterpolator;
#pragma warning restore IDE1006

    internal Vector3 m_originalCameraOffset;
    internal Animator? m_animator;
    internal bool m_firstPositioningDone;

    public CameraController()
    {
        // Set at construction so the game manager can reach the rig before its creation step.
        SetInstance(Runtime.Current, this);
    }

    /// <summary>The current run's last constructed (or copied) controller.</summary>
    public static CameraController? Instance => Runtime.Current?.Services.Find<Holder>()?.m_instance;

    public bool FirstPositioningDone => m_firstPositioningDone;

    protected override void OnCreate()
    {
        SetInstance(SceneObject.Scene?.Runtime ?? Runtime.Current, this);
        xInterpolator = new AGInterpolator();
        yInterpolator = new AGInterpolator();
        zInterpolator = new AGInterpolator();
        skewInterpolator = new AGInterpolator();
        xInterpolator.SetAcceleration(CAMPOS_ACCELERATION);
        yInterpolator.SetAcceleration(CAMPOS_ACCELERATION);
        zInterpolator.SetAcceleration(CAMPOS_ACCELERATION);
        skewInterpolator.SetAcceleration(SKEW_ACCELERATION);
        GetOriginalCameraOffset();
    }

    protected override void OnStart()
    {
        m_animator = GetComponent<Animator>();
    }

    protected override void OnDestroy()
    {
        Holder? holder = (SceneObject.Scene?.Runtime ?? Runtime.Current)?.Services.Find<Holder>();
        if (holder != null && holder.m_instance == this)
        {
            holder.m_instance = null;
        }
    }

    private static void SetInstance(Runtime? runtime, CameraController controller)
    {
        if (runtime != null)
        {
            runtime.Services.Get<Holder>().m_instance = controller;
        }
    }

    /// <summary>Aims the virtual camera at, and has it follow, <paramref name="target"/>.</summary>
    public void LookAt(Transform target)
    {
        if (m_virtualCamera == null)
        {
            return;
        }
        m_virtualCamera.LookAt = target;
        m_virtualCamera.Follow = target;
    }

    /// <summary>The first call jumps to <paramref name="offset"/>; later calls glide there.</summary>
    public void MoveToCameraOffset(Vector3 offset)
    {
        if (xInterpolator == null || yInterpolator == null || zInterpolator == null)
        {
            return;
        }
        if (!m_firstPositioningDone)
        {
            SetCameraOffset(offset);
            xInterpolator.Init(offset.X);
            yInterpolator.Init(offset.Y);
            zInterpolator.Init(offset.Z);
            m_firstPositioningDone = true;
            return;
        }
        xInterpolator.MoveTo(offset.X);
        yInterpolator.MoveTo(offset.Y);
        zInterpolator.MoveTo(offset.Z);
    }

    /// <summary>
    /// Puts the rig back as the first positioning leaves it: the offset jumps to <paramref name="offset"/>
    /// and comes to rest there, and the skew returns to where it starts. Every level's start screen
    /// is framed this way, so it looks the same whatever the level before it did with the camera.
    /// </summary>
    public void JumpToCameraOffset(Vector3 offset)
    {
        m_firstPositioningDone = false;
        MoveToCameraOffset(offset);
        skewInterpolator?.Init(0f);
    }

    public void SetCameraOffset(Vector3 offset)
    {
        if (m_virtualCamera != null)
        {
            m_virtualCamera.FollowOffset = offset;
        }
    }

    public Vector3 GetCameraOffset() => m_virtualCamera?.FollowOffset ?? Vector3.Zero;

    public void GetOriginalCameraOffset()
    {
        m_originalCameraOffset = GetCameraOffset();
    }

    public void MoveToOriginalPosition() => MoveToCameraOffset(m_originalCameraOffset);

    /// <summary>Forgets the first positioning, so the offset jumps back to the configured one.</summary>
    public void ResetCamera()
    {
        m_firstPositioningDone = false;
        MoveToCameraOffset(m_originalCameraOffset);
    }

    public void SetSkewForStartScreen() => skewInterpolator?.Init(START_SCREEN_SKEW);

    public void MoveSkewForGame() => skewInterpolator?.MoveTo(IN_GAME_SKEW);

    public void PlayAnimation(string name) => m_animator?.Play(name, 0, 0f);

    protected override void OnUpdate()
    {
        if (!m_firstPositioningDone || xInterpolator == null || yInterpolator == null || zInterpolator == null || skewInterpolator == null)
        {
            return;
        }
        float dt = Engine.Time.DeltaTime;
        float x = xInterpolator.Update(dt);
        float y = yInterpolator.Update(dt);
        float z = zInterpolator.Update(dt);
        SetCameraOffset(new Vector3(x, y, z) + m_animatorOffset);
        float skew = skewInterpolator.Update(dt);
        if (m_camera != null)
        {
            m_camera.Transform.LocalRotation = m_cameraTurn.Of(m_cameraEulerAngles.X, skew, m_cameraEulerAngles.Z);
        }
    }

    // The run's controller.
    private sealed class Holder
    {
        public CameraController? m_instance;
    }
}
