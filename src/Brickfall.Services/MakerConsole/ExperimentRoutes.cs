using System.Text.Json;
using Brickfall.Services.Experiments;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// The console's experiments: "GET …/experiments" lists them with their change history; "POST …/experiments" defines
/// one (or changes a draft) from the same JSON the simulator's --experiment takes; ".../{name}/start" and
/// ".../{name}/stop"; "GET …/experiments/{name}/results[?run=TAG][&amp;format=csv]" answers the results per variant,
/// as JSON or as CSV (one line per metric and variant).
/// </summary>
internal static class ExperimentRoutes
{
    public static void Map(RouteGroupBuilder api, ConsoleContext console)
    {
        api.MapGet("/experiments", async (CancellationToken ct) => Results.Json(new
        {
            experiments = console.Experiments.All.Select(Describe),
            history = (await console.Experiments.HistoryAsync(ct)).Take(200).Select(c => new
            {
                experiment = c.Name,
                what = c.What,
                who = c.Who,
                at = c.At,
                before = c.Before is null ? null : Describe(c.Before),
                after = Describe(c.After),
            }),
        }, ConsoleRoutes.Json));

        api.MapPost("/experiments", async (HttpContext context, CancellationToken ct) =>
        {
            var definition = await ReadAsync(context.Request, ct);
            var networks = (console.Networks.Document() as System.Text.Json.Nodes.JsonObject)?.Select(n => n.Key).ToList() ?? [];
            if (ExperimentRules.Refusal(definition, networks) is { } refused) return Results.BadRequest(new { error = refused });
            var outcome = await console.Experiments.DefineAsync(definition!, console.Access.Who(context), ct);
            return outcome is null ? Results.NoContent() : Results.BadRequest(new { error = outcome });
        });
        api.MapPost("/experiments/{name}/start", async (string name, HttpContext context, CancellationToken ct) =>
            Answer(await console.Experiments.StartAsync(name, console.Access.Who(context), ct)));
        api.MapPost("/experiments/{name}/stop", async (string name, HttpContext context, CancellationToken ct) =>
            Answer(await console.Experiments.StopAsync(name, console.Access.Who(context), ct)));

        api.MapGet("/experiments/{name}/results", async (string name, string? run, string? format, CancellationToken ct) =>
        {
            if (console.Experiments.Find(name) is not { } experiment) return Results.NotFound(new { error = $"no experiment '{name}'" });
            var results = await ExperimentExport.ResultsAsync(console, experiment, string.IsNullOrEmpty(run) ? null : run, ct);
            return string.Equals(format, "csv", StringComparison.Ordinal)
                ? Results.Text(ConsoleExport.Csv(results), "text/csv; charset=utf-8")
                : Results.Json(results, ExperimentJson.Options);
        });
    }

    private static object Describe(Experiment e) => new
    {
        name = e.Name,
        status = e.Status.ToString().ToLowerInvariant(),
        started_at = e.StartedAt,
        stopped_at = e.StoppedAt,
        enrol_existing = e.Definition.EnrolExisting,
        variants = e.Definition.Variants,
    };

    private static IResult Answer(string? refused) => refused is null ? Results.NoContent() : Results.BadRequest(new { error = refused });

    private static async Task<ExperimentDefinition?> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (!request.HasJsonContentType()) return null;
        try
        {
            return await request.ReadFromJsonAsync<ExperimentDefinition>(ExperimentJson.Options, ct);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
