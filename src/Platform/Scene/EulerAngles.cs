using System.Numerics;

namespace Zantor.Platform.Scene;

/// <summary>
/// Angles in degrees about x, y and z, turned about z first, then x, then y. A 2D game only
/// sets z. Read angles are in [0, 360).
/// </summary>
public static class EulerAngles
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    public static Quaternion ToRotation(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    public static Vector3 FromRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Rows of the rotation matrix (column-vector form) that the decomposition needs.
        float m00 = 1 - 2 * (y * y + z * z);
        float m02 = 2 * (x * z + w * y);
        float m10 = 2 * (x * y + w * z);
        float m11 = 1 - 2 * (x * x + z * z);
        float m12 = 2 * (y * z - w * x);
        float m20 = 2 * (x * z - w * y);
        float m22 = 1 - 2 * (x * x + y * y);

        float sinX = Math.Clamp(-m12, -1f, 1f);
        float ax = MathF.Asin(sinX);
        float ay, az;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            // Looking straight along y: only the sum of the y and z turns is known; put it all on y.
            ay = MathF.Atan2(-m20, m00);
            az = 0;
        }

        return new Vector3(Normalize(ax * RadToDeg), Normalize(ay * RadToDeg), Normalize(az * RadToDeg));
    }

    /// <summary>An angle in degrees folded into [0, 360).</summary>
    public static float Normalize(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0) r += 360f;
        // Values a hair under 360 read as 0, so a quarter turn back and forth reads 0, not 359.99997.
        return r >= 359.9995f ? 0f : r;
    }
}
