using Brickfall.Services.Content;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The cross-promotion catalogue and the folders of its icons and pictures. A catch-all name keeps escaped slashes
/// as they came, so it is unescaped before the content folder judges it.
/// </summary>
internal static class PromotionRoutes
{
    public const string CatalogueFile = "remote_config/conf/normal.conf";

    public static void Map(IEndpointRouteBuilder app, ContentStore content)
    {
        app.MapContent("/remote_config/conf/{name}", (string name) =>
            ContentResults.File(content, "remote_config/conf/" + name));
        app.MapContent("/remote_config/icon/{**name}", (string name) =>
            ContentResults.File(content, "remote_config/icon/" + Uri.UnescapeDataString(name)));
        app.MapContent("/remote_config/pic/{**name}", (string name) =>
            ContentResults.File(content, "remote_config/pic/" + Uri.UnescapeDataString(name)));
    }
}
