using System.Globalization;
using Brickfall.Services.Routes;
using Xunit.Abstractions;

namespace Brickfall.Tests.Services;

/// <summary>The ad server's fill draw over the requests of a seeded population of installs and sessions.</summary>
public sealed class AdFillDrawTests(ITestOutputHelper output)
{
    private static readonly (string Network, string Kind, double Rate)[] Settings =
    [
        ("admob", "banner", 0.9), ("admob", "banner", 0.5), ("facebook", "interstitial", 0.8), ("unityads", "video", 0.85),
        ("vungle", "interstitial", 0.75), ("vungle", "video", 0.75), ("admob", "video", 0.05),
    ];

    [Fact]
    public void A_populations_fill_rate_per_network_and_kind_comes_within_3_points_of_the_set_rate()
    {
        var random = new Random(29);
        var requests = new List<AdRequestIdentity>();
        foreach (var install in Enumerable.Range(0, 200).Select(_ => Uuid(random)))
            for (var session = random.Next(1, 7); session > 0; session--)
            {
                var sessionId = Uuid(random);
                // Each session numbers its requests from 0, as the SDK does.
                foreach (var (network, kind, _) in Settings.DistinctBy(s => (s.Network, s.Kind)))
                    for (var n = random.Next(1, 10); n > 0; n--) requests.Add(new AdRequestIdentity(network, kind, "unit-" + kind, install, sessionId, n - 1));
            }

        foreach (var (network, kind, rate) in Settings)
        {
            var asked = requests.Where(r => r.Network == network && r.Kind == kind).ToList();
            var share = (double)asked.Count(r => r.Fills(rate)) / asked.Count;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{network} {kind}: set {rate:P0}, filled {share:P1} of {asked.Count} requests"));
            Assert.True(asked.Count >= 1000, $"{network} {kind}: only {asked.Count} requests");
            Assert.InRange(share, rate - 0.03, rate + 0.03);
        }
    }

    [Fact]
    public void The_same_request_always_draws_alike_and_every_part_of_its_identity_moves_the_draw()
    {
        var request = new AdRequestIdentity("admob", "banner", "u1", "00000000-0000-4000-8000-000000000001", "00000000-0000-4000-8000-000000000002", 3);

        Assert.Equal(request.Draw(), request.Draw());
        Assert.InRange(request.Draw(), 0, 1 - double.Epsilon);
        var changed = new[]
        {
            request with { Network = "facebook" }, request with { Kind = "video" }, request with { Unit = "u2" },
            request with { Install = "00000000-0000-4000-8000-000000000003" }, request with { Session = "00000000-0000-4000-8000-000000000004" },
            request with { Number = 4 },
        };
        Assert.All(changed, other => Assert.NotEqual(request.Draw(), other.Draw()));
    }

    private static string Uuid(Random random)
    {
        Span<byte> bytes = stackalloc byte[16];
        random.NextBytes(bytes);
        return new Guid(bytes).ToString();
    }
}
