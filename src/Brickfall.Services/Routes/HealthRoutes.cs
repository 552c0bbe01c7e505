using Brickfall.Services.Health;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// For an orchestrator: "/healthz" is 200 while the process answers at all; "/readyz" is 200 when every readiness
/// check passes, else 503 naming the ones that did not. Neither needs the maker's token nor is logged per request.
/// </summary>
internal static class HealthRoutes
{
    public const string Live = "/healthz";
    public const string Ready = "/readyz";

    public static void Map(IEndpointRouteBuilder app, ReadinessChecks readiness)
    {
        app.MapMethods(Live, [HttpMethods.Get, HttpMethods.Head], () => Results.Text("ok\n"));
        app.MapMethods(Ready, [HttpMethods.Get, HttpMethods.Head], async (CancellationToken token) =>
        {
            var failing = await readiness.FailingAsync(token);
            return failing.Count == 0
                ? Results.Text("ready\n")
                : Results.Text($"not ready: {string.Join(", ", failing)}\n", statusCode: StatusCodes.Status503ServiceUnavailable);
        });
    }

    public static bool IsHealthPath(PathString path) => path == Live || path == Ready;
}
