using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Brickfall.Services.Content;

/// <summary>
/// Answers GET and HEAD with a file held in memory, as a CDN expects of its origin: ETag, Last-Modified and
/// Cache-Control on every answer; 304 without a body when If-None-Match names the file (any of its forms), or, with
/// no If-None-Match, when If-Modified-Since is not before its time (nor in the future); gzip or Brotli when the client takes them.
/// </summary>
public sealed class ContentAnswer(ContentFile file) : IResult
{
    public Task ExecuteAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var (body, tag, encoding) = ChooseForm(request.Headers.AcceptEncoding);

        var headers = response.Headers;
        headers.ETag = tag;
        headers.LastModified = file.LastModifiedText;
        headers.CacheControl = file.CacheControl;
        if (file.HasVariants) headers.Vary = HeaderNames.AcceptEncoding;

        if (IsNotModified(request))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }

        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = file.ContentType;
        if (encoding is not null) headers.ContentEncoding = encoding;
        response.ContentLength = body.Length;
        return HttpMethods.IsHead(request.Method) ? Task.CompletedTask : response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    private bool IsNotModified(HttpRequest request)
    {
        var noneMatch = request.Headers.IfNoneMatch;
        if (noneMatch.Count > 0) return NamesFile(noneMatch);
        var since = request.Headers.IfModifiedSince;
        // A date in the future is no date the server could have sent, so it is ignored.
        return since.Count == 1 && HeaderUtilities.TryParseDate(since[0], out var date) && file.LastModified <= date && date <= DateTimeOffset.UtcNow;
    }

    /// <summary>"*" or any listed tag, weak or strong: If-None-Match compares weakly.</summary>
    private bool NamesFile(Microsoft.Extensions.Primitives.StringValues values)
    {
        foreach (var value in values)
        {
            foreach (var range in (value ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (range == "*") return true;
                var tag = range.StartsWith("W/", StringComparison.Ordinal) ? range.AsSpan(2) : range.AsSpan();
                if (file.IsTag(tag)) return true;
            }
        }
        return false;
    }

    private (byte[] Body, string Tag, string? Encoding) ChooseForm(Microsoft.Extensions.Primitives.StringValues accept)
    {
        if (!file.HasVariants || accept.Count == 0) return (file.Bytes, file.ETag, null);
        if (file.Brotli is not null && Accepts(accept, "br")) return (file.Brotli, file.BrotliETag!, "br");
        if (file.Gzip is not null && Accepts(accept, "gzip")) return (file.Gzip, file.GzipETag!, "gzip");
        return (file.Bytes, file.ETag, null);
    }

    /// <summary>Whether the coding is listed without "q=0" (a "*" counts for a coding not named).</summary>
    private static bool Accepts(Microsoft.Extensions.Primitives.StringValues accept, string coding)
    {
        if (!StringWithQualityHeaderValue.TryParseList(accept, out var codings)) return false;
        var wildcard = false;
        foreach (var c in codings)
        {
            var accepted = c.Quality is not 0;
            if (c.Value.Equals(coding, StringComparison.OrdinalIgnoreCase)) return accepted;
            if (c.Value == "*") wildcard = accepted;
        }
        return wildcard;
    }
}
