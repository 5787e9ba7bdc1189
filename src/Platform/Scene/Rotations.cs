using System.Numerics;

namespace Zantor.Platform.Scene;

/// <summary>
/// Rotations built from directions. Axes are x right, y up and z forward (away from the viewer),
/// so a rotation's forward axis is where it takes (0, 0, 1).
/// </summary>
public static class Rotations
{
    private const float Tiny = 1e-12f;

    /// <summary>
    /// The rotation whose forward axis is <paramref name="forward"/> and whose up axis leans as far
    /// towards <paramref name="up"/> as it can. A zero forward gives no turn; an up along the forward
    /// axis is replaced by the direction across it in the view plane (so a beam turned straight up or
    /// down still lies flat in the view), and only failing that by the shortest turn from z.
    /// </summary>
    public static Quaternion Look(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < Tiny)
        {
            return Quaternion.Identity;
        }

        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < Tiny)
        {
            x = Vector3.Cross(Vector3.Cross(Vector3.UnitZ, z), z);
            if (x.LengthSquared() < Tiny)
            {
                return FromTo(Vector3.UnitZ, z);
            }
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // Rows are the images of the local axes (the row-vector form the transforms use).
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The smallest turn that takes direction <paramref name="from"/> onto <paramref name="to"/>;
    /// opposite directions turn half round about an axis across them; a zero vector gives no turn.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < Tiny || to.LengthSquared() < Tiny)
        {
            return Quaternion.Identity;
        }

        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot < -0.999999f)
        {
            // Any axis at right angles to a serves; take the one nearest the world's up or right.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        // Half-angle form: (cross, 1 + dot) normalised is the turn by the angle between them.
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }
}
