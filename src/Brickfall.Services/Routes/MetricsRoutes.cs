using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The Prometheus scrape endpoint, for the maker's monitoring only: it answers a request that carries the maker's
/// token ("Authorization: Bearer TOKEN"); without a token configured it answers no one.
/// </summary>
internal static class MetricsRoutes
{
    public const string Path = "/metrics";

    public static void Map(WebApplication app, string? makerToken)
    {
        var expected = makerToken is { Length: > 0 } ? Hash("Bearer " + makerToken) : null;
        app.UseWhen(c => c.Request.Path == Path, gated => gated.Use((context, next) =>
        {
            if (expected is not null && CryptographicOperations.FixedTimeEquals(Hash(context.Request.Headers.Authorization.ToString()), expected))
                return next(context);
            context.Response.StatusCode = expected is null ? StatusCodes.Status403Forbidden : StatusCodes.Status401Unauthorized;
            if (expected is not null) context.Response.Headers.WWWAuthenticate = "Bearer";
            return Task.CompletedTask;
        }));
        app.MapPrometheusScrapingEndpoint(Path);
    }

    // Hashes first so the comparison takes the same time whatever the lengths.
    private static byte[] Hash(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));
}
