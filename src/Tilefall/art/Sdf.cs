using System.Numerics;

namespace Tilefall.Art;

/// <summary>Signed distance of a point to a shape: negative inside, in the caller's units.</summary>
internal delegate float Shape(float x, float y);

/// <summary>Signed-distance primitives, y pointing up. Exact where cheap, close enough elsewhere.</summary>
internal static class Sdf
{
    public static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    public static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    public static float Ellipse(float x, float y, float rx, float ry)
    {
        // Scaled-circle approximation; good enough away from very flat ellipses.
        float k = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
        return (k - 1f) * MathF.Min(rx, ry);
    }

    public static float RoundBox(float x, float y, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>Distance to the segment a–b (unsigned).</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
        float h = Math.Clamp((px * ex + py * ey) / (ex * ex + ey * ey), 0f, 1f);
        return Length(px - ex * h, py - ey * h);
    }

    /// <summary>Polygon of any winding; vertices as (x, y) pairs.</summary>
    public static float Polygon(Vector2[] v, float x, float y)
    {
        var p = new Vector2(x, y);
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Heart with its tip at the origin, about 1.2 wide and 1.1 tall.</summary>
    public static float Heart(float x, float y)
    {
        x = MathF.Abs(x);
        if (y + x > 1f) return Length(x - 0.25f, y - 0.75f) - MathF.Sqrt(2f) / 4f;
        float m = 0.5f * MathF.Max(x + y, 0f);
        float a = (x * x) + (y - 1f) * (y - 1f);
        float b = (x - m) * (x - m) + (y - m) * (y - m);
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(x - y);
    }

    /// <summary>Five-pointed star pointing up; r = tip radius, rf = inner-to-outer ratio.</summary>
    public static float Star5(float x, float y, float r, float rf)
    {
        const float k1x = 0.809016994375f, k1y = -0.587785252292f;
        const float k2x = -k1x, k2y = k1y;
        x = MathF.Abs(x);
        float d1 = MathF.Max(k1x * x + k1y * y, 0f) * 2f;
        x -= d1 * k1x; y -= d1 * k1y;
        float d2 = MathF.Max(k2x * x + k2y * y, 0f) * 2f;
        x -= d2 * k2x; y -= d2 * k2y;
        x = MathF.Abs(x);
        y -= r;
        float bax = rf * -k1y, bay = rf * k1x - 1f;
        float h = Math.Clamp((x * bax + y * bay) / (bax * bax + bay * bay), 0f, r);
        return Length(x - bax * h, y - bay * h) * MathF.Sign(y * bax - x * bay);
    }

    /// <summary>Flat-topped hexagon with inradius r.</summary>
    public static float Hexagon(float x, float y, float r)
    {
        const float kx = -0.866025404f, ky = 0.5f, kz = 0.577350269f;
        float px = MathF.Abs(x), py = MathF.Abs(y);
        float t = 2f * MathF.Min(kx * px + ky * py, 0f);
        px -= t * kx; py -= t * ky;
        px -= Math.Clamp(px, -kz * r, kz * r);
        py -= r;
        return Length(px, py) * MathF.Sign(py);
    }

    /// <summary>Rhombus with half-diagonals bx, by.</summary>
    public static float Rhombus(float x, float y, float bx, float by)
    {
        x = MathF.Abs(x); y = MathF.Abs(y);
        float ndot = bx * (bx - 2f * x) - by * (by - 2f * y);
        float h = Math.Clamp(ndot / (bx * bx + by * by), -1f, 1f);
        float dx = x - 0.5f * bx * (1f - h), dy = y - 0.5f * by * (1f + h);
        return Length(dx, dy) * MathF.Sign(x * by + y * bx - bx * by);
    }

    /// <summary>Lens pointing up and down: arcs of radius r whose centres sit d from the axis.</summary>
    public static float Vesica(float x, float y, float r, float d)
    {
        x = MathF.Abs(x); y = MathF.Abs(y);
        float b = MathF.Sqrt(r * r - d * d);
        return (y - b) * d > x * b ? Length(x, y - b) : Length(x + d, y) - r;
    }

    /// <summary>Circle r1 at the origin joined smoothly to circle r2 at (0, h): a drop when r2 is small.</summary>
    public static float UnevenCapsule(float x, float y, float r1, float r2, float h)
    {
        x = MathF.Abs(x);
        float b = (r1 - r2) / h;
        float a = MathF.Sqrt(1f - b * b);
        float k = -b * x + a * y;
        if (k < 0f) return Length(x, y) - r1;
        if (k > a * h) return Length(x, y - h) - r2;
        return a * x + b * y - r1;
    }

    public static float SmoothMin(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static void Rotate(ref float x, ref float y, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        float nx = c * x + s * y, ny = -s * x + c * y;
        x = nx; y = ny;
    }

    /// <summary>A shape moved to (ox, oy), scaled by k and turned by the angle (counter-clockwise).</summary>
    public static Shape Place(Shape s, float ox, float oy, float k = 1f, float radians = 0f)
    {
        if (radians == 0f) return (x, y) => s((x - ox) / k, (y - oy) / k) * k;
        float c = MathF.Cos(radians), sn = MathF.Sin(radians);
        return (x, y) =>
        {
            float px = (x - ox) / k, py = (y - oy) / k;
            return s(c * px + sn * py, -sn * px + c * py) * k;
        };
    }

    public static Shape Round(Shape s, float r) => (x, y) => s(x, y) - r;
    public static Shape Union(Shape a, Shape b) => (x, y) => MathF.Min(a(x, y), b(x, y));
    public static Shape Subtract(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    public static Shape Intersect(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Shape Blend(Shape a, Shape b, float k) => (x, y) => SmoothMin(a(x, y), b(x, y), k);
    public static Shape Stroke(Shape s, float halfWidth) => (x, y) => MathF.Abs(s(x, y)) - halfWidth;

    /// <summary>A thick line through the points, with round joints and caps.</summary>
    public static Shape Polyline(float halfWidth, params Vector2[] pts) => (x, y) =>
    {
        float d = float.MaxValue;
        for (int i = 1; i < pts.Length; i++)
            d = MathF.Min(d, Segment(x, y, pts[i - 1].X, pts[i - 1].Y, pts[i].X, pts[i].Y));
        return d - halfWidth;
    };

    /// <summary>Points along a quadratic curve, for stems and ribbons.</summary>
    public static Vector2[] Quadratic(Vector2 a, Vector2 control, Vector2 b, int steps)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1f - t;
            pts[i] = u * u * a + 2f * u * t * control + t * t * b;
        }
        return pts;
    }

    public static Vector2[] RegularPolygon(int n, float radius, float startRadians)
    {
        var v = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = startRadians + i * MathF.Tau / n;
            v[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return v;
    }
}
