namespace Brassmoor.Platform;

/// <summary>
/// Rotations of scene objects in the world, composed parent first (the same way the world matrix
/// composes them), and the shortest turn from one direction to another.
/// </summary>
public static class PoseMath
{
    /// <summary>The object's rotation in the world: its parents' rotations, then its own.</summary>
    public static Quaternion WorldRotation(SceneObject obj)
    {
        var q = obj.LocalRotation;
        for (var p = obj.Parent; p != null; p = p.Parent) q = p.LocalRotation * q;
        return q;
    }

    /// <summary>Turns the object so that its world rotation becomes <paramref name="rotation"/>.</summary>
    public static void SetWorldRotation(SceneObject obj, Quaternion rotation)
    {
        obj.LocalRotation = obj.Parent == null
            ? rotation
            : Quaternion.Normalize(Quaternion.Inverse(WorldRotation(obj.Parent)) * rotation);
    }

    /// <summary>The object's forward (+Z) direction in the world.</summary>
    public static Vector3 WorldForward(SceneObject obj) => Vector3.Transform(Vector3.UnitZ, WorldRotation(obj));

    /// <summary>The smallest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        var a = from / lf;
        var b = to / lt;
        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite: half a turn about any axis across them.
            return Quaternion.CreateFromAxisAngle(WorldShape.AnyPerpendicular(a), MathF.PI);
        }
        var axis = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(axis, 1 + dot));
    }
}
