namespace Brickfall.Phone;

/// <summary>A reminder the notification plug-in has been asked to show at <see cref="Due"/> (UTC).</summary>
public sealed record PendingAlarm(DateTimeOffset Due, string Ticker, string Title, string Text);
