using System.Globalization;
using System.Text.Json;
using Brickfall.Services.Content;
using Brickfall.Services.Experiments;
using Brickfall.Services.Settings;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The online-parameter document: one JSON object of parameter name → string value, the content's file with the
/// maker's parameters on top (<see cref="ParameterDocument"/>). "{base}" in it becomes the services' public address
/// (a setting, or the address the server listens on), so one folder serves whatever host and port the server runs
/// on. The request's own Host header is never used: a cache in front would hand a forged one to every player. An
/// install the game names ("?install=ID&amp;installed=TIME", with session, run and the game's clock for the record)
/// that a running experiment enrols gets its own document: its variants' parameters over the defaults and
/// "experiments" naming them, never cached by anyone but the player; every other request gets the shared document.
/// </summary>
internal static class ParameterRoutes
{
    public const string DocumentFile = ParameterDocument.DocumentFile;

    public static void Map(IEndpointRouteBuilder app, ParameterDocument document, Func<string> publicUrl, ExperimentBook experiments, EnrolmentRecorder enrolments) =>
        app.MapContent("/remote_config/params.json", async (HttpContext context, CancellationToken ct) =>
        {
            if (document.Answer(publicUrl()) is not { } file) return Results.NotFound();
            var install = Guid.TryParseExact(context.Request.Query["install"].ToString(), "D", out var id) ? id.ToString() : "";
            var assignments = experiments.AssignmentsOf(install, InstalledAt(context.Request.Query["installed"].ToString()));
            if (assignments.Count == 0 || Values(file.Bytes) is not { } defaults) return new ContentAnswer(file);

            if (HttpMethods.IsGet(context.Request.Method)) await enrolments.RecordAsync(install, assignments, context.Request.Query, ct);
            context.Response.Headers.CacheControl = "private, no-store";
            return Results.Json(ExperimentParameters.Apply(defaults, assignments));
        });

    private static DateTimeOffset? InstalledAt(string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at) ? at : null;

    private static Dictionary<string, string>? Values(byte[] document)
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(document);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
