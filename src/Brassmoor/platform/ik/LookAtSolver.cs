namespace Brassmoor.Platform;

/// <summary>
/// Turning a head or torso toward a point within limits. A bone looks along its own +Z; the turn is
/// worked as a yaw (about the rest pose's up) and a pitch (about its right, positive looking down),
/// each clamped to its limit, so a target behind the back leaves the head turned as far as it goes
/// toward the target's side.
/// </summary>
public static class LookAtSolver
{
    /// <summary>
    /// The turn, relative to <paramref name="rest"/> (the bone's world rotation when not looking), that
    /// points the bone at <paramref name="eye"/> toward <paramref name="target"/>, with yaw and pitch
    /// limited to the given angles in radians. The identity when the target is on the eye.
    /// </summary>
    public static Quaternion Offset(Quaternion rest, Vector3 eye, Vector3 target, float maxYaw, float maxPitch)
    {
        var toTarget = target - eye;
        if (toTarget.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var local = Vector3.Transform(Vector3.Normalize(toTarget), Quaternion.Inverse(rest));
        float yaw = MathF.Atan2(local.X, local.Z);
        float pitch = MathF.Atan2(-local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        yaw = Math.Clamp(yaw, -MathF.Abs(maxYaw), MathF.Abs(maxYaw));
        pitch = Math.Clamp(pitch, -MathF.Abs(maxPitch), MathF.Abs(maxPitch));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    /// <summary>The world rotation of a bone at rest <paramref name="rest"/> turned by <paramref name="offset"/>.</summary>
    public static Quaternion Apply(Quaternion rest, Quaternion offset) => rest * offset;

    /// <summary>
    /// Eases <paramref name="current"/> toward <paramref name="wanted"/>: each second closes the gap by the
    /// share 1 − e^(−rate), the same over one long frame as over many short ones.
    /// </summary>
    public static Quaternion Smooth(Quaternion current, Quaternion wanted, float rate, float deltaTime)
    {
        if (!(rate > 0)) return current;
        float share = 1f - MathF.Exp(-rate * MathF.Max(0, deltaTime));
        return Quaternion.Normalize(Quaternion.Slerp(current, wanted, share));
    }

    /// <summary>The angle in radians between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * MathF.Acos(MathF.Min(1f, dot));
    }
}
