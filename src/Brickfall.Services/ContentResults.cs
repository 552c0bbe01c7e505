using Brickfall.Services.Content;
using Brickfall.Services.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services;

/// <summary>Answers a request with one file of the content folder: 400 for a refused name, 404 for a missing file.</summary>
internal static class ContentResults
{
    private static readonly string[] GetAndHead = [HttpMethods.Get, HttpMethods.Head];

    /// <summary>
    /// Maps a content route for GET and for HEAD, which answers the same headers without the body; it answers from
    /// memory, so it may run on the socket's own thread.
    /// </summary>
    public static RouteHandlerBuilder MapContent(this IEndpointRouteBuilder app, string pattern, Delegate handler) =>
        app.MapMethods(pattern, GetAndHead, handler).WithMetadata(AnswersFromMemory.Instance);

    public static IResult File(ContentStore content, string relative)
    {
        if (content.Get(relative) is { } file) return new ContentAnswer(file);
        return content.Folder.Resolve(relative) is null ? Results.BadRequest("refused path") : Results.NotFound();
    }
}
