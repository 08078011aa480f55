/// <summary>Number mapping and integer powers.</summary>
public static class MathHelper
{
    /// <summary>Maps <paramref name="value"/> linearly from [inMin, inMax] to [outMin, outMax], extrapolating outside.</summary>
    public static float MapFloatUnclamped(float value, float inMin, float inMax, float outMin, float outMax) =>
        (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    /// <summary>As <see cref="MapFloatUnclamped"/>, then limited: below outMin gives outMin, otherwise above outMax gives outMax.</summary>
    public static float MapFloatClamped(float value, float inMin, float inMax, float outMin, float outMax)
    {
        float result = MapFloatUnclamped(value, inMin, inMax, outMin, outMax);
        if (result < outMin)
        {
            return outMin;
        }
        return result > outMax ? outMax : result;
    }

    /// <summary><paramref name="a"/> multiplied by itself <paramref name="n"/> times in wrapping 64-bit arithmetic; 1 for n = 0.</summary>
    public static long LongPower(long a, ulong n)
    {
        // Squaring gives the same wrapped product as n single multiplications, without n steps.
        long result = 1;
        long factor = a;
        unchecked
        {
            while (n != 0)
            {
                if ((n & 1) != 0)
                {
                    result *= factor;
                }
                factor *= factor;
                n >>= 1;
            }
        }
        return result;
    }
}
