using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The Prometheus scrape endpoint, for the maker's monitoring only: it answers a request that carries the maker's
/// token ("Authorization: Bearer TOKEN"); without a token configured it answers no one. The token is asked for in
/// front of every route, on every spelling of the path (<see cref="MakerConsole.MakerDoors"/>).
/// </summary>
internal static class MetricsRoutes
{
    public const string Path = "/metrics";

    public static void Map(WebApplication app) => app.MapPrometheusScrapingEndpoint(Path);
}
