/*
 * Builds shapes as signed distance functions in drawing units: negative inside, zero on the edge,
 * positive outside. The factory methods turn corners, sizes and degrees into centres, half sizes
 * and radians for the private classes, which answer Distance and Bounds. ArtCanvas visits only
 * pixels near Bounds, so a box that is too small cuts paint off while a loose one just costs time.
 * Its Fill also skips whole blocks on one distance taken at their centre, so a Distance that reads
 * much too large loses visible pixels. Values that do not depend on the queried point are mostly
 * worked out at construction.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Jellmire.Common.ProceduralArt.Kit;

/// <summary>The basic shapes. Coordinates are drawing units, y down.</summary>
public static class Sdf
{
    public static SdfShape Circle(float cx, float cy, float r) => new CircleShape(new(cx, cy), r);

    /// <summary>
    /// Nearly equal radii use the circle, whose distance is exact everywhere and cheaper to
    /// compute.
    /// </summary>
    public static SdfShape Ellipse(float cx, float cy, float rx, float ry) =>
        MathF.Abs(rx - ry) < 1e-4f ? Circle(cx, cy, rx) : new EllipseShape(new(cx, cy), new(rx, ry));

    /// <summary>A box from its top-left corner and size, with one corner radius.</summary>
    public static SdfShape RoundBox(float x, float y, float w, float h, float r) => RoundBox(x, y, w, h, r, r, r, r);

    /// <summary>A box with a radius per corner: top-left, top-right, bottom-right, bottom-left.</summary>
    public static SdfShape RoundBox(float x, float y, float w, float h, float tl, float tr, float br, float bl) =>
        new RoundBoxShape(new(x + w / 2, y + h / 2), new(w / 2, h / 2), tl, tr, br, bl);

    public static SdfShape Box(float x, float y, float w, float h) => RoundBox(x, y, w, h, 0);

    /// <summary>A line from a to b with round ends of radius r.</summary>
    public static SdfShape Capsule(float ax, float ay, float bx, float by, float r) => new ConeShape(new(ax, ay), new(bx, by), r, r);

    /// <summary>A capsule whose radius runs from ra at a to rb at b: drips, horns, tails.</summary>
    public static SdfShape Cone(float ax, float ay, float bx, float by, float ra, float rb) => new ConeShape(new(ax, ay), new(bx, by), ra, rb);

    /// <summary>
    /// The shape keeps this array and measures its bounds once, so the caller must not change the
    /// points afterwards.
    /// </summary>
    public static SdfShape Polygon(params Vector2[] points) => new PolygonShape(points);

    public static SdfShape Polygon(params float[] xy)
    {
        // Integer division drops an unpaired last number: seven values give three points.
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new(xy[i * 2], xy[i * 2 + 1]);
        return new PolygonShape(pts);
    }

    /// <summary>A polygon with rounded corners, the corners pulled in so the outer size stays.</summary>
    public static SdfShape RoundPolygon(float round, params float[] xy) => Inset(Polygon(xy), round).Grow(round);

    /// <summary>A star with n points; the first points straight up, rotated by degrees.</summary>
    public static SdfShape Star(float cx, float cy, float outer, float inner, int n, float degrees = 0)
    {
        var pts = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            // The 90 degrees taken off make point 0 face up, since y runs down. With n = 5 the ten
            // points sit 36 degrees apart, and even ones take the outer radius.
            float a = (degrees - 90f) * MathF.PI / 180f + i * MathF.PI / n;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new PolygonShape(pts);
    }

    public static SdfShape RegularPolygon(float cx, float cy, float r, int n, float degrees = 0)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // Point 0 faces up here too, so n = 4 gives a diamond and degrees = 45 turns it into
            // an upright square.
            float a = (degrees - 90f) * MathF.PI / 180f + i * 2 * MathF.PI / n;
            pts[i] = new(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new PolygonShape(pts);
    }

    /// <summary>
    /// A round-capped arc of a circle, from one angle to another, in degrees clockwise from
    /// the right (y is down, so 90 is straight down).
    /// </summary>
    public static SdfShape Arc(float cx, float cy, float radius, float fromDegrees, float toDegrees, float thickness) =>
        new ArcShape(new(cx, cy), radius, fromDegrees * MathF.PI / 180f, toDegrees * MathF.PI / 180f, thickness / 2);

    /// <summary>Circles melted together into one soft blob.</summary>
    public static SdfShape Blob(float k, params (float X, float Y, float R)[] circles)
    {
        // The first circle seeds the union, so at least one is required.
        SdfShape s = Circle(circles[0].X, circles[0].Y, circles[0].R);
        for (int i = 1; i < circles.Length; i++) s = s.SmoothUnion(Circle(circles[i].X, circles[i].Y, circles[i].R), k);
        return s;
    }

    /// <summary>Everything below (greater y than) a line through two points, as seen walking from a to b: to the right.</summary>
    public static SdfShape HalfPlane(float ax, float ay, float bx, float by) => new HalfPlaneShape(new(ax, ay), new(bx, by));

    /// <summary>Everything under a curve y = top(x) down to a floor: hills, grass edges.</summary>
    public static SdfShape Below(Func<float, float> top, float minX, float maxX, float floor) => new BelowCurve(top, minX, maxX, floor);

    private static SdfShape Inset(SdfShape s, float by) => new InsetShape(s, by);

    /// <summary>
    /// Only Bounds carries minX and maxX; Distance has no side walls and calls top at whatever x it
    /// is asked about, plus half a unit either way.
    /// </summary>
    private sealed class BelowCurve : SdfShape
    {
        private readonly Func<float, float> top;
        private readonly float floor;
        private readonly Kit.Box bounds;

        public BelowCurve(Func<float, float> top, float minX, float maxX, float floor)
        {
            this.top = top;
            this.floor = floor;
            float highest = float.MaxValue;
            // Smaller y is higher up, so the minimum sample gives the top of the box.
            for (float x = minX; x <= maxX; x += 0.5f) highest = MathF.Min(highest, top(x));
            bounds = new Kit.Box(minX, highest, maxX, floor);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            float y = top(p.X);
            // The two samples are one unit apart, so their difference is already the slope. With
            // slope 1, a point 2 units above the curve reads 2 / √2, about 1.41, where the plain
            // height would overstate the distance.
            float slope = (top(p.X + 0.5f) - top(p.X - 0.5f));
            // Height above the curve, turned into a distance across it.
            float d = (y - p.Y) / MathF.Sqrt(1 + slope * slope);
            // Taking the larger value intersects the two regions: a point must be both under the
            // curve and above the floor to be negative.
            return MathF.Max(d, p.Y - floor);
        }

        public override Kit.Box Bounds => bounds;
    }

    // ------------------------------------------------------------------ primitives

    private sealed class CircleShape(Vector2 c, float r) : SdfShape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;
        public override Box Bounds => new(c.X - r, c.Y - r, c.X + r, c.Y + r);
    }

    private sealed class EllipseShape(Vector2 c, Vector2 r) : SdfShape
    {
        private readonly Vector2 r2 = r * r;

        // A close approximation that is exact on the edge, which is all the anti-aliasing needs.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var q = p - c;
            float k1 = (q / r2).Length();
            // At the centre k0 and k1 are both zero, so the division below would give NaN. The
            // nearest edge there is the smaller radius away.
            if (k1 < 1e-6f) return -MathF.Min(r.X, r.Y);
            float k0 = (q / r).Length();
            // With radii 4 and 2, a point 6 units right of centre has k0 = 1.5 and k1 = 0.375,
            // giving 1.5 * 0.5 / 0.375 = 2.
            return k0 * (k0 - 1f) / k1;
        }

        public override Box Bounds => new(c.X - r.X, c.Y - r.Y, c.X + r.X, c.Y + r.Y);
    }

    private sealed class RoundBoxShape(Vector2 c, Vector2 half, float tl, float tr, float br, float bl) : SdfShape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var q = p - c;
            // The quadrant the point lies in picks the one corner radius that applies to it.
            float r = q.X < 0 ? (q.Y < 0 ? tl : bl) : (q.Y < 0 ? tr : br);
            // A radius beyond the shorter half side would make the inner box negative: for half
            // sizes 10 and 5, a radius of 8 becomes 5.
            r = MathF.Min(r, MathF.Min(half.X, half.Y));
            // Measures from an inner box shrunk by r; taking r off at the end rounds the corners.
            // For half sizes 10 and 5 with r = 2, the centre gives ax = -8 and ay = -3, so the
            // result is -3 - 2 = -5, the distance to the nearer side.
            float ax = MathF.Abs(q.X) - half.X + r, ay = MathF.Abs(q.Y) - half.Y + r;
            float outside = new Vector2(MathF.Max(ax, 0), MathF.Max(ay, 0)).Length();
            return outside + MathF.Min(MathF.Max(ax, ay), 0) - r;
        }

        public override Box Bounds => new(c.X - half.X, c.Y - half.Y, c.X + half.X, c.Y + half.Y);
    }

    private sealed class ConeShape(Vector2 a, Vector2 b, float ra, float rb) : SdfShape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var ba = b - a;
            float l2 = Vector2.Dot(ba, ba);
            // Coincident ends leave no axis to project on, so the larger circle stands for the
            // whole shape.
            if (l2 < 1e-8f) return Vector2.Distance(p, a) - MathF.Max(ra, rb);
            if (MathF.Abs(ra - rb) < 1e-5f)
            {
                var pa0 = p - a;
                // Clamping keeps the nearest axis point between a and b, which is what makes the
                // ends round.
                float h = Math.Clamp(Vector2.Dot(pa0, ba) / l2, 0f, 1f);
                return (pa0 - ba * h).Length() - ra;
            }
            // Round cone: two circles joined by their common tangents.
            float rr = ra - rb;
            // Positive only while the centres are further apart than the radii differ, which the
            // common tangents need.
            float a2 = l2 - rr * rr;
            float il2 = 1f / l2;
            var pa = p - a;
            float y = Vector2.Dot(pa, ba);
            float z = y - l2;
            // The part of pa across the axis, scaled by l2. x2, y2 and z2 all carry the factor l2
            // squared, so one multiplication by il2 after the root returns to units.
            var xv = pa * l2 - ba * y;
            float x2 = Vector2.Dot(xv, xv);
            float y2 = y * y * l2;
            float z2 = z * z * l2;
            float k = MathF.Sign(rr) * rr * rr * x2;
            // Past the tangent line at b only that end circle counts; the next test does the same
            // for a. With a at 0, b at 10 on the x axis and radii 4 and 2, x = 13 gives 300 / 100
            // - 2 = 1.
            if (MathF.Sign(z) * a2 * z2 > k) return MathF.Sqrt(x2 + z2) * il2 - rb;
            if (MathF.Sign(y) * a2 * y2 < k) return MathF.Sqrt(x2 + y2) * il2 - ra;
            return (MathF.Sqrt(x2 * a2 * il2) + y * rr) * il2 - ra;
        }

        public override Box Bounds => new Box(MathF.Min(a.X - ra, b.X - rb), MathF.Min(a.Y - ra, b.Y - rb),
                                              MathF.Max(a.X + ra, b.X + rb), MathF.Max(a.Y + ra, b.Y + rb));
    }

    private sealed class PolygonShape(Vector2[] v) : SdfShape
    {
        /// <summary>
        /// Written Kit.Box because in an expression a bare Box would mean the Sdf.Box method.
        /// </summary>
        private readonly Kit.Box bounds = Kit.Box.Around(v);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(Vector2 p)
        {
            // Stays squared through the loop so that only one root is taken. Reading v[0] requires
            // at least one point.
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                // Vector from the nearest point on this edge to p. It divides by the squared edge
                // length, so neighbouring points, including last and first, must differ.
                var bv = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(bv, bv));
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                // Flips the sign for each edge crossed by a horizontal ray from p, so an odd count
                // means inside and the winding direction does not matter. Pairing >= with < stops
                // a vertex level with p from being counted twice.
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }

        public override Box Bounds => bounds;
    }

    private sealed class InsetShape(SdfShape inner, float by) : SdfShape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => inner.Distance(p) + by;
        /// <summary>
        /// For a positive inset the result lies within the inner shape, so its box still encloses
        /// it.
        /// </summary>
        public override Box Bounds => inner.Bounds;
    }

    private sealed class ArcShape(Vector2 c, float radius, float from, float to, float half) : SdfShape
    {
        private readonly Vector2 endA = c + radius * new Vector2(MathF.Cos(from), MathF.Sin(from));
        private readonly Vector2 endB = c + radius * new Vector2(MathF.Cos(to), MathF.Sin(to));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(Vector2 p)
        {
            var q = p - c;
            float angle = MathF.Atan2(q.Y, q.X);
            // Put the angle in [from, from + 2π) and see whether it lies on the arc.
            float span = to - from;
            float rel = angle - from;
            // An arc from 350 to 370 degrees shows why: a point at 5 degrees has rel = -345, which
            // wraps to 15 and falls within the span of 20. The end angle must therefore not be
            // less than the start.
            rel -= MathF.Floor(rel / (2 * MathF.PI)) * 2 * MathF.PI;
            if (rel <= span) return MathF.Abs(q.Length() - radius) - half;
            // Off the arc's sweep, the nearest part is one of the two round caps.
            return MathF.Min(Vector2.Distance(p, endA), Vector2.Distance(p, endB)) - half;
        }

        /// <summary>
        /// Encloses the full ring whatever the angles, so short arcs get a loose box.
        /// </summary>
        public override Box Bounds => new(c.X - radius - half, c.Y - radius - half, c.X + radius + half, c.Y + radius + half);
    }

    private sealed class HalfPlaneShape(Vector2 a, Vector2 b) : SdfShape
    {
        /// <summary>
        /// The edge direction turned a quarter and scaled to length 1, so the dot product is a
        /// distance in units. The two points must differ. Walking from (0, 0) to (1, 0) gives (0,
        /// -1), so a point at y = 1 reads -1, inside.
        /// </summary>
        private readonly Vector2 normal = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(Vector2 p) => Vector2.Dot(p - a, normal);
        /// <summary>
        /// The region has no end, so the canvas size is what limits painting.
        /// </summary>
        public override Kit.Box Bounds => Kit.Box.Everything;
    }
}
