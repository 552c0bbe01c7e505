using System.Numerics;

namespace Brickfall.Physics;

/// <summary>
/// Point queries against an axis-aligned rounded box centred on the origin. Two rounded boxes touch exactly
/// when the centre of one lies on the rounded box of summed extents and summed radii around the other,
/// so every pair of shapes reduces to these point tests.
/// </summary>
internal static class RoundedBoxMath
{
    /// <summary>Signed distance from <paramref name="p"/> to the surface (negative inside) and the outward normal there.</summary>
    public static float SignedDistance(Vector2 p, Vector2 half, float radius, out Vector2 normal)
    {
        float qx = MathF.Abs(p.X) - half.X;
        float qy = MathF.Abs(p.Y) - half.Y;
        float sx = p.X < 0f ? -1f : 1f;
        float sy = p.Y < 0f ? -1f : 1f;
        if (qx > 0f && qy > 0f)
        {
            float length = MathF.Sqrt(qx * qx + qy * qy);
            normal = new Vector2(sx * qx / length, sy * qy / length);
            return length - radius;
        }

        if (qx > qy)
        {
            normal = new Vector2(sx, 0f);
            return qx - radius;
        }

        normal = new Vector2(0f, sy);
        return qy - radius;
    }

    /// <summary>
    /// False when <paramref name="p"/> lies more than <paramref name="margin"/> outside the shape's bounding box, where
    /// <see cref="SignedDistance"/> is certainly above <paramref name="margin"/>: a cheap test to skip the exact one.
    /// </summary>
    public static bool WithinBounds(Vector2 p, Vector2 half, float radius, float margin) =>
        MathF.Abs(p.X) - half.X - radius <= margin && MathF.Abs(p.Y) - half.Y - radius <= margin;

    /// <summary>
    /// True when the segment from <paramref name="p"/> to <paramref name="p"/> + <paramref name="d"/> stays on the far
    /// side of a face of the box of half size <paramref name="extents"/> by more than a hundredth of the sizes involved:
    /// then <see cref="Cast"/> cannot enter before the segment's end, whatever its rounding, and need not run.
    /// </summary>
    public static bool PathMisses(Vector2 p, Vector2 d, Vector2 extents)
    {
        Vector2 end = p + d;
        Vector2 slack = (Vector2.Abs(p) + Vector2.Abs(d) + extents) * 0.01f;
        Vector2 near = extents + slack;
        Vector2 low = Vector2.Min(p, end), high = Vector2.Max(p, end);
        return (low.X > near.X) | (high.X < -near.X) | (low.Y > near.Y) | (high.Y < -near.Y);
    }

    /// <summary>
    /// The parameter interval over which the line <c>p + t·d</c> is inside the shape, and the outward normal
    /// where it enters. <paramref name="d"/> must not be zero.
    /// </summary>
    public static bool Cast(Vector2 p, Vector2 d, Vector2 half, float radius, out float tIn, out float tOut, out Vector2 normal)
    {
        tIn = float.NegativeInfinity;
        tOut = float.PositiveInfinity;
        normal = Vector2.Zero;
        Vector2 ext = half + new Vector2(radius);

        if (!Slab(p.X, d.X, ext.X, ref tIn, ref tOut, out bool xEnters, out float xSign))
        {
            return false;
        }

        if (xEnters)
        {
            normal = new Vector2(xSign, 0f);
        }

        if (!Slab(p.Y, d.Y, ext.Y, ref tIn, ref tOut, out bool yEnters, out float ySign))
        {
            return false;
        }

        if (yEnters)
        {
            normal = new Vector2(0f, ySign);
        }

        if (tIn > tOut)
        {
            return false;
        }

        if (radius > 0f)
        {
            // The expanded box overshoots the rounded corners; redo the ends that fall in a corner square
            // against the corner circle. Missing that circle means the line misses the whole shape.
            Vector2 q = p + d * tIn;
            if (InCorner(q, half, out Vector2 corner))
            {
                if (!CircleCast(p - corner, d, radius, out float c0, out _))
                {
                    return false;
                }

                tIn = c0;
                normal = Vector2.Normalize(p + d * c0 - corner);
            }

            q = p + d * tOut;
            if (InCorner(q, half, out corner))
            {
                if (!CircleCast(p - corner, d, radius, out _, out float c1))
                {
                    return false;
                }

                tOut = c1;
            }
        }

        return tIn <= tOut;
    }

    private static bool Slab(float p, float d, float ext, ref float tIn, ref float tOut, out bool enters, out float sign)
    {
        enters = false;
        sign = 0f;
        if (d == 0f)
        {
            return MathF.Abs(p) <= ext;
        }

        float inv = 1f / d;
        float ta = (-ext - p) * inv;
        float tb = (ext - p) * inv;
        sign = -1f;
        if (ta > tb)
        {
            (ta, tb) = (tb, ta);
            sign = 1f;
        }

        if (ta > tIn)
        {
            tIn = ta;
            enters = true;
        }

        if (tb < tOut)
        {
            tOut = tb;
        }

        return true;
    }

    private static bool InCorner(Vector2 q, Vector2 half, out Vector2 corner)
    {
        corner = new Vector2(q.X < 0f ? -half.X : half.X, q.Y < 0f ? -half.Y : half.Y);
        return MathF.Abs(q.X) > half.X && MathF.Abs(q.Y) > half.Y;
    }

    private static bool CircleCast(Vector2 p, Vector2 d, float radius, out float t0, out float t1)
    {
        float a = Vector2.Dot(d, d);
        float b = Vector2.Dot(p, d);
        float c = Vector2.Dot(p, p) - radius * radius;
        float disc = b * b - a * c;
        if (disc < 0f)
        {
            t0 = t1 = 0f;
            return false;
        }

        float s = MathF.Sqrt(disc);
        t0 = (-b - s) / a;
        t1 = (-b + s) / a;
        return true;
    }
}
