using System.Text;
using Brickfall.Services.Analytics;

namespace Brickfall.Tests.Services.Analytics;

public sealed class EventLineReaderTests
{
    private const string Id = "019b5382-7a1f-7cc0-8a4e-2d1e5b3c4f60";
    private const string Install = "4c5d8a0e-6b1f-4f23-9a7e-0d2c3b4a5e6f";
    private static readonly DateTime Now = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);

    private static string Line(string fields) => "{" + fields + "}";

    private static string Good(string replace = "", string with = "") =>
        Line($$"""
            "id":"{{Id}}","install":"{{Install}}","seq":7,"session":"","time":"2026-12-25T03:44:28.123Z","name":"ad_fill","network":"admob","kind":"video","run":"","args":{"unit":"u1"}
            """.Trim()) is var line && replace.Length > 0 ? line.Replace(replace, with, StringComparison.Ordinal) : line;

    [Fact]
    public void A_good_line_is_read_field_by_field()
    {
        var parse = EventLineReader.Read(Encoding.UTF8.GetBytes(Good() + "\r\n"), Now);

        Assert.True(parse.Ok, parse.Error);
        Assert.Equal(
            new AnalyticsEvent(Guid.Parse(Id), Install, 7, "", new DateTime(2026, 12, 25, 3, 44, 28, 123, DateTimeKind.Utc), "ad_fill", "admob", "video", "",
                """{"unit":"u1"}""", false),
            parse.Events.Single());
    }

    [Theory]
    [InlineData("\"seq\":7,", "", null)]
    [InlineData(",\"network\":\"admob\",\"kind\":\"video\",\"run\":\"\",\"args\":{\"unit\":\"u1\"}", "", null)]
    [InlineData("\"time\":\"2026-12-25T03:44:28.123Z\"", "\"time\":\"2026-12-25T05:44:28.123+02:00\"", null)]
    [InlineData("\"seq\":7", "\"seq\":null", null)]
    [InlineData("\"run\":\"\"", "\"run\":\"\",\"extra\":[1]", null)]
    [InlineData("019b5382-7a1f-7cc0", "019b5382-7a1f-4cc0", "id is not a version-7 UUID")]
    [InlineData($"\"id\":\"{Id}\",", "", "id is missing")]
    [InlineData($"\"{Install}\"", "\"player-1\"", "install is neither empty nor a UUID")]
    [InlineData($"\"{Install}\"", "5", "install is not a string")]
    [InlineData("\"seq\":7", "\"seq\":0", "seq must be 1 or more")]
    [InlineData("\"seq\":7", "\"seq\":7.5", "seq is not an integer")]
    [InlineData("\"session\":\"\"", "\"session\":\"s1\"", "session is neither empty nor a UUID")]
    [InlineData("03:44:28.123Z", "03:44:28.123", "time is not an ISO-8601 UTC time")]
    [InlineData("\"2026-12-25T03:44:28.123Z\"", "\"yesterday\"", "time is not an ISO-8601 UTC time")]
    [InlineData("\"2026-12-25T03:44:28.123Z\"", "1766634268", "time is not a string")]
    [InlineData("\"ad_fill\"", "\"\"", "name must be")]
    [InlineData("\"ad_fill\"", "\"ad fill\"", "name must be")]
    [InlineData("\"ad_fill\"", "\"ad_fill;DROP\"", "name must be")]
    [InlineData("\"kind\":\"video\"", "\"kind\":\"popup\"", "kind must be empty, banner, interstitial or video")]
    [InlineData("\"network\":\"admob\"", "\"network\":\"ad mob\"", "network must be empty")]
    [InlineData("{\"unit\":\"u1\"}", "[\"u1\"]", "args is not an object")]
    [InlineData("\"run\":\"\"", "\"run\":7", "run is not a string")]
    public void Each_field_is_checked_for_presence_type_and_form(string replace, string with, string? error)
    {
        var parse = EventLineReader.Read(Encoding.UTF8.GetBytes(Good() + "\n" + Good(replace, with)), Now);

        if (error is null)
        {
            Assert.True(parse.Ok, parse.Error);
            Assert.Equal(2, parse.Events.Count);
            return;
        }
        Assert.StartsWith(error, parse.Error);
        Assert.Equal(2, parse.BadLine);
    }

    [Fact]
    public void Names_and_runs_keep_to_their_lengths()
    {
        var longest = new string('a', BatchLimits.MaxNameLength);
        Assert.True(EventLineReader.Read(Encoding.UTF8.GetBytes(Good("\"ad_fill\"", $"\"{longest}\"")), Now).Ok);
        Assert.Equal("name must be 1-100 letters, digits or _ . : -", EventLineReader.Read(Encoding.UTF8.GetBytes(Good("\"ad_fill\"", $"\"{longest}a\"")), Now).Error);
        Assert.Equal("run over 100 characters", EventLineReader.Read(Encoding.UTF8.GetBytes(Good("\"run\":\"\"", $"\"run\":\"{longest}a\"")), Now).Error);
    }

    [Fact]
    public void A_line_of_invalid_utf8_is_a_bad_line()
    {
        var bytes = Encoding.UTF8.GetBytes(Good("u1", "u\u00e9")).ToList();
        var at = bytes.IndexOf(0xC3);
        bytes[at + 1] = 0x28;

        Assert.Equal("not valid UTF-8", EventLineReader.Read(bytes.ToArray(), Now).Error);
    }
}
