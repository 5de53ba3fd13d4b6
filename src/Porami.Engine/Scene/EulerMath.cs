using System.Numerics;

namespace Porami.Engine.Scene;

/// <summary>Conversions between quaternions and Euler angles in degrees (z, then x, then y).</summary>
public static class EulerMath
{
    const float Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 deg)
        => Quaternion.CreateFromYawPitchRoll(deg.Y / Deg, deg.X / Deg, deg.Z / Deg);

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r02 = 2 * (x * z + y * w), r22 = 1 - 2 * (x * x + y * y);
        float r10 = 2 * (x * y + z * w), r11 = 1 - 2 * (x * x + z * z);
        float r12 = 2 * (y * z - x * w);
        float r00 = 1 - 2 * (y * y + z * z), r20 = 2 * (x * z - y * w);
        float ex, ey, ez;
        float s = Math.Clamp(-r12, -1f, 1f);
        ex = MathF.Asin(s);
        if (MathF.Abs(s) < 0.99999f)
        {
            ey = MathF.Atan2(r02, r22);
            ez = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: put all the remaining turn into y.
            ey = MathF.Atan2(-r20, r00);
            ez = 0;
        }
        return new Vector3(Normalize(ex * Deg), Normalize(ey * Deg), Normalize(ez * Deg));
    }

    /// <summary>An angle in [0, 360), with values a hair below 360 snapped to 0.</summary>
    public static float Normalize(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg > 359.9995f) deg = 0;
        return deg;
    }
}
