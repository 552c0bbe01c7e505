using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The online-parameter document: one JSON object of parameter name → string value. "{base}" in it becomes the
/// address the request was made to, so one folder serves whatever host and port the server runs on.
/// </summary>
internal static class ParameterRoutes
{
    public const string DocumentFile = "remote_config/params.json";
    public const string BasePlaceholder = "{base}";

    public static void Map(IEndpointRouteBuilder app, ContentFolder content) =>
        app.MapGet("/remote_config/params.json", async (HttpRequest request, CancellationToken token) =>
        {
            var bytes = await content.ReadAsync(DocumentFile, token);
            if (bytes is null) return Results.NotFound();
            var text = Encoding.UTF8.GetString(bytes).Replace(BasePlaceholder, $"{request.Scheme}://{request.Host}", StringComparison.Ordinal);
            return Results.Text(text, "application/json; charset=utf-8");
        });
}
