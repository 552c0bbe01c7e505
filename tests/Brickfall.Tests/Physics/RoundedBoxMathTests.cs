/*
 * Tests the geometry behind collisions with rounded boxes: the signed distance, the cast that
 * finds where a path enters, and the quick test that skips paths which cannot hit. They are
 * checked in a chain. Signed distance is compared with hand-worked values, the cast with a slow
 * search over signed distance, and the skip test with the cast. Random paths use fixed seeds, and
 * minimum counts keep a run from passing without exercising anything.
 */
using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Tests.Physics;

public class RoundedBoxMathTests
{
    /// <summary>
    /// The box has half size 1. From x = 2, moving -0.5 ends at 1.5 and misses, while moving -1.4
    /// ends at 0.6, inside. The last row moves away but starts just 0.005 from the face, and that
    /// must not be skipped.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0.5f, 0f, true)]     // beside the box, moving away
    [InlineData(2f, 0f, -0.5f, 0f, true)]    // beside the box, stopping short
    [InlineData(2f, 0f, -1.4f, 0f, false)]   // reaching the face
    [InlineData(0f, 2f, 0f, -0.9f, true)]    // above, stopping short
    [InlineData(0f, 2f, 0f, -1.5f, false)]   // through the top
    [InlineData(-3f, -3f, 6f, 6f, false)]    // across the corner
    [InlineData(0.2f, 0.1f, 3f, 3f, false)]  // starting inside
    [InlineData(1.005f, 0f, 0.2f, 0f, false)] // starting within rounding of the face
    public void A_path_that_stays_clear_of_a_face_is_skipped(float px, float py, float dx, float dy, bool misses)
    {
        Assert.Equal(misses, RoundedBoxMath.PathMisses(new Vector2(px, py), new Vector2(dx, dy), new Vector2(1f)));
    }

    [Theory]
    [InlineData(0.45f, 0.45f, 0.13f)]
    [InlineData(0f, 0f, 0.13f)]
    [InlineData(3.5f, 0.05f, 0f)]
    public void A_skipped_path_never_has_an_entry_the_cast_would_report(float hx, float hy, float radius)
    {
        var half = new Vector2(hx, hy);
        var random = new Random(7);
        int skipped = 0;
        for (int i = 0; i < 20000; i++)
        {
            Vector2 p = new((float)(random.NextDouble() * 10 - 5), (float)(random.NextDouble() * 10 - 5));
            Vector2 d = new((float)(random.NextDouble() * 4 - 2), (float)(random.NextDouble() * 4 - 2));
            // The half size grows by the radius on each side, giving a square-cornered box around
            // the rounded one. A path that clips just its corner may be kept needlessly, which
            // costs time but loses no hit.
            if (!RoundedBoxMath.PathMisses(p, d, half + new Vector2(radius)))
            {
                continue;
            }

            skipped++;
            // An entry counts if the inside stretch overlaps the step, so tIn may be negative when
            // the path starts inside.
            bool enters = RoundedBoxMath.Cast(p, d, half, radius, out float tIn, out float tOut, out _) && tOut > 0f && tIn <= 1f;
            Assert.False(enters, $"skipped a path from {p} along {d} that enters at {tIn}");
        }

        // Without this, a skip test that always answered false would pass.
        Assert.True(skipped > 5000, $"only {skipped} paths skipped");
    }

    /// <summary>
    /// Radius 0 gives a plain box, and half size 0 gives a plain circle.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.45f, 0f)]
    [InlineData(0.45f, 0.45f, 0.13f)]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(3.5f, 0.05f, 0.15f)]
    public void Cast_entry_matches_where_the_signed_distance_turns_negative(float hx, float hy, float radius)
    {
        var half = new Vector2(hx, hy);
        var random = new Random(3);
        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            Vector2 p = new((float)(random.NextDouble() * 8 - 4), (float)(random.NextDouble() * 8 - 4));
            Vector2 d = new((float)(random.NextDouble() * 8 - 4), (float)(random.NextDouble() * 8 - 4));
            // Entry means going from outside to inside, so starts on or in the shape are left out.
            if (RoundedBoxMath.SignedDistance(p, half, radius, out _) <= 0f)
            {
                continue;
            }

            float? expected = FirstInside(p, d, half, radius);
            bool cast = RoundedBoxMath.Cast(p, d, half, radius, out float tIn, out _, out Vector2 normal) && tIn >= 0f && tIn <= 1f;
            // When sampling finds nothing, a cast hit is accepted if the point halfway from entry
            // to path end lies within 0.01 of the surface, or if entry falls in the last
            // thousandth of the path.
            if (expected is null)
            {
                // A hit the sampling missed can only be a graze.
                Assert.True(!cast || Math.Abs(RoundedBoxMath.SignedDistance(p + d * ((tIn + 1f) / 2f), half, radius, out _)) < 1e-2f || tIn > 0.999f);
                continue;
            }

            hits++;
            Assert.True(cast, $"missed a hit from {p} along {d}");
            Assert.Equal(expected.Value, tIn, 1e-3f);
            RoundedBoxMath.SignedDistance(p + d * tIn, half, radius, out Vector2 surfaceNormal);
            Assert.True(Vector2.Dot(normal, surfaceNormal) > 0.999f, $"normal {normal} against {surfaceNormal}");
            Assert.True(Vector2.Dot(normal, d) < 0f);
        }

        Assert.True(hits > 100);
    }

    /// <summary>
    /// At (1.5, 1.5) the point is 1 past the core corner both ways, so the distance is sqrt(2) -
    /// 0.25. At (0.4, -0.3) it is inside, the nearest core face is 0.1 away, and the distance is
    /// -0.1 - 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 2f - 0.5f - 0.25f)]
    [InlineData(1.5f, 1.5f, 1.41421356f - 0.25f)]
    [InlineData(-1.5f, 0.4f, 1f - 0.25f)]
    [InlineData(0f, 0f, -0.5f - 0.25f)]
    [InlineData(0.9f, 0f, 0.4f - 0.25f)]
    [InlineData(0.4f, -0.3f, -0.1f - 0.25f)]
    public void Signed_distance_of_a_rounded_box(float x, float y, float expected)
    {
        // Core box 1 × 1 (half 0.5), rounded by 0.25.
        float distance = RoundedBoxMath.SignedDistance(new Vector2(x, y), new Vector2(0.5f), 0.25f, out Vector2 normal);
        Assert.Equal(expected, distance, 1e-5f);
        // The normal must have unit length even at the centre, where no side is nearest.
        Assert.Equal(1f, normal.Length(), 1e-5f);
    }

    /// <summary>First parameter in [0, 1] at which the point is inside, by fine sampling then bisection.</summary>
    private static float? FirstInside(Vector2 p, Vector2 d, Vector2 half, float radius)
    {
        const int samples = 4000;
        // Starts at 1 because the caller has already checked that the start is outside.
        for (int i = 1; i <= samples; i++)
        {
            float t = i / (float)samples;
            if (RoundedBoxMath.SignedDistance(p + d * t, half, radius, out _) < 0f)
            {
                float lo = (i - 1) / (float)samples, hi = t;
                // The lower bound stays outside and the upper inside. Thirty halvings of a 1/4000
                // interval go beyond float precision.
                for (int k = 0; k < 30; k++)
                {
                    float mid = (lo + hi) / 2f;
                    if (RoundedBoxMath.SignedDistance(p + d * mid, half, radius, out _) < 0f)
                    {
                        hi = mid;
                    }
                    else
                    {
                        lo = mid;
                    }
                }

                return hi;
            }
        }

        return null;
    }
}
