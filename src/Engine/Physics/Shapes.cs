/*
 * Builds world-space boxes, spheres and capsules and answers geometric questions about them:
 * bounds, closest points, ray entry and overlap with a push direction. Box, Sphere and Capsule
 * fill a WorldShape together with its world bounds, and Basis supplies clean axes and scales from
 * a matrix for that purpose. BoundsOverlap and RayBounds are cheap rejections, while Raycast,
 * Touch and Overlap do the exact work and branch on Kind. Spheres and capsules share one path, a
 * segment A to B thickened by Radius, where a sphere's segment has no length. The methods hold no
 * state, so results depend on the arguments alone.
 */
using System.Numerics;

namespace Corvath.Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>A collider in world space, taken from its transform for a query or a step.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Kind decides which fields carry the geometry: box tests read Center, the axes and Half,
    /// while round tests read A, B and Radius.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>Box axes, orthonormal.</summary>
    public Vector3 U0, U1, U2;
    /// <summary>Box half extents along the axes.</summary>
    public Vector3 Half;
    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;
    /// <summary>Capsule segment ends; both at the centre for a sphere.</summary>
    public Vector3 A, B;
    /// <summary>World-aligned bounds.</summary>
    public Vector3 Min, Max;
    /// <summary>A box whose axes are exactly the world's (each maybe flipped), with finite extents.</summary>
    public bool Aligned;

    /// <summary>
    /// Moves each stored position by the same amount, bounds included, so a shape can be shifted
    /// without being rebuilt. Axes, extents and radius do not depend on position; a new positional
    /// field would have to be added here.
    /// </summary>
    public void Translate(Vector3 d) { Center += d; A += d; B += d; Min += d; Max += d; }

    /// <summary>
    /// Axis and HalfOf use matching indices, so loops over 0 to 2 can pair a direction with its
    /// extent.
    /// </summary>
    public readonly Vector3 Axis(int i) => i == 0 ? U0 : i == 1 ? U1 : U2;
    public readonly float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
}

/// <summary>Geometry of boxes, spheres and capsules: rays, closest points and overlap depth.</summary>
internal static class Shapes
{
    /// <summary>
    /// Compared with plain lengths as it stands and squared (1e-12) with squared segment lengths,
    /// below which a segment is treated as a point.
    /// </summary>
    const float Eps = 1e-6f;

    public static WorldShape Box(Vector3 center, Vector3 u0, Vector3 u1, Vector3 u2, Vector3 half)
    {
        // The reach of a turned box along each world axis is the sum of its axes' absolute
        // components times their half extents. A box with half extents 1, 2, 3 turned 90 degrees
        // about Y gives 3, 2, 1.
        var e = Abs(u0) * half.X + Abs(u1) * half.Y + Abs(u2) * half.Z;
        // Exact comparison matters, because Touch skips the full test on the strength of this
        // flag. Each axis must also lie on its own world axis: a box turned 90 degrees about Y is
        // not Aligned, though its faces are parallel to the world's.
        bool aligned = MathF.Abs(u0.X) == 1 && u0.Y == 0 && u0.Z == 0 && u1.X == 0 && MathF.Abs(u1.Y) == 1 && u1.Z == 0
            && u2.X == 0 && u2.Y == 0 && MathF.Abs(u2.Z) == 1 && float.IsFinite(half.X + half.Y + half.Z);
        return new WorldShape
        {
            Kind = ShapeKind.Box, Center = center, U0 = u0, U1 = u1, U2 = u2, Half = half,
            A = center, B = center, Min = center - e, Max = center + e, Aligned = aligned,
        };
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var e = new Vector3(radius);
        // A and B both sit at the centre so that segment code handles a sphere unchanged. Aligned
        // stays false, which sends Touch to the full test.
        return new WorldShape
        {
            Kind = ShapeKind.Sphere, Center = center, Radius = radius, A = center, B = center,
            U0 = Vector3.UnitX, U1 = Vector3.UnitY, U2 = Vector3.UnitZ, Min = center - e, Max = center + e,
        };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var e = new Vector3(radius);
        // The bounds enclose both end spheres, and the part between them cannot stick out further.
        return new WorldShape
        {
            Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, Radius = radius, A = a, B = b,
            U0 = Vector3.UnitX, U1 = Vector3.UnitY, U2 = Vector3.UnitZ,
            Min = Vector3.Min(a, b) - e, Max = Vector3.Max(a, b) + e,
        };
    }

