using Brickfall.Runtime;

namespace Brickfall.Tests.Runtime;

/// <summary>
/// The game's own trigonometry and powers: the same bits on every platform (held here against values taken on
/// Linux x64), and as accurate as a float can be against the platform's double library.
/// </summary>
public sealed class GameMathTests
{
    private static float Call(string function, float a, float b) => function switch
    {
        "sin" => GameMath.Sin(a),
        "cos" => GameMath.Cos(a),
        "atan2" => GameMath.Atan2(a, b),
        "pow" => GameMath.Pow(a, b),
        _ => throw new ArgumentException(function),
    };

    [Theory]
    [InlineData("sin", 0.3f, 0f, "3E974E6D")] // 0.29552022
    [InlineData("cos", 0.3f, 0f, "3F7490EF")] // 0.9553365
    [InlineData("sin", 1f, 0f, "3F576AA4")] // 0.84147096
    [InlineData("cos", 1f, 0f, "3F0A5140")] // 0.5403023
    [InlineData("sin", -2.5f, 0f, "BF193578")] // -0.5984721
    [InlineData("cos", -2.5f, 0f, "BF4D17BF")] // -0.8011436
    [InlineData("sin", 0.7853982f, 0f, "3F3504F3")] // 0.70710677
    [InlineData("cos", 0.7853982f, 0f, "3F3504F3")] // 0.70710677
    [InlineData("sin", 1.5707964f, 0f, "3F800000")] // 1
    [InlineData("cos", 1.5707964f, 0f, "B33BBD2E")] // -4.371139E-08
    [InlineData("sin", 3.1415927f, 0f, "B3BBBD2E")] // -8.742278E-08
    [InlineData("cos", 3.1415927f, 0f, "BF800000")] // -1
    [InlineData("sin", 4.712389f, 0f, "BF800000")] // -1
    [InlineData("cos", 4.712389f, 0f, "324CDE2E")] // 1.1924881E-08
    [InlineData("sin", 10f, 0f, "BF0B44F8")] // -0.5440211
    [InlineData("cos", 10f, 0f, "BF56CD64")] // -0.8390715
    [InlineData("sin", -100.25f, 0f, "3E8DF805")] // 0.27728286
    [InlineData("cos", -100.25f, 0f, "3F75F639")] // 0.9607883
    [InlineData("sin", 1000f, 0f, "3F53AE61")] // 0.82687956
    [InlineData("cos", 1000f, 0f, "3F0FF813")] // 0.56237906
    [InlineData("atan2", 1f, 1f, "3F490FDB")] // 0.7853982
    [InlineData("atan2", 0.5f, -2f, "40396220")] // 2.896614
    [InlineData("atan2", -3f, -0.25f, "BFD3B43A")] // -1.6539376
    [InlineData("atan2", -1f, 4f, "BE7ADBB0")] // -0.24497867
    [InlineData("atan2", 8f, 0.001f, "3FC90BC2")] // 1.5706713
    [InlineData("atan2", 0f, -1f, "40490FDB")] // 3.1415927
    [InlineData("pow", 2f, -10f, "3A800000")] // 0.0009765625
    [InlineData("pow", 2f, -3.5f, "3DB504F3")] // 0.088388346
    [InlineData("pow", 0.6f, 3f, "3E5D2F1C")] // 0.21600002
    [InlineData("pow", 0.25f, 2f, "3D800000")] // 0.0625
    [InlineData("pow", 1.7f, 0.5f, "3FA6E43F")] // 1.3038405
    [InlineData("pow", -2f, 3f, "C1000000")] // -8
    [InlineData("pow", 10f, -0.3f, "3F004DCE")] // 0.5011872
    public void Gives_the_same_bits_as_it_did_on_Linux(string function, float a, float b, string bits)
    {
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(Call(function, a, b)).ToString("X8"));
    }

    [Fact]
    public void Sin_and_cos_of_SinCos_are_those_of_Sin_and_Cos()
    {
        for (var x = -50f; x < 50f; x += 0.0137f)
        {
            var (s, c) = GameMath.SinCos(x);
            Assert.Equal(GameMath.Sin(x), s);
            Assert.Equal(GameMath.Cos(x), c);
        }
    }

    // Within one unit in the last place of the double library's answer rounded to a float, across the ranges
    // play uses: angles of a few turns, aims in every direction, easings and powers of two over [0, 1].
    [Theory]
    [InlineData("sin", -20f, 20f, 0f, 0f)]
    [InlineData("cos", -20f, 20f, 0f, 0f)]
    [InlineData("atan2", -3f, 3f, -3f, 3f)]
    [InlineData("pow", 0f, 4f, -10f, 10f)]
    public void Is_within_a_float_ulp_of_the_double_library(string function, float aFrom, float aTo, float bFrom, float bTo)
    {
        var random = new Random(11);
        var worst = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var a = aFrom + (aTo - aFrom) * random.NextSingle();
            var b = bFrom + (bTo - bFrom) * random.NextSingle();
            var expected = function switch
            {
                "sin" => (float)Math.Sin(a),
                "cos" => (float)Math.Cos(a),
                "atan2" => (float)Math.Atan2(a, b),
                _ => (float)Math.Pow(a, b),
            };
            var got = Call(function, a, b);
            var ulps = Math.Abs(BitConverter.SingleToInt32Bits(got) - BitConverter.SingleToInt32Bits(expected));
            // Near a zero of sin or cos the float's own ulp is tiny; there the absolute error is what counts.
            if (ulps > 1 && Math.Abs(got - expected) > 1e-7f) Assert.Fail($"{function}({a:R}, {b:R}) = {got:R}, the double library says {expected:R}");
            worst = Math.Max(worst, Math.Abs(got - expected) > 1e-7f ? ulps : 0);
        }
        Assert.InRange(worst, 0, 1);
    }

    [Theory]
    [InlineData("sin", float.NaN, 0f, float.NaN)]
    [InlineData("cos", float.PositiveInfinity, 0f, float.NaN)]
    [InlineData("sin", -0f, 0f, -0f)]
    [InlineData("atan2", 0f, -0f, MathF.PI)]
    [InlineData("atan2", -0f, 1f, -0f)]
    [InlineData("atan2", 1f, 0f, MathF.PI / 2)]
    [InlineData("atan2", float.PositiveInfinity, float.NegativeInfinity, 3 * MathF.PI / 4)]
    [InlineData("pow", 5f, 0f, 1f)]
    [InlineData("pow", 0f, -1f, float.PositiveInfinity)]
    [InlineData("pow", -8f, 0.5f, float.NaN)]
    [InlineData("pow", -2f, 2f, 4f)]
    [InlineData("pow", 2f, 200f, float.PositiveInfinity)]
    [InlineData("pow", 2f, -200f, 0f)]
    public void Gives_the_usual_answers_at_the_edges(string function, float a, float b, float expected)
    {
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(Call(function, a, b)));
    }
}
