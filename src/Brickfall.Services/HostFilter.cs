using Microsoft.AspNetCore.Http;

namespace Brickfall.Services;

/// <summary>Refuses, with 400, a request whose Host header names none of the services' own host names.</summary>
internal sealed class HostFilter(RequestDelegate next, IReadOnlyList<string> allowedHosts)
{
    private readonly HashSet<string> _allowed = new(allowedHosts.Select(h => h.Trim()), StringComparer.OrdinalIgnoreCase);

    public Task InvokeAsync(HttpContext context)
    {
        if (_allowed.Contains(context.Request.Host.Host)) return next(context);
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        return context.Response.WriteAsync("unexpected Host\n", context.RequestAborted);
    }
}
