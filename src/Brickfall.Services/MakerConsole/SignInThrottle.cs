using System.Collections.Concurrent;
using System.Net;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// Slows guessing of the maker's token: after <see cref="MaxFailures"/> wrong sign-ins from one client address within
/// a minute, that address is answered 429 until the minute is over, without its token being looked at.
/// </summary>
public sealed class SignInThrottle(TimeProvider clock)
{
    public const int MaxFailures = 5;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    /// <summary>Addresses remembered at most; past it the ones whose minute is over are forgotten.</summary>
    private const int MaxAddresses = 10_000;

    private readonly ConcurrentDictionary<IPAddress, (int Failures, DateTimeOffset Since)> _failures = new();

    /// <summary>How long <paramref name="client"/> must wait before it may try again; zero when it may now.</summary>
    public TimeSpan WaitFor(IPAddress? client)
    {
        if (client is null || !_failures.TryGetValue(client, out var entry)) return TimeSpan.Zero;
        var left = entry.Since + Window - clock.GetUtcNow();
        return entry.Failures >= MaxFailures && left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    public void Failed(IPAddress? client)
    {
        if (client is null) return;
        var now = clock.GetUtcNow();
        if (_failures.Count >= MaxAddresses)
            foreach (var (address, entry) in _failures)
                if (entry.Since + Window <= now) _failures.TryRemove(address, out _);
        _failures.AddOrUpdate(client, _ => (1, now), (_, entry) => entry.Since + Window <= now ? (1, now) : (entry.Failures + 1, entry.Since));
    }

    public void Succeeded(IPAddress? client)
    {
        if (client is not null) _failures.TryRemove(client, out _);
    }
}
