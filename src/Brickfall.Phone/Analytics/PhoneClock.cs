namespace Brickfall.Phone.Analytics;

/// <summary>The phone's clock as it is at each call, so that a clock set after the analytics started still dates the events.</summary>
internal sealed class PhoneClock : TimeProvider
{
    public static readonly PhoneClock Instance = new();

    public override DateTimeOffset GetUtcNow() => EmulatedPhone.Clock.GetUtcNow();
}
