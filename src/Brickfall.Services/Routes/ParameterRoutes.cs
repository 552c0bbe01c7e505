using Brickfall.Services.Content;
using Brickfall.Services.Settings;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The online-parameter document: one JSON object of parameter name → string value, the content's file with the
/// maker's parameters on top (<see cref="ParameterDocument"/>). "{base}" in it becomes the services' public address
/// (a setting, or the address the server listens on), so one folder serves whatever host and port the server runs
/// on. The request's own Host header is never used: a cache in front would hand a forged one to every player.
/// </summary>
internal static class ParameterRoutes
{
    public const string DocumentFile = ParameterDocument.DocumentFile;

    public static void Map(IEndpointRouteBuilder app, ParameterDocument document, Func<string> publicUrl) =>
        app.MapContent("/remote_config/params.json", () =>
            document.Answer(publicUrl()) is { } file ? new ContentAnswer(file) : Results.NotFound());
}
