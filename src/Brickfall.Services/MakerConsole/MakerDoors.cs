using Microsoft.AspNetCore.Http;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// In front of every route, before fault injection: each maker's door asks for its key on every spelling of its path
/// (<see cref="ServicePath"/>). "/metrics" takes only the token as a bearer (no token configured: no one); the
/// console, its API and, with a token set, the analytics reads and the test API take a signed-in session or the
/// bearer. The console answers only Host names of its own (<see cref="ConsoleHosts"/>; else 421), and a change to
/// it only from its own origin (else 403). The collector and the content stay open to games.
/// </summary>
internal sealed class MakerDoors(RequestDelegate next, ConsoleAccess access)
{
    public Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        switch (ServicePath.DoorOf(request.Path.Value))
        {
            case Door.Metrics:
                if (access.MetricsAllowed(context)) return next(context);
                return Refuse(context, access.HasToken ? StatusCodes.Status401Unauthorized : StatusCodes.Status403Forbidden, "the maker's token is needed", bearer: access.HasToken);
            case Door.Console:
                if (!access.Hosts.Allows(request.Host.Host))
                    return Refuse(context, StatusCodes.Status421MisdirectedRequest, "the console does not answer to this host name");
                if (IsChange(request) && !access.Hosts.AllowsOrigin(request.Headers.Origin.ToString(), request.Scheme, request.Host.Value ?? ""))
                    return Refuse(context, StatusCodes.Status403Forbidden, "a change to the console must come from the console's own page");
                // The page (which shows the sign-in form), the sign-in and its assets are the only ways in without a session.
                if (!access.IsSignedIn(context) && !IsWayIn(request.Path.Value))
                    return Refuse(context, StatusCodes.Status401Unauthorized, "the maker's token is needed");
                return next(context);
            case Door.AnalyticsReads:
            case Door.TestApi:
                if (access.HasToken && !access.IsSignedIn(context)) return Refuse(context, StatusCodes.Status401Unauthorized, "the maker's token is needed", bearer: true);
                return next(context);
            default:
                return next(context);
        }
    }

    private static bool IsChange(HttpRequest request) => !HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method) && !HttpMethods.IsOptions(request.Method);

    private static bool IsWayIn(string? path)
    {
        var segments = ServicePath.Segments(path);
        return segments.Count == 1 || (segments.Count >= 2 && segments[1] is "login" or "logout" or "assets");
    }

    private static Task Refuse(HttpContext context, int status, string error, bool bearer = false)
    {
        context.Response.StatusCode = status;
        context.Response.Headers.CacheControl = "no-store";
        if (bearer) context.Response.Headers.WWWAuthenticate = "Bearer";
        return context.Response.WriteAsJsonAsync(new { error }, context.RequestAborted);
    }
}