    /// <summary>Unit axes and axis scales of a local-to-world matrix; false when it squashes an axis to nothing.</summary>
    public static bool Basis(in Matrix4x4 m, out Vector3 u0, out Vector3 u1, out Vector3 u2, out Vector3 lengths)
    {
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        lengths = new Vector3(ax.Length(), ay.Length(), az.Length());
        u0 = u1 = u2 = default;
        // The comparison is negated so that a NaN length fails too. On failure the axes are zero
        // vectors and must not be used to build a box.
        if (!(lengths.X > Eps && lengths.Y > Eps && lengths.Z > Eps) || !float.IsFinite(lengths.X + lengths.Y + lengths.Z)) return false;
        // Parents with uneven scale and rotation shear the axes; straighten them.
        u0 = ax / lengths.X;
        // The X axis keeps its direction, Y loses its part along X, and Z its parts along both.
        // The lengths were measured before this: rows (1,0,0) and (1,1,0) give u1 = (0,1,0) but a
        // Y length of about 1.414.
        u1 = ay - Vector3.Dot(ay, u0) * u0;
        u1 = u1.LengthSquared() > Eps ? Vector3.Normalize(u1) : Perpendicular(u0);
        u2 = az - Vector3.Dot(az, u0) * u0 - Vector3.Dot(az, u1) * u1;
        // When Z has almost nothing left outside the plane of the other two, normalising would
        // magnify rounding noise, so the cross product supplies the direction.
        u2 = u2.LengthSquared() > Eps ? Vector3.Normalize(u2) : Vector3.Cross(u0, u1);
        return true;
    }

