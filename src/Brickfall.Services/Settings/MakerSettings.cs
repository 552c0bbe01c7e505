using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Brickfall.Services.Analytics;

namespace Brickfall.Services.Settings;

/// <summary>
/// The maker's settings as this instance applies them: the latest <see cref="SettingsSnapshot"/> read from the store,
/// and the one way to change a setting. A change is written to the store (with its history) and applied here at
/// once; every other instance on the same database sees the version move at its next poll (every
/// <see cref="PollInterval"/>) and applies it then. Readers take <see cref="Current"/> (one volatile read) and
/// cache what they derive from it by reference: a new snapshot is a new object, so "changed?" is one comparison.
/// <para>
/// Any part of the services may keep settings here under a kind of its own ("network", "parameter", "faults",
/// "refresh" are taken): <see cref="ChangeAsync"/> to set or remove a value (JSON), <see cref="Current"/>'s
/// <see cref="SettingsSnapshot.Of"/> to read them, <see cref="Applied"/> to hear of every new snapshot. The history
/// (who, when, before, after) comes for free and shows on the console.
/// </para>
/// </summary>
public sealed partial class MakerSettings : IAsyncDisposable
{
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(200);
    public const int MaxValueLength = 64 * 1024;
    public const int MaxKeyLength = 128;

    private readonly ISettingsStore _store;
    private readonly Action<string> _log;
    private readonly object _applying = new();
    private readonly CancellationTokenSource _stop = new();
    private Task _polling = Task.CompletedTask;
    private volatile SettingsSnapshot _current = SettingsSnapshot.Empty;
    private bool _readFailed;

    public MakerSettings(ISettingsStore store, Action<string> log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>The settings in force on this instance now.</summary>
    public SettingsSnapshot Current => _current;

    /// <summary>Called after every new snapshot is applied, on the thread that applied it (never concurrently).</summary>
    public event Action<SettingsSnapshot>? Applied;

    /// <summary>Reads the settings once (a store that does not answer leaves the content's defaults) and starts polling.</summary>
    public async Task StartAsync(CancellationToken ct)
    {
        await RefreshAsync(ct);
        _polling = PollAsync(_stop.Token);
    }

    /// <summary>
    /// Sets <paramref name="kind"/>/<paramref name="key"/> to <paramref name="value"/> (null removes it, so the
    /// content's default shows again) for <paramref name="who"/>; null when the value was already so. Throws
    /// <see cref="ArgumentException"/> for a name or value out of bounds and <see cref="StoreUnavailableException"/>
    /// when the store does not take it, in which case nothing changed anywhere.
    /// </summary>
    public async Task<SettingChange?> ChangeAsync(string kind, string key, JsonNode? value, string who, CancellationToken ct)
    {
        if (!KindPattern().IsMatch(kind)) throw new ArgumentException($"a setting's kind is 1 to 32 lowercase letters, digits and '_', not '{kind}'");
        if (key.Length is 0 or > MaxKeyLength || key.Any(char.IsControl)) throw new ArgumentException($"a setting's key is 1 to {MaxKeyLength} characters without control characters");
        var json = value?.ToJsonString();
        if (json?.Length > MaxValueLength) throw new ArgumentException($"a setting's value is at most {MaxValueLength} characters of JSON");
        var change = await _store.ChangeSettingAsync(kind, key, json, who, ct);
        await RefreshAsync(ct);
        return change;
    }

    /// <summary>The latest changes, newest first, of one kind or (null) of all.</summary>
    public Task<IReadOnlyList<SettingChange>> HistoryAsync(string? kind, int limit, CancellationToken ct) =>
        _store.SettingsHistoryAsync(kind, Math.Clamp(limit, 1, 1000), ct);

    /// <summary>One setting parsed as JSON, or null when it is not set or does not parse.</summary>
    public static JsonNode? Parse(string? json)
    {
        if (json is null) return null;
        try
        {
            return JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Reads the store's version and, when it moved, the settings; true when a new snapshot was applied.</summary>
    public async Task<bool> RefreshAsync(CancellationToken ct)
    {
        try
        {
            var version = await _store.SettingsVersionAsync(ct);
            if (version == _current.Version && !_readFailed) return false;
            var snapshot = await _store.ReadSettingsAsync(ct);
            if (_readFailed) _log($"settings: read from the store again (version {snapshot.Version})");
            _readFailed = false;
            return Apply(snapshot);
        }
        catch (StoreUnavailableException e)
        {
            if (!_readFailed) _log($"settings: the store does not answer, keeping version {_current.Version}: {e.Message}");
            _readFailed = true;
            return false;
        }
    }

    private bool Apply(SettingsSnapshot snapshot)
    {
        lock (_applying)
        {
            // Two refreshes may race (a change here, a poll): the newer version wins, whichever finishes last.
            if (snapshot.Version < _current.Version || (snapshot.Version == _current.Version && _current != SettingsSnapshot.Empty)) return false;
            _current = snapshot;
            Applied?.Invoke(snapshot);
            return true;
        }
    }

    private async Task PollAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(PollInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(ct)) await RefreshAsync(ct);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _polling;
        _stop.Dispose();
    }

    [GeneratedRegex("^[a-z][a-z0-9_]{0,31}$")]
    private static partial Regex KindPattern();
}
