using Microsoft.AspNetCore.Http;

namespace Brickfall.Services;

/// <summary>Answers a request with one file of the content folder: 400 for a refused name, 404 for a missing file.</summary>
internal static class ContentResults
{
    public static async Task<IResult> FileAsync(ContentFolder content, string relative, CancellationToken token)
    {
        if (content.Resolve(relative) is null) return Results.BadRequest("refused path");
        var bytes = await content.ReadAsync(relative, token);
        return bytes is null ? Results.NotFound() : Results.Bytes(bytes, TypeOf(relative));
    }

    private static string TypeOf(string name) => Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".json" or ".conf" => "application/json; charset=utf-8",
        _ => "application/octet-stream",
    };
}
