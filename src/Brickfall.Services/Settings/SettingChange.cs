namespace Brickfall.Services.Settings;

/// <summary>One change of a maker's setting: its version, who made it and when, the JSON before and after (null: none).</summary>
public sealed record SettingChange(long Version, string Kind, string Key, string Who, DateTimeOffset At, string? Before, string? After);
