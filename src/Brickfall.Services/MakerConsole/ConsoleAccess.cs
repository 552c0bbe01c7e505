using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// Who may use the maker's console. Bound to loopback without a token it is open to the machine's own user; bound to
/// any other address it needs the maker's token, which the server refuses to start without. A token that is set is
/// always asked for, on loopback too: a proxy in front of loopback services (the two-instance layout) forwards
/// strangers' requests from 127.0.0.1. A signed-in browser holds a
/// session cookie derived from the token (never the token itself); every change must also carry a header that a
/// page of another site cannot send without a preflight, with a value only the console's own page knows.
/// </summary>
public sealed class ConsoleAccess
{
    public const string TokenVariable = "BRICKFALL_CONSOLE_TOKEN";
    public const string CookieName = "brickfall_console";
    public const string ChangeHeader = "X-Console-Csrf";

    /// <summary>A label for one browser's console session, so the history of changes can say which session made each.</summary>
    public const string SessionNameCookie = "brickfall_console_session";

    private readonly byte[]? _token;
    private readonly string _session;
    private readonly string _changeKey;

    public ConsoleAccess(IPAddress address, string? token)
    {
        if (!string.IsNullOrEmpty(token)) _token = Encoding.UTF8.GetBytes(token);
        Open = _token is null && IPAddress.IsLoopback(address);
        if (!Open && _token is null)
            throw new ConsoleTokenMissingException(
                $"the services are bound to {address}, which is not loopback: set the maker's token in {TokenVariable} (or --maker-token-file) to start them");
        // Without a token (loopback) the change key is random per process: good enough for the one user's browser.
        var key = _token ?? RandomNumberGenerator.GetBytes(32);
        _session = Derive(key, "console-session");
        _changeKey = Derive(key, "console-change");
    }

    /// <summary>Loopback binding and no token: no sign-in needed.</summary>
    public bool Open { get; }

    /// <summary>The value the console's page sends in <see cref="ChangeHeader"/> with every change.</summary>
    public string ChangeKey => _changeKey;

    public bool IsSignedIn(HttpContext context)
    {
        if (Open) return true;
        if (context.Request.Cookies.TryGetValue(CookieName, out var cookie) && SameText(cookie, _session)) return true;
        return BearerMatches(context);
    }

    /// <summary>A change is taken only from a signed-in caller that also sends the change key (or the token itself).</summary>
    public bool MayChange(HttpContext context)
    {
        if (!IsSignedIn(context)) return false;
        if (BearerMatches(context)) return true;
        return context.Request.Headers.TryGetValue(ChangeHeader, out var value) && SameText(value.ToString(), _changeKey);
    }

    public bool TokenMatches(string? candidate) =>
        _token is not null && candidate is not null
        && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(candidate)), SHA256.HashData(_token));

    public void SignIn(HttpContext context) =>
        context.Response.Cookies.Append(CookieName, _session, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = ConsoleRoutes.Root,
            IsEssential = true,
        });

    /// <summary>Gives the browser that loads the page a session name of its own, unless it has one.</summary>
    public void NameSession(HttpContext context)
    {
        if (SessionName(context) is not null) return;
        var name = Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
        context.Response.Cookies.Append(SessionNameCookie, name, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = ConsoleRoutes.Root,
            IsEssential = true,
        });
    }

    /// <summary>Who makes a change, as the history records it: the console session, or a script with the token.</summary>
    public string Who(HttpContext context)
    {
        if (BearerMatches(context)) return "script with the maker's token";
        return SessionName(context) is { } name ? $"console session {name}" : "console";
    }

    private static string? SessionName(HttpContext context) =>
        context.Request.Cookies.TryGetValue(SessionNameCookie, out var name) && name.Length == 8 && name.All(char.IsAsciiHexDigitLower) ? name : null;

    private bool BearerMatches(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) && TokenMatches(header["Bearer ".Length..]);
    }

    private static bool SameText(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private static string Derive(byte[] key, string purpose) =>
        Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(purpose))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
