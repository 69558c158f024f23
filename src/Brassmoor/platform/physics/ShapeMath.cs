/*
 * Computes ray hits, contacts and overlaps between world-space shapes, with no state kept between
 * calls. Round shapes are handled as a segment swollen by a radius, and boxes as a centre, three
 * axes and half extents. Ray and Overlap look at the shape's kind and pass the work to the
 * matching test, while SphereContact handles both kinds itself. Box code first takes dot products
 * with the box axes to work in the box's own frame, which relies on those axes being unit length
 * and mutually perpendicular.
 */
namespace Brassmoor.Platform;

/// <summary>
/// Ray, overlap and contact tests between the collider forms. Ray directions are unit length.
/// A ray that starts inside (or on) a shape does not hit that shape: a muzzle inside its own
/// cowboy, or a ground ray cast from the middle of the body, looks past it.
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// Cutoff below which a value counts as zero before it is divided by. Against a squared length
    /// it means a length of 1e-6; the slab tests compare it with a plain direction component.
    /// </summary>
    const float Tiny = 1e-12f;

    /// <summary>
    /// Whatever is not a box is treated as round. The out values are a hit only when the result is
    /// true, since a failed test may leave a partial distance in t.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        if (s.Kind == ColliderShape.Box) return RayBox(in s, o, d, maxT, out t, out n);
        if (s.HalfSegment <= 0) return RaySphere(o, d, s.Center, s.Radius, maxT, out t, out n);
        return RayCapsule(o, d, s.SegmentA, s.SegmentB, s.Radius, maxT, out t, out n);
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0, whose leading factor is 1 only because d is unit length. From
    /// (0,0,-5) along +Z at a unit sphere on the origin, cc = 24, b = -5 and disc = 1, so t = 4 and
    /// the normal is (0,0,-1).
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var m = o - c;
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0) return false;
        float b = Vector3.Dot(m, d);
        // The origin is already known to be outside, so a ray not heading towards the centre can
        // never reach the sphere.
        if (b >= 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = MathF.Max(0, -b - MathF.Sqrt(disc));
        if (t > maxT) return false;
        n = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Takes the nearest entry among the side and the two end spheres. For a = (0,0,0), b =
    /// (0,2,0), r = 0.5 and a ray from (-3,1,0) along +X, qa = 4, qb = -12, qc = 35 and disc = 4,
    /// giving ts = 2.5.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var ab = b - a;
        float abab = ab.LengthSquared();
        if (abab < Tiny) return RaySphere(o, d, a, r, maxT, out t, out n);
        // Must come before the root solving: from inside, an end sphere that does not contain the
        // origin could still report a hit within the capsule.
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b)) <= r * r) return false;

        float best = float.PositiveInfinity;
        Vector3 bestN = default;

        // The side: points of the ray at distance r from the axis line, between the two ends.
        var ao = o - a;
        float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
        float qa = abab - abd * abd;
        // qa shrinks to zero as the ray turns parallel to the axis. Such a ray can enter only
        // through an end, so the side is skipped rather than divided by almost nothing.
        if (qa > 1e-9f * abab)
        {
            float qb = abab * Vector3.Dot(ao, d) - abao * abd;
            float qc = abab * (ao.LengthSquared() - r * r) - abao * abao;
            float disc = qb * qb - qa * qc;
            if (disc >= 0)
            {
                float ts = (-qb - MathF.Sqrt(disc)) / qa;
                // Position along the axis scaled by its length, so 0 is at a and abab is at b.
                // Hits outside that range lie on the endless cylinder, not on the capsule.
                float y = abao + ts * abd;
                if (ts >= 0 && y > 0 && y < abab)
                {
                    best = ts;
                    bestN = Vector3.Normalize(o + d * ts - (a + ab * (y / abab)));
                }
            }
        }
        // The rounded ends.
        if (RaySphere(o, d, a, r, maxT, out float ta, out var na) && ta < best) { best = ta; bestN = na; }
        if (RaySphere(o, d, b, r, maxT, out float tb, out var nb) && tb < best) { best = tb; bestN = nb; }
        // The side hit was stored without a range check, so maxT is applied here.
        if (float.IsPositiveInfinity(best) || best > maxT) return false;
        t = best;
        n = bestN;
        return true;
    }

    public static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var rel = o - s.Center;
        var lo = new Vector3(Vector3.Dot(rel, s.AxisX), Vector3.Dot(rel, s.AxisY), Vector3.Dot(rel, s.AxisZ));
        var ld = new Vector3(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
        var h = s.HalfExtents;
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;

        // Starting at 0 discards entries behind the origin; axis stays -1 until some face has been
        // entered.
        float tMin = 0, tMax = maxT;
        int axis = -1;
        float sign = 0;
        if (!BoxSlab(lo.X, ld.X, h.X, 0, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (!BoxSlab(lo.Y, ld.Y, h.Y, 1, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (!BoxSlab(lo.Z, ld.Z, h.Z, 2, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (axis < 0) return false;
        t = tMin;
        n = (axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ) * sign;
        return true;
    }

    /// <summary>
    /// Narrows [tMin, tMax] to the stretch between two opposite faces and remembers the face
    /// entered last, which supplies the normal. With o = -3, d = 1, h = 1 the stretch is 2 to 4 and
    /// the sign is -1.
    /// </summary>
    static bool BoxSlab(float o, float d, float h, int index, ref float tMin, ref float tMax, ref int axis, ref float sign)
    {
        // A ray parallel to the faces is between them for its whole length or not at all, so the
        // interval stays as it is.
        if (MathF.Abs(d) < Tiny) return MathF.Abs(o) <= h;
        float inv = 1f / d;
        float t1 = (-h - o) * inv, t2 = (h - o) * inv;
        float faceSign = -1;
        if (t1 > t2) { (t1, t2) = (t2, t1); faceSign = 1; }
        // The second condition lets an entry at exactly tMin count while no face is recorded.
        // After that only a later entry replaces it, so a tie on an edge keeps the earlier axis.
        if (t1 > tMin || axis < 0 && t1 >= tMin) { tMin = t1; axis = index; sign = faceSign; }
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    /// <summary>The part [t0, t1] of the ray's span [tMin, tMax] inside an axis-aligned box.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, float tMin, float tMax, Vector3 min, Vector3 max, out float t0, out float t1)
    {
        // Unlike RayBox, an origin inside the box is accepted, and t0 then stays at tMin. When the
        // result is false the interval may be only partly narrowed.
        t0 = tMin;
        t1 = tMax;
        return Slab(o.X, d.X, min.X, max.X, ref t0, ref t1)
            && Slab(o.Y, d.Y, min.Y, max.Y, ref t0, ref t1)
            && Slab(o.Z, d.Z, min.Z, max.Z, ref t0, ref t1);
    }

    static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < Tiny) return o >= lo && o <= hi;
        float inv = 1f / d;
        float ta = (lo - o) * inv, tb = (hi - o) * inv;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends. For a = (0,0,0), b = (4,0,0), p = (6,3,0)
    /// the ratio is 24 / 16 = 1.5, clamped to 1, so b is returned.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Tiny) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The point of a box nearest to p (p itself when inside), and whether p is inside.</summary>
    public static Vector3 ClosestInBox(Vector3 p, in WorldShape s, out bool inside)
    {
        var rel = p - s.Center;
        var lp = new Vector3(Vector3.Dot(rel, s.AxisX), Vector3.Dot(rel, s.AxisY), Vector3.Dot(rel, s.AxisZ));
        var q = Vector3.Clamp(lp, -s.HalfExtents, s.HalfExtents);
        // Exact comparison works because Clamp leaves components already in range unchanged. A
        // point on a face therefore counts as inside.
        inside = q == lp;
        return s.Center + s.AxisX * q.X + s.AxisY * q.Y + s.AxisZ * q.Z;
    }

    /// <summary>
    /// A sphere against a shape: when they touch or are apart by at most <paramref name="slop"/>, the unit
    /// normal that leads the sphere out and how deep it sinks in (negative while apart).
    /// </summary>
    public static bool SphereContact(Vector3 p, float r, in WorldShape s, float slop, out Vector3 normal, out float depth)
    {
        if (s.Kind == ColliderShape.Box)
        {
            var q = ClosestInBox(p, in s, out bool inside);
            if (!inside)
            {
                var diff = p - q;
                float dist = diff.Length();
                // Too short an offset has no usable direction, so up is taken instead of dividing
                // by nearly zero.
                normal = dist > 1e-6f ? diff / dist : Vector3.UnitY;
                depth = r - dist;
                return dist <= r + slop;
            }
            // The centre is inside: out through the nearest face.
            var rel = p - s.Center;
            var lp = new Vector3(Vector3.Dot(rel, s.AxisX), Vector3.Dot(rel, s.AxisY), Vector3.Dot(rel, s.AxisZ));
            var gap = s.HalfExtents - Vector3.Abs(lp);
            // The centre must travel the gap to the face and then a full radius. With half extents
            // of 1, a centre at local (0.8,0,0) and r = 0.1, the gap is 0.2, the normal +X and the
            // depth 0.3. Ties prefer X, then Y.
            if (gap.X <= gap.Y && gap.X <= gap.Z) { normal = s.AxisX * (lp.X < 0 ? -1 : 1); depth = r + gap.X; }
            else if (gap.Y <= gap.Z) { normal = s.AxisY * (lp.Y < 0 ? -1 : 1); depth = r + gap.Y; }
            else { normal = s.AxisZ * (lp.Z < 0 ? -1 : 1); depth = r + gap.Z; }
            return true;
        }
        var c = ClosestOnSegment(p, s.SegmentA, s.SegmentB);
        var d = p - c;
        float len = d.Length();
        float reach = r + s.Radius;
        normal = len > 1e-6f ? d / len : Vector3.UnitY;
        depth = reach - len;
        return len <= reach + slop;
    }

    /// <summary>Whether two shapes overlap (touching counts).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        bool boxA = a.Kind == ColliderShape.Box, boxB = b.Kind == ColliderShape.Box;
        if (!boxA && !boxB)
        {
            float reach = a.Radius + b.Radius;
            return SegmentSegmentDistanceSq(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB) <= reach * reach;
        }
        if (boxA && boxB) return BoxBox(in a, in b);
        // Exactly one of the two is a box here; the refs sort out which without copying either
        // shape.
        ref readonly var box = ref boxA ? ref a : ref b;
        ref readonly var round = ref boxA ? ref b : ref a;
        return SegmentBoxDistanceSq(round.SegmentA, round.SegmentB, in box) <= round.Radius * round.Radius;
    }

    /// <summary>
    /// Finds the fractions s and t of the closest points. Segments shorter than the cutoff are
    /// treated as points, which keeps a and e from being divided by when they are zero.
    /// </summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny) { s = 0; t = 0; }
        else if (a <= Tiny) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and the steps
                // below settle t.
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer fits and is solved again
                // for that end.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Squared distance from a segment to a box. The distance along the segment is convex, so a
    /// golden-section search over the segment finds its least value.
    /// </summary>
    public static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in WorldShape box)
    {
        if (Vector3.DistanceSquared(a, b) < Tiny) return PointBoxDistanceSq(a, in box);
        // This ratio satisfies phi² = 1 - phi, so one inner probe of each bracket is reused in the
        // next and a round costs one new distance. Forty rounds shrink the bracket to about 4e-9
        // of the segment.
        const float phi = 0.618034f;
        float lo = 0, hi = 1;
        float x1 = hi - phi * (hi - lo), x2 = lo + phi * (hi - lo);
        float f1 = PointBoxDistanceSq(Vector3.Lerp(a, b, x1), in box);
        float f2 = PointBoxDistanceSq(Vector3.Lerp(a, b, x2), in box);
        for (int i = 0; i < 40; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - phi * (hi - lo); f1 = PointBoxDistanceSq(Vector3.Lerp(a, b, x1), in box); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + phi * (hi - lo); f2 = PointBoxDistanceSq(Vector3.Lerp(a, b, x2), in box); }
        }
        float best = MathF.Min(f1, f2);
        // The probes only close in on the ends, so both are measured directly in case the nearest
        // point is one of them.
        best = MathF.Min(best, PointBoxDistanceSq(a, in box));
        return MathF.Min(best, PointBoxDistanceSq(b, in box));
    }

    static float PointBoxDistanceSq(Vector3 p, in WorldShape box) => Vector3.DistanceSquared(p, ClosestInBox(p, in box, out _));

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ua = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ub = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ea = stackalloc float[3] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> eb = stackalloc float[3] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };
        Span<float> rot = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                rot[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                // Nearly parallel edges give a cross product close to zero, where rounding alone
                // could look like a gap. The small addition prevents that, at the cost of counting
                // boxes a hair apart as overlapping.
                abs[i * 3 + j] = MathF.Abs(rot[i * 3 + j]) + eps;
            }
        var tw = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(tw, ua[0]), Vector3.Dot(tw, ua[1]), Vector3.Dot(tw, ua[2]) };

        for (int i = 0; i < 3; i++)
        {
            // Reach of b along a's axis i. Aligned boxes with half extents of 1 and centres 2.5
            // apart on X separate here, since 2.5 exceeds 1 + 1.
            float rb = eb[0] * abs[i * 3] + eb[1] * abs[i * 3 + 1] + eb[2] * abs[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * abs[j] + ea[1] * abs[3 + j] + ea[2] * abs[6 + j];
            float tj = t[0] * rot[j] + t[1] * rot[3 + j] + t[2] * rot[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * abs[i2 * 3 + j] + ea[i2] * abs[i1 * 3 + j];
                float rb = eb[j1] * abs[i * 3 + j2] + eb[j2] * abs[i * 3 + j1];
                // The cross-product axis is not normalised; distance and both reaches scale with
                // its length alike, so the comparison still holds.
                float tl = t[i2] * rot[i1 * 3 + j] - t[i1] * rot[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }
}
