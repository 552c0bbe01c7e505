using System.Text;
using Brickfall.Services.Content;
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

    public static void Map(IEndpointRouteBuilder app, ContentStore content) =>
        app.MapContent("/remote_config/params.json", (HttpRequest request) =>
        {
            var address = $"{request.Scheme}://{request.Host}";
            var file = content.GetDerived(DocumentFile, address, bytes => WithAddress(bytes, address));
            return file is null ? Results.NotFound() : new ContentAnswer(file);
        });

    private static byte[] WithAddress(byte[] document, string address) =>
        Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(document).Replace(BasePlaceholder, address, StringComparison.Ordinal));
}
