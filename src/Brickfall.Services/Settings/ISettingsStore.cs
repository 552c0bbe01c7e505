namespace Brickfall.Services.Settings;

/// <summary>
/// Where the maker's settings are kept: the current value of every (kind, key) with the version of the change that
/// set it, and the history of every change. Versions rise by one per change across all kinds, in commit order, so a
/// reader that has seen version N has seen every change up to N. Implementations throw
/// <see cref="Analytics.StoreUnavailableException"/> when the database cannot be reached.
/// </summary>
public interface ISettingsStore
{
    /// <summary>Every current setting and the version of the latest change.</summary>
    Task<SettingsSnapshot> ReadSettingsAsync(CancellationToken ct);

    /// <summary>The version of the latest change (0 before any): cheap, for readers that poll.</summary>
    Task<long> SettingsVersionAsync(CancellationToken ct);

    /// <summary>
    /// Sets (or, with a null <paramref name="json"/>, removes) one setting and records the change; null when the value
    /// was already so and nothing changed.
    /// </summary>
    Task<SettingChange?> ChangeSettingAsync(string kind, string key, string? json, string who, CancellationToken ct);

    /// <summary>The latest changes, newest first, of one kind or (null) of all.</summary>
    Task<IReadOnlyList<SettingChange>> SettingsHistoryAsync(string? kind, int limit, CancellationToken ct);
}
