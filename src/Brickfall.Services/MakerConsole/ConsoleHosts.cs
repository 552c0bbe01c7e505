using System.Net;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// The Host names the console answers to: loopback ("localhost" and loopback addresses), the address the services
/// are bound to, the host of the public address and the allowed hosts. A page of another site whose name is made to
/// resolve to this machine (DNS rebinding) sends its own name and is refused; an origin of a change is held to the
/// same names.
/// </summary>
public sealed class ConsoleHosts
{
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase) { "localhost" };
    private readonly IPAddress _bound;

    public ConsoleHosts(IPAddress bound, string? publicUrl = null, IEnumerable<string>? allowedHosts = null)
    {
        _bound = bound;
        if (Uri.TryCreate(publicUrl?.Trim(), UriKind.Absolute, out var uri)) _names.Add(uri.Host);
        foreach (var host in allowedHosts ?? []) if (host.Trim().Length > 0) _names.Add(host.Trim());
    }

    /// <summary>Whether a Host header's name (without its port) is one of ours.</summary>
    public bool Allows(string? host)
    {
        if (string.IsNullOrEmpty(host)) return false;
        if (_names.Contains(host)) return true;
        var literal = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        if (!IPAddress.TryParse(literal, out var address)) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        var bound = _bound.IsIPv4MappedToIPv6 ? _bound.MapToIPv4() : _bound;
        return IPAddress.IsLoopback(address) || (!bound.Equals(IPAddress.Any) && !bound.Equals(IPAddress.IPv6Any) && address.Equals(bound));
    }

    /// <summary>
    /// Whether the Origin of a change is the very site it is sent to: absent (a script, not a browser), or the
    /// request's own scheme, host and port with a host of ours. "null" (a sandboxed or local page) is refused.
    /// </summary>
    public bool AllowsOrigin(string? origin, string scheme, string requestHost)
    {
        if (string.IsNullOrEmpty(origin)) return true;
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri) || !Allows(uri.Host)) return false;
        return string.Equals(uri.Scheme, scheme, StringComparison.OrdinalIgnoreCase)
            && string.Equals(uri.Authority, requestHost, StringComparison.OrdinalIgnoreCase);
    }
}
