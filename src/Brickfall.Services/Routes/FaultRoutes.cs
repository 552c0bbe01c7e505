using Brickfall.Services.Faults;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The test API, mapped only when asked for: GET lists the faults, PUT replaces them with a JSON array of rules,
/// POST adds one rule, DELETE clears them. A body that is not valid JSON, or any rule that does not check out, is
/// answered 400 with the reason, and the rules in force stay as they were.
/// </summary>
internal static class FaultRoutes
{
    public const string Path = "/_test/faults";

    private static async Task<string> ReadBodyAsync(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body);
        return await reader.ReadToEndAsync(request.HttpContext.RequestAborted);
    }

    public static void Map(IEndpointRouteBuilder app, FaultTable faults)
    {
        app.MapGet(Path, () => Results.Json(faults.Rules, FaultTable.Json));
        app.MapPut(Path, async (HttpRequest request) =>
        {
            var (rules, problem) = FaultTable.Parse(await ReadBodyAsync(request));
            if (rules is null) return Results.BadRequest(problem);
            faults.Set(rules);
            return Results.NoContent();
        });
        app.MapPost(Path, async (HttpRequest request) =>
        {
            var (rules, problem) = FaultTable.Parse(await ReadBodyAsync(request), single: true);
            if (rules is null) return Results.BadRequest(problem);
            faults.Add(rules[0]);
            return Results.NoContent();
        });
        app.MapDelete(Path, () =>
        {
            faults.Clear();
            return Results.NoContent();
        });
    }
}
