using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// Who may use the maker's console. Bound to loopback without a token it is open to the machine's own user; bound to
/// any other address it needs the maker's token, of at least <see cref="MinTokenLength"/> characters, which the
/// server refuses to start without. A token that is set is always asked for, on loopback too: a proxy in front of
/// loopback services (the two-instance layout) forwards strangers' requests from 127.0.0.1. A signed-in browser holds
/// a session cookie for a day, made from the token and the moment of sign-in (never the token itself), until it signs
/// out; every change must also carry a header that a page of another site cannot send without a preflight, with a
/// value only the console's own page knows.
/// </summary>
public sealed class ConsoleAccess
{
    public const string TokenVariable = "BRICKFALL_CONSOLE_TOKEN";
    public const string CookieName = "brickfall_console";
    public const string ChangeHeader = "X-Console-Csrf";
    public const int MinTokenLength = 16;

    /// <summary>A label for one browser's console session, so the history of changes can say which session made each.</summary>
    public const string SessionNameCookie = "brickfall_console_session";
    public static readonly TimeSpan SessionLength = TimeSpan.FromDays(1);

    private readonly byte[]? _token;
    private readonly byte[] _sessionKey;
    private readonly string _changeKey;
    private readonly TimeProvider _clock;
    // Sessions signed out before they ran out, until they would have run out anyway.
    private readonly ConcurrentDictionary<string, DateTimeOffset> _signedOut = new(StringComparer.Ordinal);

    public ConsoleAccess(IPAddress address, string? token, ConsoleHosts? hosts = null, TimeProvider? clock = null)
    {
        // A token of blanks (an empty line in a file, a variable set to spaces) is no token.
        if (!string.IsNullOrWhiteSpace(token)) _token = Encoding.UTF8.GetBytes(token);
        Open = _token is null && IPAddress.IsLoopback(address);
        if (!Open && _token is null)
            throw new ConsoleTokenMissingException(
                $"the services are bound to {address}, which is not loopback: set the maker's token in {TokenVariable} (or --maker-token-file) to start them");
        if (!IPAddress.IsLoopback(address) && token!.Length < MinTokenLength)
            throw new ConsoleTokenMissingException(
                $"the maker's token is {token.Length} characters long; bound to {address}, which is not loopback, the services need one of at least {MinTokenLength}");
        Hosts = hosts ?? new ConsoleHosts(address);
        _clock = clock ?? TimeProvider.System;
        // Without a token (loopback) the keys are random per process: good enough for the one user's browser.
        var key = _token ?? RandomNumberGenerator.GetBytes(32);
        _sessionKey = HMACSHA256.HashData(key, "console-session"u8);
        _changeKey = Derive(key, "console-change");
        Throttle = new SignInThrottle(_clock);
    }

    /// <summary>Loopback binding and no token: no sign-in needed.</summary>
    public bool Open { get; }

    public bool HasToken => _token is not null;

    /// <summary>The Host names the console answers to.</summary>
    public ConsoleHosts Hosts { get; }

    public SignInThrottle Throttle { get; }

    /// <summary>The value the console's page sends in <see cref="ChangeHeader"/> with every change.</summary>
    public string ChangeKey => _changeKey;

    public bool IsSignedIn(HttpContext context)
    {
        if (Open) return true;
        if (context.Request.Cookies.TryGetValue(CookieName, out var cookie) && SessionValid(cookie)) return true;
        return BearerMatches(context);
    }

    /// <summary>"/metrics" answers only the token itself as a bearer, and no one when there is no token.</summary>
    public bool MetricsAllowed(HttpContext context) => BearerMatches(context);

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
        context.Response.Cookies.Append(CookieName, NewSession(), new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = ConsoleRoutes.Root,
            IsEssential = true,
            MaxAge = SessionLength,
        });

    /// <summary>Ends this browser's session: its cookie is cleared and no longer taken, even if it was kept.</summary>
    public void SignOut(HttpContext context)
    {
        var now = _clock.GetUtcNow();
        foreach (var (value, until) in _signedOut)
            if (until <= now) _signedOut.TryRemove(value, out _);
        if (context.Request.Cookies.TryGetValue(CookieName, out var cookie) && SessionValid(cookie))
            _signedOut[cookie] = now + SessionLength;
        context.Response.Cookies.Delete(CookieName, new CookieOptions { Path = ConsoleRoutes.Root, HttpOnly = true, SameSite = SameSiteMode.Strict, Secure = context.Request.IsHttps });
    }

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

    private string NewSession()
    {
        var issued = _clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return issued + "." + Sign(issued);
    }

    private bool SessionValid(string cookie)
    {
        var dot = cookie.IndexOf('.');
        if (dot <= 0 || !long.TryParse(cookie.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)) return false;
        if (!SameText(cookie[(dot + 1)..], Sign(cookie[..dot]))) return false;
        var age = _clock.GetUtcNow() - DateTimeOffset.FromUnixTimeSeconds(Math.Min(seconds, DateTimeOffset.MaxValue.ToUnixTimeSeconds()));
        return age < SessionLength && age > -TimeSpan.FromMinutes(5) && !_signedOut.ContainsKey(cookie);
    }

    private string Sign(string issued) => Base64Url(HMACSHA256.HashData(_sessionKey, Encoding.UTF8.GetBytes(issued)));

    private bool BearerMatches(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) && TokenMatches(header["Bearer ".Length..]);
    }

    private static bool SameText(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private static string Derive(byte[] key, string purpose) => Base64Url(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(purpose)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
