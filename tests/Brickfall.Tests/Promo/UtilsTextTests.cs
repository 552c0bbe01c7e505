/*
 * Pins the small text, time and list helpers of Utils with worked inputs and outputs. Most tests
 * are plain tables in which the edge cases matter more than the ordinary ones. The shuffle test
 * alone depends on shared state: it seeds EngineRandom inside a TestRun and replays the same draws
 * by hand.
 */
using Brickfall.Runtime;
using Brickfall.Tests.Support;
using Tavrik;

namespace Brickfall.Tests.Promo;

public class UtilsTextTests
{
    /// <summary>
    /// The hash is taken over UTF-8 bytes; the accented case would differ under another encoding or
    /// with decomposed characters.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    // printf '%s' 'ünïcödé' | md5sum (precomposed characters, UTF-8)
    [InlineData("\u00FCn\u00EFc\u00F6d\u00E9", "c122dd63912c7bdc299849963e1c5b18")]
    // printf '%s' 'http://example.com/icon.png' | md5sum
    [InlineData("http://example.com/icon.png", "a4dd09a36c1cff854b4379648d549e39")]
    public void Md5Sum_gives_lower_case_hex_of_the_utf8_bytes(string text, string expected) =>
        Assert.Equal(expected, Utils.Md5Sum(text));

    /// <summary>
    /// Surrounding white space and a sign are accepted, but anything else beside digits gives the
    /// default. So does overflow: 2147483647 is read, while 2147483648 gives 7.
    /// </summary>
    [Theory]
    [InlineData("42", 7, 42)]
    [InlineData(" 42 ", 7, 42)]
    [InlineData("\t-17\n", 7, -17)]
    [InlineData("+5", 7, 5)]
    [InlineData("-2147483648", 7, int.MinValue)]
    [InlineData("2147483647", 7, int.MaxValue)]
    [InlineData("2147483648", 7, 7)]
    [InlineData("-2147483649", 7, 7)]
    [InlineData("4x", 7, 7)]
    [InlineData("4 2", 7, 7)]
    [InlineData("1.5", 7, 7)]
    [InlineData("1,000", 7, 7)]
    [InlineData("0x10", 7, 7)]
    [InlineData("", 7, 7)]
    [InlineData("   ", 7, 7)]
    [InlineData(null, -1, -1)]
    public void ParserInt_reads_decimal_integers_or_falls_back(string? text, int defVal, int expected) =>
        Assert.Equal(expected, Utils.ParserInt(text, defVal));

    /// <summary>
    /// Minutes do not roll over into hours: 6000 / 60 is written as 100:00, and 125 splits into 2 ×
    /// 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(6000, "100:00")]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    public void FormatTime_writes_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, Utils.FormatTime(seconds));

    /// <summary>
    /// In the first case b has no equals sign and c has two, so both are dropped, while "d=" stays
    /// with an empty value. Empty and repeated keys are kept in order, so the result must not be
    /// turned into a dictionary without thought.
    /// </summary>
    [Theory]
    [InlineData("a=1;b;c=2=3;d=", "a:1|d:")]
    [InlineData("x=y", "x:y")]
    [InlineData("k=v;;=w;", "k:v|:w")]
    [InlineData("key=1;key=2", "key:1|key:2")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void ParseUmengParam_keeps_pieces_with_exactly_one_equals_sign(string? text, string expected)
    {
        var pairs = Utils.ParseUmengParam(text);
        Assert.Equal(expected, string.Join("|", pairs.Select(p => p.Key + ":" + p.Value)));
    }

    /// <summary>
    /// Empty text gives null, unlike string.Split, which would return one empty piece; callers have
    /// to check for it. Empty pieces between commas are kept.
    /// </summary>
    [Theory]
    [InlineData("a,b,,c", new[] { "a", "b", "", "c" })]
    [InlineData("one", new[] { "one" })]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void SplitStr_splits_at_commas_and_gives_nothing_for_no_text(string? text, string[]? expected) =>
        Assert.Equal(expected, Utils.SplitStr(text));

    [Fact]
    public void Unix_time_counts_whole_seconds_since_1970()
    {
        // The clock may tick between the calls, so the results are checked against a range, not
        // for equality.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var unix = Utils.GetUnixTime();
        var stamp = Utils.GetTimeStamp();
        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.InRange(unix, before, after);
        Assert.InRange(stamp, before, after);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), Utils.startTime);
    }

    [Fact]
    public void Shuffle_swaps_each_position_from_the_end_with_a_drawn_one()
    {
        using var run = new TestRun();
        EngineRandom.InitState(1234);
        var list = Enumerable.Range(0, 10).ToList();
        Utils.Shuffle(ref list);

        EngineRandom.InitState(1234);
        var expected = Enumerable.Range(0, 10).ToArray();
        // Works from the end: with ten items the first draw is from 0 to 9 and swaps with index 9,
        // the last is from 0 to 1, nine draws in all. A position may draw itself and stay put.
        for (var n = expected.Length; n > 1; n--)
        {
            var k = EngineRandom.Range(0, n);
            (expected[k], expected[n - 1]) = (expected[n - 1], expected[k]);
        }
        Assert.Equal(expected, list);
        // Guards against a shuffle that does nothing; the fixed seed keeps the outcome the same on
        // each run.
        Assert.NotEqual(Enumerable.Range(0, 10), list);
    }
}
