namespace Brickfall.Runtime;

/// <summary>
/// The trigonometry and powers that play depends on (aim angles, ball directions, easings that move bricks,
/// rotations), computed the same on every platform. MathF.Sin, Atan2, Pow and friends call the platform's C library,
/// which differs between Linux and Windows in the last bits, and a seeded game then plays differently after a few
/// turns. These work in doubles with fixed polynomials (the classic fdlibm kernels) and nothing but IEEE basic
/// operations (+, −, ×, ÷, square root, rounding to an integer and exact scaling by powers of two), which every
/// platform rounds alike; the float results are well within a float's last bit of the true values. Square roots need
/// nothing of their own: MathF.Sqrt is an IEEE basic operation, the same everywhere.
/// </summary>
public static class GameMath
{
    public static float Sin(float x) => (float)Sin((double)x);

    public static float Cos(float x) => (float)Cos((double)x);

    public static (float Sin, float Cos) SinCos(float x)
    {
        var (s, c) = SinCos((double)x);
        return ((float)s, (float)c);
    }

    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);

    public static float Pow(float x, float y) => (float)Pow((double)x, (double)y);

    public static double Sin(double x)
    {
        var (r, quadrant) = ReduceByHalfPi(x);
        if (double.IsNaN(r)) return double.NaN;
        return (quadrant & 3) switch
        {
            0 => SinKernel(r),
            1 => CosKernel(r),
            2 => -SinKernel(r),
            _ => -CosKernel(r),
        };
    }

    public static double Cos(double x)
    {
        var (r, quadrant) = ReduceByHalfPi(x);
        if (double.IsNaN(r)) return double.NaN;
        return (quadrant & 3) switch
        {
            0 => CosKernel(r),
            1 => -SinKernel(r),
            2 => -CosKernel(r),
            _ => SinKernel(r),
        };
    }

    public static (double Sin, double Cos) SinCos(double x)
    {
        var (r, quadrant) = ReduceByHalfPi(x);
        if (double.IsNaN(r)) return (double.NaN, double.NaN);
        var s = SinKernel(r);
        var c = CosKernel(r);
        return (quadrant & 3) switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
    }

    // x = n·π/2 + r with |r| ≤ π/4 (Cody and Waite: π/2 in three parts, so n·part is exact for the angles a game sees).
    private static (double R, long Quadrant) ReduceByHalfPi(double x)
    {
        if (!double.IsFinite(x)) return (double.NaN, 0);
        if (Math.Abs(x) <= QuarterPi) return (x, 0);
        var n = Math.Round(x * TwoOverPi);
        var r = x - n * HalfPi1 - n * HalfPi2 - n * HalfPi3;
        // Beyond 2^52 every double is an even integer multiple of nothing useful; any fixed answer is as good.
        var quadrant = Math.Abs(n) < 4.5e15 ? (long)n : 0;
        return (r, quadrant);
    }

    private static double SinKernel(double x)
    {
        if (Math.Abs(x) < 7.450580596923828e-9) return x; // sin x is x to the last bit; keeps −0 negative
        var z = x * x;
        return x + x * z * (S1 + z * (S2 + z * (S3 + z * (S4 + z * (S5 + z * S6)))));
    }

    private static double CosKernel(double x)
    {
        var z = x * x;
        return 1.0 - 0.5 * z + z * z * (C1 + z * (C2 + z * (C3 + z * (C4 + z * (C5 + z * C6)))));
    }

    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        var negative = x < 0;
        var a = Math.Abs(x);
        if (a >= 7.378697629483821e19) return negative ? -(AtanHi[3] + AtanLo[3]) : AtanHi[3] + AtanLo[3];
        int id;
        if (a < 0.4375)
        {
            if (a < 1.862645149230957e-9) return x;
            id = -1;
        }
        else if (a < 1.1875)
        {
            if (a < 0.6875) { id = 0; a = (2.0 * a - 1.0) / (2.0 + a); }
            else { id = 1; a = (a - 1.0) / (a + 1.0); }
        }
        else if (a < 2.4375) { id = 2; a = (a - 1.5) / (1.0 + 1.5 * a); }
        else { id = 3; a = -1.0 / a; }
        var z = a * a;
        var w = z * z;
        var s1 = z * (AT0 + w * (AT2 + w * (AT4 + w * (AT6 + w * (AT8 + w * AT10)))));
        var s2 = w * (AT1 + w * (AT3 + w * (AT5 + w * (AT7 + w * AT9))));
        if (id < 0) return negative ? -(a - a * (s1 + s2)) : a - a * (s1 + s2);
        var result = AtanHi[id] - ((a * (s1 + s2) - AtanLo[id]) - a);
        return negative ? -result : result;
    }

    /// <summary>The angle of (x, y) in (−π, π], as Math.Atan2 gives it for finite arguments.</summary>
    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0)
        {
            if (y == 0) return double.IsNegative(x) ? (double.IsNegative(y) ? -Pi : Pi) : (double.IsNegative(y) ? -0.0 : 0.0);
            return y > 0 ? HalfPi : -HalfPi;
        }
        if (double.IsInfinity(x) || double.IsInfinity(y))
        {
            if (double.IsInfinity(x) && double.IsInfinity(y))
                return (x > 0 ? QuarterPi : 3 * QuarterPi) * (y > 0 ? 1 : -1);
            if (double.IsInfinity(y)) return y > 0 ? HalfPi : -HalfPi;
            return x > 0 ? (double.IsNegative(y) ? -0.0 : 0.0) : (double.IsNegative(y) ? -Pi : Pi);
        }
        var angle = Atan(y / x);
        if (x > 0) return angle;
        return double.IsNegative(y) ? angle - Pi : angle + Pi;
    }

    /// <summary>e^x.</summary>
    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (x > 709.782712893384) return double.PositiveInfinity;
        if (x < -745.1332191019411) return 0;
        if (Math.Abs(x) < 3.725290298461914e-9) return 1.0 + x;
        var k = Math.Round(x * InvLn2);
        var hi = x - k * Ln2Hi;
        var lo = k * Ln2Lo;
        var r = hi - lo;
        var t = r * r;
        var c = r - t * (P1 + t * (P2 + t * (P3 + t * (P4 + t * P5))));
        var y = 1.0 - ((lo - r * c / (2.0 - c)) - hi);
        return Math.ScaleB(y, (int)k);
    }

    /// <summary>The natural logarithm.</summary>
    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0) return double.NaN;
        if (x == 0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        // x = 2^k · m with √½ < m ≤ √2, taken exactly from the bits.
        var k = 0;
        if (x < 2.2250738585072014e-308) { x *= 18014398509481984.0; k = -54; }
        var bits = BitConverter.DoubleToInt64Bits(x);
        k += (int)((bits >> 52) & 0x7FF) - 1023;
        var m = BitConverter.Int64BitsToDouble((bits & 0x000F_FFFF_FFFF_FFFF) | 0x3FF0_0000_0000_0000);
        if (m > Sqrt2) { m *= 0.5; k++; }
        var f = m - 1.0;
        var s = f / (2.0 + f);
        var z = s * s;
        var w = z * z;
        var t1 = w * (Lg2 + w * (Lg4 + w * Lg6));
        var t2 = z * (Lg1 + w * (Lg3 + w * (Lg5 + w * Lg7)));
        var hfsq = 0.5 * f * f;
        return k * Ln2Hi - ((hfsq - (s * (hfsq + t1 + t2) + k * Ln2Lo)) - f);
    }

    /// <summary>x^y for the cases a game meets, with the usual answers at zero, one, infinities and negative bases.</summary>
    public static double Pow(double x, double y)
    {
        if (y == 0 || x == 1) return 1;
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (y == 1) return x;
        if (y == 2) return x * x;
        if (x == 0) return y > 0 ? (IsOddInteger(y) ? x : 0) : (IsOddInteger(y) && double.IsNegative(x) ? double.NegativeInfinity : double.PositiveInfinity);
        if (x < 0)
        {
            if (Math.Round(y) != y) return double.NaN;
            var magnitude = Exp(y * Log(-x));
            return IsOddInteger(y) ? -magnitude : magnitude;
        }
        return Exp(y * Log(x));
    }

    private static bool IsOddInteger(double y) => Math.Round(y) == y && Math.Abs(y) < 9.007199254740992e15 && ((long)y & 1) != 0;

    private const double Pi = 3.141592653589793;
    private const double HalfPi = 1.5707963267948966;
    private const double QuarterPi = 0.7853981633974483;
    private const double TwoOverPi = 6.36619772367581382433e-01;
    private const double HalfPi1 = 1.57079632673412561417e+00;
    private const double HalfPi2 = 6.07710050630396597660e-11;
    private const double HalfPi3 = 2.02226624879595063154e-21;

    private const double S1 = -1.66666666666666324348e-01, S2 = 8.33333333332248946124e-03, S3 = -1.98412698298579493134e-04,
        S4 = 2.75573137070700676789e-06, S5 = -2.50507602534068634195e-08, S6 = 1.58969099521155010221e-10;

    private const double C1 = 4.16666666666666019037e-02, C2 = -1.38888888888741095749e-03, C3 = 2.48015872894767294178e-05,
        C4 = -2.75573143513906633035e-07, C5 = 2.08757232129817482790e-09, C6 = -1.13596475577881948265e-11;

    private static readonly double[] AtanHi = [4.63647609000806093515e-01, 7.85398163397448278999e-01, 9.82793723247329054082e-01, 1.57079632679489655800e+00];
    private static readonly double[] AtanLo = [2.26987774529616870924e-17, 3.06161699786838301793e-17, 1.39033110312309984516e-17, 6.12323399573676603587e-17];

    private const double AT0 = 3.33333333333329318027e-01, AT1 = -1.99999999998764832476e-01, AT2 = 1.42857142725034663711e-01,
        AT3 = -1.11111104054623557880e-01, AT4 = 9.09088713343650656196e-02, AT5 = -7.69187620504482999495e-02,
        AT6 = 6.66107313738753120669e-02, AT7 = -5.83357013379057348645e-02, AT8 = 4.97687799461593236017e-02,
        AT9 = -3.65315727442169155270e-02, AT10 = 1.62858201153657823623e-02;

    private const double InvLn2 = 1.44269504088896338700e+00, Ln2Hi = 6.93147180369123816490e-01, Ln2Lo = 1.90821492927058770002e-10;

    private const double P1 = 1.66666666666666019037e-01, P2 = -2.77777777770155933842e-03, P3 = 6.61375632143793436117e-05,
        P4 = -1.65339022054652515390e-06, P5 = 4.13813679705723846039e-08;

    private const double Sqrt2 = 1.4142135623730951;

    private const double Lg1 = 6.666666666666735130e-01, Lg2 = 3.999999999940941908e-01, Lg3 = 2.857142874366239149e-01,
        Lg4 = 2.222219843214978396e-01, Lg5 = 1.818357216161805012e-01, Lg6 = 1.531383769920937332e-01, Lg7 = 1.479819860511658591e-01;
}
