using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The online-parameter document: one JSON object of parameter name → string value. "{base}" in it becomes the
/// services' public address (a setting, or the address the server listens on), so one folder serves whatever host and
/// port the server runs on. The request's own Host header is never used: a cache in front would hand a forged one
/// to every player.
/// </summary>
internal static class ParameterRoutes
{
    public const string DocumentFile = "remote_config/params.json";
    public const string BasePlaceholder = "{base}";

    public static void Map(IEndpointRouteBuilder app, ContentFolder content, Func<string> publicUrl) =>
        app.MapGet("/remote_config/params.json", async (CancellationToken token) =>
        {
            var bytes = await content.ReadAsync(DocumentFile, token);
            if (bytes is null) return Results.NotFound();
            var text = Encoding.UTF8.GetString(bytes).Replace(BasePlaceholder, publicUrl(), StringComparison.Ordinal);
            return Results.Text(text, "application/json; charset=utf-8");
        });
}
