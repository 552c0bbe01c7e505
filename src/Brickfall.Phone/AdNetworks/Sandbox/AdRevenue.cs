namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// An impression's value as a paid-impression callback gives it: micros of the currency (1,000,000 micros = 1 unit),
/// the ISO 4217 code and the precision ("unknown", "estimated", "publisher_provided", "precise"). The sandbox's
/// prices are made up and say "estimated"; a fill without a price says "unknown" with 0.
/// </summary>
public sealed record AdRevenue(long ValueMicros, string Currency, string Precision)
{
    public static readonly AdRevenue Unknown = new(0, "USD", "unknown");
}
