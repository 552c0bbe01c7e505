using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Routes;

/// <summary>
/// The remote gate. The reply is the file "watch/cat.json" of the content folder, the same for every app and time;
/// the query ("req", "t") is accepted and not read.
/// </summary>
internal static class GateRoutes
{
    public const string ReplyFile = "watch/cat.json";

    public static void Map(IEndpointRouteBuilder app, ContentFolder content) =>
        app.MapGet("/watch/cat.php", (CancellationToken token) => ContentResults.FileAsync(content, ReplyFile, token));
}
