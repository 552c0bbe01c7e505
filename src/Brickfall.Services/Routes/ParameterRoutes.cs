using System.Globalization;
using System.Text;
using System.Text.Json;
using Brickfall.Services.Content;
using Brickfall.Services.Experiments;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The online-parameter document: one JSON object of parameter name → string value. "{base}" in it becomes the
/// services' public address (a setting, or the address the server listens on), so one folder serves whatever host and
/// port the server runs on. The request's own Host header is never used: a cache in front would hand a forged one
/// to every player. An install the game names ("?install=ID&amp;installed=TIME", with session, run and the game's clock
/// for the record) that a running experiment enrols gets its own document: its variants' parameters over the
/// defaults and "experiments" naming them, never cached by anyone but the player; every other request gets the
/// shared document.
/// </summary>
internal static class ParameterRoutes
{
    public const string DocumentFile = "remote_config/params.json";
    public const string BasePlaceholder = "{base}";

    public static void Map(IEndpointRouteBuilder app, ContentStore content, Func<string> publicUrl, ExperimentBook experiments, EnrolmentRecorder enrolments) =>
        app.MapContent("/remote_config/params.json", async (HttpContext context, CancellationToken ct) =>
        {
            var address = publicUrl();
            var file = content.GetDerived(DocumentFile, address, bytes => WithAddress(bytes, address));
            if (file is null) return Results.NotFound();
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

    private static byte[] WithAddress(byte[] document, string address) =>
        Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(document).Replace(BasePlaceholder, address, StringComparison.Ordinal));
}
