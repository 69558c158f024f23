namespace Brassmoor.Platform;

public static class Look
{
    /// <summary>The rotation whose forward axis (+Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion Rotation(Vector3 forward, Vector3? up = null)
    {
        var f = Vector3.Normalize(forward);
        var u = up ?? Vector3.UnitY;
        var r = Vector3.Cross(u, f);
        if (r.LengthSquared() < 1e-8f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var nu = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, nu.X, nu.Y, nu.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The rotation that looks from <paramref name="from"/> at <paramref name="to"/>.</summary>
    public static Quaternion At(Vector3 from, Vector3 to) => Rotation(to - from);

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
