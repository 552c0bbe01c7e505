using Brickfall.Services.Settings;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// "/remote_config/generation": a short token that changes when the online parameters change or the maker asks
/// games to fetch them now. Games ask for it between their regular fetches, which costs a few bytes.
/// </summary>
internal static class GenerationRoutes
{
    public const string Path = "/remote_config/generation";

    public static void Map(IEndpointRouteBuilder app, ParameterDocument parameters) =>
        app.MapGet(Path, (HttpContext context) =>
        {
            context.Response.Headers.CacheControl = "no-store";
            return Results.Json(new { generation = parameters.Generation() });
        });
}
