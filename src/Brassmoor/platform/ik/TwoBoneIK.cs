namespace Brassmoor.Platform;

/// <summary>
/// Two-bone limb solver (hip → knee → foot, shoulder → elbow → hand). The limb bends in the plane that
/// holds the root, the target and the pole: the middle joint goes to the pole's side of the line from
/// root to target. Distances are clamped to what the bones can span, so any target gives a limb of the
/// right bone lengths; near and at full stretch the middle joint closes onto that line smoothly.
/// </summary>
public static class TwoBoneIK
{
    /// <summary>How much the limb always keeps folded when the target is nearer than the bones allow.</summary>
    const float FoldSlack = 1e-4f;

    /// <summary>
    /// Solves for bone lengths <paramref name="upper"/> and <paramref name="lower"/> hanging from
    /// <paramref name="root"/>. <paramref name="pole"/> is a point the middle joint bends toward; when it
    /// lies on the root-to-target line, <paramref name="fallbackBend"/> (a direction) is used instead.
    /// </summary>
    public static TwoBoneSolution Solve(Vector3 root, float upper, float lower, Vector3 target, Vector3 pole, Vector3 fallbackBend)
    {
        upper = MathF.Max(0, upper);
        lower = MathF.Max(0, lower);
        var toTarget = target - root;
        float distance = toTarget.Length();
        // A target on the root itself gives no line to reach along; the limb then folds downward.
        Vector3 axis = distance > 1e-6f ? toTarget / distance : -Vector3.UnitY;

        float longest = upper + lower;
        float shortest = MathF.Abs(upper - lower);
        float reach = Math.Clamp(distance, MathF.Min(shortest + FoldSlack, longest), longest);
        bool reached = MathF.Abs(reach - distance) <= 1e-5f * MathF.Max(1, longest);

        var bend = BendDirection(axis, pole - root, fallbackBend);
        // Law of cosines: how far along the axis the middle joint sits, and how far off it.
        float along = reach > 1e-9f ? (upper * upper - lower * lower + reach * reach) / (2 * reach) : 0;
        along = Math.Clamp(along, -upper, upper);
        float off = MathF.Sqrt(MathF.Max(0, upper * upper - along * along));

        var mid = root + axis * along + bend * off;
        var end = reached ? target : root + axis * reach;
        return new TwoBoneSolution(mid, end, reached);
    }

    /// <summary>
    /// Solves from the limb's present pose: the bone lengths are measured from it, and where the pole
    /// gives no bend plane the present bend is kept.
    /// </summary>
    public static TwoBoneSolution Solve(Vector3 root, Vector3 mid, Vector3 end, Vector3 target, Vector3 pole)
    {
        float upper = Vector3.Distance(root, mid);
        float lower = Vector3.Distance(mid, end);
        // The present bend: the middle joint's offset across the root-to-end line.
        var line = end - root;
        var offset = mid - root;
        if (line.LengthSquared() > 1e-12f)
        {
            var unit = Vector3.Normalize(line);
            offset -= unit * Vector3.Dot(offset, unit);
        }
        return Solve(root, upper, lower, target, pole, offset);
    }

    /// <summary>The unit direction across <paramref name="axis"/> toward <paramref name="hint"/>, or toward the fallback, or any.</summary>
    static Vector3 BendDirection(Vector3 axis, Vector3 hint, Vector3 fallback)
    {
        var across = hint - axis * Vector3.Dot(hint, axis);
        if (across.LengthSquared() > 1e-10f) return Vector3.Normalize(across);
        across = fallback - axis * Vector3.Dot(fallback, axis);
        if (across.LengthSquared() > 1e-10f) return Vector3.Normalize(across);
        return WorldShape.AnyPerpendicular(axis);
    }
}
