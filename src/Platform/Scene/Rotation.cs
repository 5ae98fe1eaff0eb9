using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// Rotations in the world's convention: y up, left-handed (x right, z forward), Euler angles in
/// degrees applied about z first, then x, then y. A positive turn about y takes +z towards +x,
/// a positive turn about x takes +y towards +z.
/// </summary>
public static class Rotation
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>The rotation with Euler angles (x, y, z) in degrees: z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    /// <summary>
    /// The Euler angles (degrees, each in [0, 360)) of a rotation, in the z-x-y order of <see cref="Euler(float,float,float)"/>.
    /// At a pitch of ±90 degrees the roll is folded into the yaw and reported as 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix(q);
        // R = Ry * Rx * Rz. Row 1 column 2 is -sin(x); the rest follows from it.
        var sinX = Math.Clamp(-m.M12, -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sinX) < 0.9999995f)
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(m.M02, m.M22);
            z = MathF.Atan2(m.M10, m.M11);
        }
        else
        {
            x = sinX > 0 ? MathF.PI / 2 : -MathF.PI / 2;
            y = MathF.Atan2(-m.M20, m.M00);
            z = 0f;
        }
        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    /// <summary>
    /// The rotation that turns +z to <paramref name="forward"/> and +y as close to <paramref name="up"/>
    /// as it can. A zero forward gives the identity.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // forward is parallel to up: any right angle will do; take the one from the world's right.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns r, u, f of the rotation matrix; System.Numerics stores row vectors, so they go in as rows.
        var rotation = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rotation));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Turns a vector by a rotation.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Folds an angle in degrees into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0)
            d += 360f;
        if (d >= 360f - 1e-4f)
            d = 0f;
        return d;
    }

    /// <summary>Mirrors a vector about a plane with the given normal.</summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal)
    {
        if (normal.LengthSquared() < 1e-12f)
            return direction;
        var n = Vector3.Normalize(normal);
        return direction - 2f * Vector3.Dot(direction, n) * n;
    }

    /// <summary>Linear interpolation with the factor clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>The matrix of a rotation as Mrc = row r, column c, for column vectors.</summary>
    private static (float M00, float M01, float M02, float M10, float M11, float M12, float M20, float M21, float M22) Matrix(Quaternion q)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        return (
            1 - 2 * (y * y + z * z), 2 * (x * y - z * w), 2 * (x * z + y * w),
            2 * (x * y + z * w), 1 - 2 * (x * x + z * z), 2 * (y * z - x * w),
            2 * (x * z - y * w), 2 * (y * z + x * w), 1 - 2 * (x * x + y * y));
    }
}
