using System.Net;
using System.Text.Json;
using Brickfall.Services.Analytics;
using Brickfall.Services.Analytics.Reads;
using Brickfall.Services.Faults;
using Brickfall.Services.Routes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// The maker's console at "/console": one page that reads its figures from "/console/api/…" every few seconds, and
/// the changes it can make (fault rules, sandbox networks, online parameters, a refresh request). Every page and API
/// answer checks <see cref="ConsoleAccess"/> first; a refused caller gets 401 and nothing of the data.
/// </summary>
public static class ConsoleRoutes
{
    public const string Root = "/console";

    internal static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static void Map(IEndpointRouteBuilder app, ConsoleContext console)
    {
        var assets = new ConsoleAssets();
        var page = assets.Text("index.html");
        var login = assets.Text("login.html");

        app.MapGet(Root, (HttpContext context) =>
        {
            if (!console.Access.IsSignedIn(context)) return Html(login.Replace("{{message}}", "", StringComparison.Ordinal), 401);
            console.Access.NameSession(context);
            // Open on loopback there is no session to end, so no sign-out either.
            return Html(page.Replace("{{change_key}}", console.Access.ChangeKey, StringComparison.Ordinal)
                .Replace("{{signout}}", console.Access.Open ? " hidden" : "", StringComparison.Ordinal), 200);
        });
        app.MapPost(Root + "/login", async (HttpContext context) =>
        {
            if (console.Access.Open) return Results.Redirect(Root, permanent: false);
            var from = context.Connection.RemoteIpAddress;
            if (console.Access.Throttle.WaitFor(from) is var wait && wait > TimeSpan.Zero)
            {
                context.Response.Headers.RetryAfter = Math.Ceiling(wait.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Html(login.Replace("{{message}}", "Too many wrong tokens from here; try again in a minute.", StringComparison.Ordinal), 429);
            }
            var form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(context.RequestAborted) : null;
            if (!console.Access.TokenMatches(form?["token"].ToString()))
            {
                console.Access.Throttle.Failed(from);
                console.Log($"console: a sign-in with a wrong token from {from}");
                return Html(login.Replace("{{message}}", "That token is not the maker's token.", StringComparison.Ordinal), 401);
            }
            console.Access.Throttle.Succeeded(from);
            console.Access.SignIn(context);
            return Results.Redirect(Root, permanent: false);
        });
        app.MapPost(Root + "/logout", (HttpContext context) =>
        {
            console.Access.SignOut(context);
            return Results.Redirect(Root, permanent: false);
        });
        app.MapGet(Root + "/assets/{**name}", (string name) =>
            assets.TryGet(name, out var bytes, out var type) ? Results.Bytes(bytes, type) : Results.NotFound());

        var api = app.MapGroup(Root + "/api").AddEndpointFilter(async (invocation, next) =>
        {
            var context = invocation.HttpContext;
            context.Response.Headers.CacheControl = "no-store";
            var changing = !HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method);
            if (changing ? !console.Access.MayChange(context) : !console.Access.IsSignedIn(context))
                return Results.Json(new { error = "the maker's token is needed" }, statusCode: 401);
            try
            {
                return await next(invocation);
            }
            catch (StoreUnavailableException e)
            {
                return Results.Json(new { error = $"the analytics store does not answer: {e.Message}" }, statusCode: (int)HttpStatusCode.ServiceUnavailable);
            }
        });

        api.MapGet("/figures", async (HttpRequest request, CancellationToken ct) =>
        {
            if (RangeOf(request, console.Today(), out var problem) is not { } r) return Results.BadRequest(new { error = problem });
            return Results.Json(await new ConsoleFigureReader(console.Store).ReadAsync(r, ct), Json);
        });
        api.MapGet("/export", async (HttpRequest request, string? table, CancellationToken ct) =>
        {
            if (RangeOf(request, console.Today(), out var problem) is not { } r) return Results.BadRequest(new { error = problem });
            if (ExperimentExport.Tables.Contains(table ?? ""))
            {
                // Every experiment, or the one experiment=NAME names.
                var chosen = request.Query["experiment"].ToString();
                IReadOnlyList<Experiments.Experiment>? experiments = chosen.Length == 0 ? console.Experiments.All
                    : console.Experiments.Find(chosen) is { } one ? [one] : null;
                if (experiments is null) return Results.NotFound(new { error = $"no experiment '{chosen}'" });
                var csv = await ExperimentExport.CsvAsync(console, table!, experiments, r.Run, ct);
                return Results.File(System.Text.Encoding.UTF8.GetBytes(csv), "text/csv; charset=utf-8", $"{table}.csv");
            }
            if (!ConsoleExport.Tables.Contains(table ?? ""))
                return Results.BadRequest(new { error = "table is one of " + string.Join(", ", ConsoleExport.Tables.Concat(ExperimentExport.Tables)) });
            var figures = await new ConsoleFigureReader(console.Store).ReadAsync(r, ct);
            var name = $"{table}_{figures.From}_{figures.To}.csv";
            return Results.File(System.Text.Encoding.UTF8.GetBytes(ConsoleExport.Csv(figures, table!)), "text/csv; charset=utf-8", name);
        });
        api.MapGet("/runs", async (CancellationToken ct) =>
        {
            var rows = await console.Store.ReadAsync(FigureTable.Runs, new FigureQuery(default, default), ct);
            return Results.Json(rows.Select(r => new { run = Cell.Text(r[0]), events = Cell.Long(r[1]), first = Cell.Day(r[2]), last = Cell.Day(r[3]) }), Json);
        });
        api.MapGet("/compare", async (string? a, string? b, string? range, CancellationToken ct) =>
        {
            var today = console.Today();
            if (a is null || b is null || FigureRange.Parse(range ?? "all", a, today) is not { } ra || FigureRange.Parse(range ?? "all", b, today) is not { } rb)
                return Results.BadRequest(new { error = "compare needs two runs, a and b" });
            var reader = new ConsoleFigureReader(console.Store);
            var rows = ConsoleComparison.Compare(await reader.ReadAsync(ra, ct), await reader.ReadAsync(rb, ct));
            return Results.Json(new { a, b, rows }, Json);
        });
        api.MapGet("/services", () => Results.Json(new
        {
            parameters = console.Parameters.Document(),
            networks = console.Networks.Document(),
            faults = console.Faults.Rules.Select(r => new { preset = FaultPresets.NameOf(r), rule = r }),
            presets = FaultPresets.All.Select(p => p.Name),
            generation = console.Parameters.Generation(),
            settings_version = console.Settings.Current.Version,
        }, Json));
        api.MapGet("/history", async (string? kind, int? limit, CancellationToken ct) =>
        {
            var changes = await console.Settings.HistoryAsync(kind, limit ?? 50, ct);
            return Results.Json(changes.Select(c => new { c.Version, c.Kind, c.Key, c.Who, at = c.At.ToString("O"), c.Before, c.After }), Json);
        });

        api.MapPost("/faults", async (HttpContext context) =>
        {
            var change = await ReadAsync<FaultChange>(context.Request);
            if (change?.Preset is not { } name || FaultPresets.Find(name) is not { } rule) return Results.BadRequest(new { error = "no such fault" });
            await console.MakerFaults.SwitchAsync(rule, change.On, console.Access.Who(context), context.RequestAborted);
            console.Log($"console: fault \"{name}\" {(change.On ? "on" : "off")}");
            return Results.NoContent();
        });
        api.MapPost("/networks/{network}", async (string network, HttpContext context) =>
        {
            var change = await ReadAsync<NetworkChange>(context.Request);
            if (change is null) return Results.BadRequest(new { error = "the body is a JSON object" });
            var refused = await console.Changes.SetNetworkAsync(network, change.FillRate, change.LatencyMs, change.VideoSeconds,
                new SandboxEcpm(change.EcpmBanner, change.EcpmInterstitial, change.EcpmVideo), console.Access.Who(context), context.RequestAborted);
            return refused is null ? Results.NoContent() : Results.BadRequest(new { error = refused });
        });
        api.MapPost("/parameters", async (HttpContext context) =>
        {
            var change = await ReadAsync<ParameterChange>(context.Request);
            if (change?.Key is not { } key || change.Value is not { } value) return Results.BadRequest(new { error = "a change names key and value" });
            var refused = await console.Changes.SetParameterAsync(key, value, console.Access.Who(context), context.RequestAborted);
            return refused is null ? Results.NoContent() : Results.BadRequest(new { error = refused });
        });
        ExperimentRoutes.Map(api, console);
        api.MapPost("/refresh", async (HttpContext context) =>
        {
            await console.Changes.RequestRefreshAsync(console.Access.Who(context), context.RequestAborted);
            return Results.NoContent();
        });
    }

    private static IResult Html(string text, int status) => Results.Content(text, "text/html; charset=utf-8", statusCode: status);

    private static async Task<T?> ReadAsync<T>(HttpRequest request) where T : class
    {
        if (!request.HasJsonContentType()) return null;
        try
        {
            return await request.ReadFromJsonAsync<T>(Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private sealed record FaultChange(string? Preset, bool On);

    private sealed record NetworkChange(double? FillRate, int? LatencyMs, double? VideoSeconds, double? EcpmBanner, double? EcpmInterstitial, double? EcpmVideo);

    private sealed record ParameterChange(string? Key, string? Value);

    /// <summary>
    /// The range a figures or export request names: range=today|7d|30d|all or from=DAY&amp;to=DAY (UTC), run=TAG (no run
    /// parameter: every run; an empty one: untagged players), version=V, profile=phone|desktop.
    /// </summary>
    private static FigureRange? RangeOf(HttpRequest request, DateOnly today, out string? problem)
    {
        string? Of(string key) => request.Query.TryGetValue(key, out var v) ? v.ToString() : null;
        return FigureRange.Parse(Of("range"), Of("from"), Of("to"), Of("run"), Of("version"), Of("profile"), today, out problem);
    }
}
