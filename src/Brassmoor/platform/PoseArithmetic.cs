namespace Brassmoor.Platform;

/// <summary>
/// The few products the scene's poses are built of, written out with plain multiplications and additions.
/// Every matrix of the scene is a scale, a turn and a move (its last column is 0, 0, 0, 1), so the products
/// skip what is always zero; and no step is fused, so a pose comes out the same on every machine.
/// </summary>
internal static class PoseArithmetic
{
    /// <summary><paramref name="a"/> then <paramref name="b"/>, for matrices that scale, turn and move.</summary>
    public static Matrix4x4 Then(in Matrix4x4 a, in Matrix4x4 b)
    {
        Matrix4x4 m = default;
        m.M11 = a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31;
        m.M12 = a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32;
        m.M13 = a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33;
        m.M21 = a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31;
        m.M22 = a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32;
        m.M23 = a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33;
        m.M31 = a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31;
        m.M32 = a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32;
        m.M33 = a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33;
        m.M41 = a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + b.M41;
        m.M42 = a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + b.M42;
        m.M43 = a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + b.M43;
        m.M44 = 1;
        return m;
    }

    /// <summary>The point <paramref name="p"/> carried by a matrix that scales, turns and moves.</summary>
    public static Vector3 Point(Vector3 p, in Matrix4x4 m) => new(
        p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41,
        p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42,
        p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43);

    /// <summary>The turn <paramref name="b"/> followed by the turn <paramref name="a"/> (as a * b).</summary>
    public static Quaternion After(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);
}