    static Vector3 Perpendicular(Vector3 u)
    {
        // Crossing with a nearly parallel vector would give almost zero, so X replaces Y as the
        // helper once u is close to vertical.
        var c = Vector3.Cross(u, MathF.Abs(u.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(c);
    }

    static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>
    /// Equal edges count as overlapping, in keeping with the exact tests, where bare contact is a
    /// hit.
    /// </summary>
    public static bool BoundsOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>
    /// Projects p onto the box axes, limits each coordinate to the extents and rebuilds the point.
    /// A point inside comes back as itself, apart from rounding. Half extents must not be negative,
    /// since Math.Clamp throws when its minimum exceeds its maximum.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape s, Vector3 p)
    {
        var rel = p - s.Center;
        float x = Math.Clamp(Vector3.Dot(rel, s.U0), -s.Half.X, s.Half.X);
        float y = Math.Clamp(Vector3.Dot(rel, s.U1), -s.Half.Y, s.Half.Y);
        float z = Math.Clamp(Vector3.Dot(rel, s.U2), -s.Half.Z, s.Half.Z);
        return s.Center + s.U0 * x + s.U1 * y + s.U2 * z;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        // Avoids dividing by a length of zero; either end will do for so short a segment.
        if (l < Eps * Eps) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments.</summary>
    public static void ClosestSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        // s and t are the fractions along the first and second segment, found by minimising the
        // distance between the two points.
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float tiny = Eps * Eps;
        if (a <= tiny && e <= tiny) { s = 0; t = 0; }
        else if (a <= tiny) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= tiny) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The denominator falls to zero for parallel segments, where many pairs can be
                // equally close; s then starts at 0 and t is solved from it.
                s = denom > tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // If the best t falls off the second segment, it is pinned to that end and s is
                // solved again. For (0,0,0)-(4,0,0) and (3,2,0)-(5,4,0), s starts at 0.25 and t at
                // -1; pinning t to 0 moves s to 0.75, giving (3,0,0) and (3,2,0).
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of the shape (surface or inside) nearest to p.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestOnBox(s, p);
        var q = ClosestOnSegment(s.A, s.B, p);
        var d = p - q;
        float l = d.Length();
        // Points within the radius are returned unchanged, which also keeps a zero l out of the
        // division.
        return l <= s.Radius ? p : q + d * (s.Radius / l);
    }

    /// <summary>A sphere touches the shape (contact counts).</summary>
    public static bool TouchesSphere(in WorldShape s, Vector3 c, float r)
    {
        if (s.Kind == ShapeKind.Box) return Vector3.DistanceSquared(ClosestOnBox(s, c), c) <= r * r;
        float rr = s.Radius + r;
        return Vector3.DistanceSquared(ClosestOnSegment(s.A, s.B, c), c) <= rr * rr;
    }

    /// <summary>A ray against the world bounds, for a cheap early out.</summary>
    public static bool RayBounds(in WorldShape s, Vector3 o, Vector3 d, float maxDist)
    {
        // Starting at 0 drops bounds behind the origin yet accepts a ray that begins inside them,
        // unlike Raycast.
        float tmin = 0, tmax = maxDist;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? s.Min.X : i == 1 ? s.Min.Y : s.Min.Z;
            float hi = i == 0 ? s.Max.X : i == 1 ? s.Max.Y : s.Max.Z;
            // A ray parallel to this pair of planes never crosses them, so it either lies between
            // them throughout or misses.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        return true;
    }

    /// <summary>First entry of a ray (unit direction) into the shape. A ray that starts inside does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 n)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(s, o, d, maxDist, out t, out n);
            case ShapeKind.Sphere:
                // t can hold a distance beyond maxDist when the result is false, so callers must
                // go by the return value.
                if (RaySphere(s.Center, s.Radius, o, d, out t) && t <= maxDist)
                {
                    n = Normal(o + d * t - s.Center, -d);
                    return true;
                }
                n = default;
                return false;
            default: return RayCapsule(s, o, d, maxDist, out t, out n);
        }
    }

    static Vector3 Normal(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > Eps ? v / l : fallback;
    }

    static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var rel = o - s.Center;
        // The entry starts at minus infinity, not 0, so that an origin inside the box yields a
        // negative entry and is refused below. With half extent 1 on X and a ray along +X, an
        // origin at -3 enters at 2 with normal -X, while an origin at 0 gives -1.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            var u = s.Axis(i);
            float h = s.HalfOf(i);
            float lo = Vector3.Dot(rel, u), ld = Vector3.Dot(d, u);
            if (MathF.Abs(ld) < 1e-12f)
            {
                if (lo < -h || lo > h) return false;
                continue;
            }
            float t1 = (-h - lo) / ld, t2 = (h - lo) / ld;
            float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
            if (near > tmin) { tmin = near; axis = i; sign = ld > 0 ? -1f : 1f; }
            if (far < tmax) tmax = far;
            if (tmin > tmax) return false;
        }
        // axis stays -1 if the direction has no usable component along any box axis. An origin
        // exactly on a face with the ray heading in is a hit at 0.
        if (axis < 0 || tmin < 0 || tmin > maxDist) return false;
        t = tmin;
        n = s.Axis(axis) * sign;
        return true;
    }

    /// <summary>Entry distance into a sphere; false when the ray starts inside or misses.</summary>
    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc < 0) return false;
        if (b > 0) return false;
        // Relies on d having unit length, which drops the leading coefficient of the quadratic.
        // Radius 1 at the origin, seen from (-3,0,0) along +X, gives b = -3, cc = 8, disc = 1 and
        // t = 2.
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        return true;
    }

    static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        float r = s.Radius;
        // Must come first: a ray starting inside the middle part could otherwise report entering
        // one of the end spheres.
        if (Vector3.DistanceSquared(ClosestOnSegment(s.A, s.B, o), o) < r * r) return false;
        float best = float.PositiveInfinity;
        var ba = s.B - s.A;
        float baba = ba.LengthSquared();
        if (baba > Eps * Eps)
        {
            var oa = o - s.A;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
            // These are the quadratic's terms for an endless cylinder, scaled by the squared axis
            // length to avoid a division. a nears zero when the ray runs along the axis, and then
            // the end spheres decide alone.
            float a = baba - bard * bard;
            float b = baba * rdoa - baoa * bard;
            float c = baba * oaoa - baoa * baoa - r * r * baba;
            float h = b * b - a * c;
            if (a > Eps && h >= 0)
            {
                float tc = (-b - MathF.Sqrt(h)) / a;
                // y is the hit's position along the axis times the axis length, so 0 to baba spans
                // the segment. With A (0,0,0), B (0,2,0), radius 1 and a ray from (-3,1,0) along
                // +X, tc is 2 and y is 2, within 0 to 4.
                float y = baoa + tc * bard;
                if (tc >= 0 && y > 0 && y < baba) best = tc;
            }
        }
        // The earliest of the three entries is the capsule's surface, as the other pieces are
        // entered later.
        if (RaySphere(s.A, r, o, d, out var ta) && ta < best) best = ta;
        if (RaySphere(s.B, r, o, d, out var tb) && tb < best) best = tb;
        if (!(best <= maxDist)) return false;
        t = best;
        var p = o + d * t;
        n = Normal(p - ClosestOnSegment(s.A, s.B, p), -d);
        return true;
    }

    /// <summary>Whether two shapes touch; n is the way to move <paramref name="a"/> out of <paramref name="b"/>, depth how far.</summary>
    /// <summary>
    /// Whether two shapes touch, the answer <see cref="Overlap"/> gives. For two boxes along the world's axes every
    /// separating axis of the full test is a world axis, and its sums come out to the very same floats, so the three
    /// interval tests are that test.
    /// </summary>
    public static bool Touch(in WorldShape a, in WorldShape b)
    {
        if (a.Aligned && b.Aligned)
        {
            var t = b.Center - a.Center;
            if (float.IsFinite(t.X + t.Y + t.Z))
            {
                // Keeps the order of operations and the comparison of TestAxis so both round
                // alike. Half extents 1 and 0.5 with centres 1.5 apart leave exactly 0, which
                // counts as touching.
                if (a.Half.X + b.Half.X - MathF.Abs(t.X) < 0) return false;
                if (a.Half.Y + b.Half.Y - MathF.Abs(t.Y) < 0) return false;
                return !(a.Half.Z + b.Half.Z - MathF.Abs(t.Z) < 0);
            }
        }
        return Overlap(a, b, out _, out _);
    }

    /// <summary>
    /// Picks the routine for the pair of kinds. n and depth have meaning only when the result is
    /// true; after a miss they may hold partial values.
    /// </summary>
    public static bool Overlap(in WorldShape a, in WorldShape b, out Vector3 n, out float depth)
    {
        bool aBox = a.Kind == ShapeKind.Box, bBox = b.Kind == ShapeKind.Box;
        if (!aBox && !bBox) return RoundRound(a, b, out n, out depth);
        if (aBox && bBox) return BoxBox(a, b, out n, out depth);
        if (bBox) return RoundBox(a, b, out n, out depth);
        bool hit = RoundBox(b, a, out n, out depth);
        // The shapes were passed in swapped order, so the push found is for b and has to be
        // reversed for a.
        n = -n;
        return hit;
    }

    static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 n, out float depth)
    {
        ClosestSegments(a.A, a.B, b.A, b.B, out var c1, out var c2);
        var diff = c1 - c2;
        float dist = diff.Length();
        // Thick segments overlap by the sum of their radii less the distance between their cores:
        // radii 1 and 0.5 with cores 1.2 apart give 0.3.
        depth = a.Radius + b.Radius - dist;
        if (depth < 0) { n = default; return false; }
        // Cores that cross give no direction, so the line between centres is used, and straight up
        // if those coincide as well.
        n = dist > Eps ? diff / dist : Normal(a.Center - b.Center, Vector3.UnitY);
        return true;
    }

    static bool RoundBox(in WorldShape r, in WorldShape b, out Vector3 n, out float depth)
    {
        Vector3 p;
        if (Vector3.DistanceSquared(r.A, r.B) < Eps * Eps) p = r.A;
        else
        {
            // Alternating projection between the segment and the box converges on the closest pair.
            p = (r.A + r.B) * 0.5f;
            // Each pass takes the box point nearest p, then the segment point nearest that, so the
            // gap does not grow. The fixed count bounds the cost and makes the result an
            // approximation.
            for (int k = 0; k < 8; k++) p = ClosestOnSegment(r.A, r.B, ClosestOnBox(b, p));
        }
        var q = ClosestOnBox(b, p);
        var diff = p - q;
        float dist = diff.Length();
        // Below this distance diff is too short to give a dependable direction, so the face search
        // takes over.
        if (dist > 1e-5f)
        {
            depth = r.Radius - dist;
            n = diff / dist;
            return depth >= 0;
        }
        // The core reaches into the box: leave by the face that needs the least travel.
        depth = float.PositiveInfinity;
        n = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            var u = b.Axis(i);
            float h = b.HalfOf(i);
            float sa = Vector3.Dot(r.A - b.Center, u), sb = Vector3.Dot(r.B - b.Center, u);
            float lo = MathF.Min(sa, sb) - r.Radius, hi = MathF.Max(sa, sb) + r.Radius;
            // up is the travel along +u that brings the shape's low end to the far face, down the
            // same along -u. A sphere of radius 0.5 at 0.8 in a half extent of 1 spans 0.3 to 1.3,
            // so up is 0.7, down is 2.3 and it leaves along +u.
            float up = h - lo, down = hi + h;
            if (up < depth) { depth = up; n = u; }
            if (down < depth) { depth = down; n = -u; }
        }
        return true;
    }

    /// <summary>
    /// Separating axis test: two boxes are apart if their shadows are apart on a face normal of
    /// either or on a cross product of their edges. If no axis separates them, the one with the
    /// least overlap gives the push. Faces go first so that TestAxis has a face depth to weigh edge
    /// pairs against.
    /// </summary>
    static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 n, out float depth)
    {
        var t = b.Center - a.Center;
        depth = float.PositiveInfinity;
        n = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            if (!TestAxis(a, b, t, a.Axis(i), false, ref depth, ref n)) return false;
            if (!TestAxis(a, b, t, b.Axis(i), false, ref depth, ref n)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(a.Axis(i), b.Axis(j));
                float ll = l.LengthSquared();
                // Nearly parallel edges have a cross product too short to normalise reliably.
                if (ll < 1e-6f) continue;
                if (!TestAxis(a, b, t, l / MathF.Sqrt(ll), true, ref depth, ref n)) return false;
            }
        return true;
    }

    static bool TestAxis(in WorldShape a, in WorldShape b, Vector3 t, Vector3 l, bool edge, ref float depth, ref Vector3 n)
    {
        // ra and rb are half the lengths of the boxes' shadows on l. l must have unit length for
        // the overlap to be a real distance.
        float ra = MathF.Abs(Vector3.Dot(a.U0, l)) * a.Half.X + MathF.Abs(Vector3.Dot(a.U1, l)) * a.Half.Y + MathF.Abs(Vector3.Dot(a.U2, l)) * a.Half.Z;
        float rb = MathF.Abs(Vector3.Dot(b.U0, l)) * b.Half.X + MathF.Abs(Vector3.Dot(b.U1, l)) * b.Half.Y + MathF.Abs(Vector3.Dot(b.U2, l)) * b.Half.Z;
        float dist = Vector3.Dot(t, l);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap < 0) return false;
        // Prefer a face over an edge pair of nearly the same depth: faces give steadier pushes.
        if (edge ? overlap + 1e-4f < depth : overlap < depth)
        {
            depth = overlap;
            // t runs from a to b, so a has to move against it. Two boxes of half extent 1 with b
            // 1.5 further along +X overlap by 0.5, and n becomes -X.
            n = dist > 0 ? -l : l;
        }
        return true;
    }
}
