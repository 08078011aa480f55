using System.Numerics;
using Platform;
using VTCore.Utils;

/// <summary>
/// Root of the medics' template: gives access to the stretcher, the two medics and the camera focus
/// point, and eases the focus point after the medics while the game is playing.
/// </summary>
public sealed class MedicsAndStretcher : Behaviour
{
    /// <summary>Seconds the focus point takes to settle on its target.</summary>
    public const float FOCUS_SMOOTH_TIME = 2f;

    internal Stretcher? m_stretcher;
    internal MedicPawn[] m_medics = [];
    internal Transform? m_cameraFocusPoint;
    internal Vector3 m_camVel;
    internal Vector3 m_targetFocusPoint;
    private SingletonRef<GameManager> m_manager;

    public Stretcher? Stretcher => m_stretcher;

    public MedicPawn Medic(int n) => m_medics[n];

    public Transform? CameraFocusPoint() => m_cameraFocusPoint;

    protected override void OnStart()
    {
        if (m_cameraFocusPoint == null || m_medics.Length < 2 || m_stretcher == null)
        {
            return;
        }
        Vector3 front = m_medics[0].Transform.Position;
        Vector3 back = m_medics[1].Transform.Position;
        m_cameraFocusPoint.Position = (front + back) * 0.5f;
        m_targetFocusPoint = m_stretcher.Transform.InverseTransformPoint(front);
    }

    protected override void OnUpdate()
    {
        if (m_cameraFocusPoint == null || !(m_manager.Get()?.GameIsPlaying() ?? false))
        {
            return;
        }
        m_cameraFocusPoint.LocalPosition = MathUtil.SmoothDamp(m_cameraFocusPoint.LocalPosition, m_targetFocusPoint, ref m_camVel,
            FOCUS_SMOOTH_TIME, Engine.Time.DeltaTime);
    }
}
