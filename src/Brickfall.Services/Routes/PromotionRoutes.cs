using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The cross-promotion catalogue and the folders of its icons and pictures. A catch-all name keeps escaped slashes
/// as they came, so it is unescaped before the content folder judges it.
/// </summary>
internal static class PromotionRoutes
{
    public static void Map(IEndpointRouteBuilder app, ContentFolder content)
    {
        app.MapGet("/remote_config/conf/{name}", (string name, CancellationToken token) =>
            ContentResults.FileAsync(content, "remote_config/conf/" + name, token));
        app.MapGet("/remote_config/icon/{**name}", (string name, CancellationToken token) =>
            ContentResults.FileAsync(content, "remote_config/icon/" + Uri.UnescapeDataString(name), token));
        app.MapGet("/remote_config/pic/{**name}", (string name, CancellationToken token) =>
            ContentResults.FileAsync(content, "remote_config/pic/" + Uri.UnescapeDataString(name), token));
    }
}
