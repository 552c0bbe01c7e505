using Brickfall.Services.Faults;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The test API, mapped only when asked for: GET lists the faults, PUT replaces them with a JSON array of rules,
/// POST adds one rule, DELETE clears them.
/// </summary>
internal static class FaultRoutes
{
    public const string Path = "/_test/faults";

    public static void Map(IEndpointRouteBuilder app, FaultTable faults)
    {
        app.MapGet(Path, () => Results.Json(faults.Rules, FaultTable.Json));
        app.MapPut(Path, async (HttpRequest request) =>
        {
            var rules = await request.ReadFromJsonAsync<List<FaultRule>>(FaultTable.Json);
            faults.Set(rules ?? []);
            return Results.NoContent();
        });
        app.MapPost(Path, async (HttpRequest request) =>
        {
            var rule = await request.ReadFromJsonAsync<FaultRule>(FaultTable.Json);
            if (rule is null || rule.Path.Length == 0) return Results.BadRequest("a rule needs a path");
            faults.Add(rule);
            return Results.NoContent();
        });
        app.MapDelete(Path, () =>
        {
            faults.Clear();
            return Results.NoContent();
        });
    }
}
