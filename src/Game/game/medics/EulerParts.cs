using System.Numerics;
using Platform;

/// <summary>
/// Single Euler angles of a rotation, in degrees in [0, 360): each equal, to the bit, to that angle of
/// <see cref="MathUtil.ToEuler"/>, without the inverse trigonometry of the angles not asked for. The
/// medics' per-frame turns read one or two angles of a pose and write the pose back from them.
/// </summary>
internal static class EulerParts
{
    /// <summary>The angle about X, as <c>MathUtil.ToEuler(q).X</c>.</summary>
    public static float Pitch(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        return PitchOf(SinPitch(q));
    }

    /// <summary>The angle about Y, as <c>MathUtil.ToEuler(q).Y</c>.</summary>
    public static float Yaw(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        return YawOfNormalised(q, SinPitch(q));
    }

    /// <summary>The angles about X and Z, as those of <c>MathUtil.ToEuler(q)</c>.</summary>
    public static (float X, float Z) PitchAndRoll(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = SinPitch(q);
        return (PitchOf(sinX), RollOfNormalised(q, sinX));
    }

    /// <summary>The angles about Y and Z, as those of <c>MathUtil.ToEuler(q)</c>.</summary>
    public static (float Y, float Z) YawAndRoll(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = SinPitch(q);
        return (YawOfNormalised(q, sinX), RollOfNormalised(q, sinX));
    }

    /// <summary>
    /// <see cref="MathUtil.Euler(float, float, float)"/> to the bit, keeping the turn about each axis
    /// while its angle stays: a medic's pose changes its heading every frame, its tilt hardly ever.
    /// A value, so each copy of a component made from a template keeps its own; hold it in a field
    /// that is not read-only.
    /// </summary>
    public struct Rotation
    {
        private float m_x;
        private float m_y;
        private float m_z;
        private Quaternion m_qx;
        private Quaternion m_qy;
        private Quaternion m_qz;
        private bool m_hasX;
        private bool m_hasY;
        private bool m_hasZ;

        public Quaternion Of(float x, float y, float z)
        {
            if (!m_hasX || !MathUtil.SameBits(x, m_x))
            {
                (m_x, m_qx, m_hasX) = (x, Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.DEG_TO_RAD), true);
            }
            if (!m_hasY || !MathUtil.SameBits(y, m_y))
            {
                (m_y, m_qy, m_hasY) = (y, Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathUtil.DEG_TO_RAD), true);
            }
            if (!m_hasZ || !MathUtil.SameBits(z, m_z))
            {
                (m_z, m_qz, m_hasZ) = (z, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.DEG_TO_RAD), true);
            }
            return Quaternion.Normalize(m_qy * m_qx * m_qz);
        }
    }

    // The entries of the rotation matrix are formed exactly as the full decomposition forms them, so
    // every angle comes out the same to the last bit.
    private static float SinPitch(Quaternion q)
    {
        float yz = q.Y * q.Z;
        float wx = q.W * q.X;
        float r12 = 2f * (yz - wx);
        return Math.Clamp(-r12, -1f, 1f);
    }

    // Upright poses (every medic, the stretcher) have no tilt at all: the arcsine of a zero and the
    // wrap of the zero angle are that zero itself, sign included, so they need no library call.
    private static float PitchOf(float sinX) => sinX == 0f ? sinX : MathUtil.WrapDegrees(MathF.Asin(sinX) * MathUtil.RAD_TO_DEG);

    private static float YawOfNormalised(Quaternion q, float sinX)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xz = q.X * q.Z, wy = q.W * q.Y;
        float y;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            float r02 = 2f * (xz + wy);
            float r22 = 1f - 2f * (xx + yy);
            y = MathF.Atan2(r02, r22);
        }
        else
        {
            // Gimbal lock: the roll folds into the yaw.
            float r00 = 1f - 2f * (yy + zz);
            float r20 = 2f * (xz - wy);
            y = MathF.Atan2(-r20, r00);
        }
        return MathUtil.WrapDegrees(y * MathUtil.RAD_TO_DEG);
    }

    private static float RollOfNormalised(Quaternion q, float sinX)
    {
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            return 0f;
        }
        float xx = q.X * q.X, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.W * q.Z;
        float r10 = 2f * (xy + wz);
        float r11 = 1f - 2f * (xx + zz);
        // No roll: the angle of a zero over a positive is that zero, as for the pitch.
        if (r10 == 0f && r11 > 0f)
        {
            return r10;
        }
        return MathUtil.WrapDegrees(MathF.Atan2(r10, r11) * MathUtil.RAD_TO_DEG);
    }
}
