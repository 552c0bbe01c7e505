using System.Net;
using System.Text;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.MakerConsole;

/// <summary>A maker's change holding text no store keeps (a lone surrogate, a NUL) is a 400 with the reason, and nothing changes.</summary>
public sealed class ConsoleBadTextTests
{
    public static TheoryData<string, string> Changes => new()
    {
        { "/console/api/parameters", """{"key":"ad_build","value":"a\ud800"}""" },
        { "/console/api/parameters", """{"key":"ad_build","value":"a\u0000b"}""" },
        { "/console/api/parameters", """{"key":"ad\u0000build","value":"1"}""" },
        { "/console/api/parameters", """{"key":"\udc00","value":"1"}""" },
        { "/console/api/faults", """{"preset":"\ud800","on":true}""" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_change_with_a_lone_surrogate_or_a_nul_is_refused_with_a_reason(string path, string json)
    {
        using var s = new ConsoleServer();
        var key = s.ChangeKey();
        var before = s.Text("/console/api/services");

        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.Add(Brickfall.Services.MakerConsole.ConsoleAccess.ChangeHeader, key);
        var response = await s.Client.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{(int)response.StatusCode} {body}");
        Assert.Contains("error", body);
        Assert.Equal(before, s.Text("/console/api/services"));
    }
}
