using System.Text;
using Brickfall.Services.Content;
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

    public static void Map(IEndpointRouteBuilder app, ContentStore content, Func<string> publicUrl) =>
        app.MapContent("/remote_config/params.json", () =>
        {
            var address = publicUrl();
            var file = content.GetDerived(DocumentFile, address, bytes => WithAddress(bytes, address));
            return file is null ? Results.NotFound() : new ContentAnswer(file);
        });

    private static byte[] WithAddress(byte[] document, string address) =>
        Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(document).Replace(BasePlaceholder, address, StringComparison.Ordinal));
}
