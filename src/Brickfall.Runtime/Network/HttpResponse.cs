using System.Text;

namespace Brickfall.Runtime.Network;

/// <summary>A response that arrived: status code and message, and the body as bytes and as UTF-8 text.</summary>
public sealed class HttpResponse(int statusCode, string statusMessage, byte[] body)
{
    private string? _text;

    public int StatusCode { get; } = statusCode;
    public string StatusMessage { get; } = statusMessage;
    public byte[] Body { get; } = body;
    public string Text => _text ??= Encoding.UTF8.GetString(Body);

    /// <summary>2xx, or 304 (the copy the caller holds is still good).</summary>
    public bool IsSuccess => StatusCode is >= 200 and <= 299 or 304;
}
