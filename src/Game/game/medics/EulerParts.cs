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
        return MathUtil.WrapDegrees(MathF.Asin(SinPitch(q)) * MathUtil.RAD_TO_DEG);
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
        return (MathUtil.WrapDegrees(MathF.Asin(sinX) * MathUtil.RAD_TO_DEG), RollOfNormalised(q, sinX));
    }

    /// <summary>The angles about Y and Z, as those of <c>MathUtil.ToEuler(q)</c>.</summary>
    public static (float Y, float Z) YawAndRoll(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = SinPitch(q);
        return (YawOfNormalised(q, sinX), RollOfNormalised(q, sinX));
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
        return MathUtil.WrapDegrees(MathF.Atan2(r10, r11) * MathUtil.RAD_TO_DEG);
    }
}
