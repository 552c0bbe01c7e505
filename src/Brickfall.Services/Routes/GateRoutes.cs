using Brickfall.Services.Content;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The remote gate. The reply is the file "watch/cat.json" of the content folder, the same for every app and time;
/// the query ("req", "t") is accepted and not read.
/// </summary>
internal static class GateRoutes
{
    public const string ReplyFile = "watch/cat.json";

    public static void Map(IEndpointRouteBuilder app, ContentStore content) =>
        app.MapContent("/watch/cat.php", () => ContentResults.File(content, ReplyFile));
}
