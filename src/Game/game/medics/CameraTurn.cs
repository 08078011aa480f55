using System.Numerics;
using Platform;

/// <summary>
/// The cosine and sine of the camera's yaw, by which the steering turns a drag and the bot turns it
/// back. The camera follows the medics and turns a little every frame, and both medics and the bot
/// ask for the same rotation in a frame: one per run, worked out once per rotation.
/// </summary>
internal sealed class CameraTurn
{
    private Quaternion m_of = new(float.NaN, float.NaN, float.NaN, float.NaN);
    private float m_cos = 1f;
    private float m_sin;

    /// <summary>The run's one; ask once and keep it.</summary>
    public static CameraTurn Of(Runtime runtime) => runtime.Services.Get<CameraTurn>();

    /// <summary>Cosine and sine of the yaw of <paramref name="rotation"/>, the yaw as <see cref="EulerParts.Yaw"/> reads it.</summary>
    public (float Cos, float Sin) For(Quaternion rotation)
    {
        if (!MathUtil.SameBits(rotation, m_of))
        {
            m_of = rotation;
            float yaw = EulerParts.Yaw(rotation) * MathUtil.DEG_TO_RAD;
            m_cos = MathF.Cos(yaw);
            m_sin = MathF.Sin(yaw);
        }
        return (m_cos, m_sin);
    }
}
