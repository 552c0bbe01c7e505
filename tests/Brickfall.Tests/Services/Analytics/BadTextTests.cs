using System.Text;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>
/// Text that JSON lets through but no store keeps as it is (a lone surrogate, the NUL character), in any text field:
/// refused by the collector with 400 and the reason, on both stores, and nothing of the batch stored.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class BadTextTests(PostgresClusterHolder postgres)
{
    private const string Install = "4c5d8a0e-6b1f-4f23-9a7e-0d2c3b4a5e6f";

    private static string Line(string run = "r", string args = """{"unit":"u1"}""", string session = "", string extra = "") =>
        $$"""{"id":"{{Guid.CreateVersion7()}}","install":"{{Install}}","seq":1,"session":"{{session}}","time":"2026-12-25T03:44:28.123Z","name":"ad_fill","network":"admob","kind":"video","run":"{{run}}","args":{{args}}{{extra}}}""";

    /// <summary>The second line of a batch, and the words the refusal must hold; null words: the line is good.</summary>
    public static TheoryData<string, string, string?> Lines()
    {
        var data = new TheoryData<string, string, string?>();
        foreach (var engine in StoreUnderTest.Engines())
        {
            var e = engine;
            data.Add(e, Line(run: "a\\ud800b"), "run holds a lone surrogate");
            data.Add(e, Line(run: "\\udc00"), "run holds a lone surrogate");
            data.Add(e, Line(run: "a\\u0000b"), "run holds a NUL character");
            data.Add(e, Line(session: "\\u0000"), "session holds a NUL character");
            data.Add(e, Line(args: """{"unit":"\ud800"}"""), "args holds a lone surrogate");
            data.Add(e, Line(args: """{"unit":"u\u0000"}"""), "args holds a NUL character");
            data.Add(e, Line(args: """{"deep":[1,{"x":"\udfff"}]}"""), "args holds a lone surrogate");
            data.Add(e, Line(args: """{"\ud800":1}"""), "a member name in args holds a lone surrogate");
            data.Add(e, Line(args: """{"a\u0000":1}"""), "a member name in args holds a NUL character");
            data.Add(e, Line(extra: ""","note":"\ud800" """), null);
            data.Add(e, Line(run: "\\ud83d\\ude00 ok", args: """{"unit":"\ud83d\ude00"}"""), null);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public async Task A_lone_surrogate_or_a_nul_in_any_text_field_is_a_400_with_its_reason(string engine, string second, string? refusal)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        await using var c = await CollectorServer.StartAsync(s.Store);

        var (status, body) = await c.PostAsync(Encoding.UTF8.GetBytes(Line() + "\n" + second + "\n"), gzip: true);

        if (refusal is null)
        {
            Assert.True(status == 200, body);
            Assert.Equal(2, await c.StoredAsync());
            return;
        }
        Assert.Equal(400, status);
        Assert.Contains(refusal, body);
        Assert.Contains("\"line\":2", body);
        Assert.Equal(0, await c.StoredAsync());
        // The store is none the worse: the good line alone goes in.
        Assert.Equal(200, (await c.PostAsync(Encoding.UTF8.GetBytes(Line()), gzip: true)).Status);
    }
}
