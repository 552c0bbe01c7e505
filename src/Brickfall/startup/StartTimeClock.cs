using Brickfall.Ads;
using Brickfall.Phone;
using Brickfall.Runtime;

namespace Brickfall.Startup;

/// <summary>
/// The run's wall clock when --start-time sets it: the chosen moment plus the seconds of every frame so far (held or
/// not), so that a headless run, whose frames are simulated, has its report times and reminders at the simulated
/// moment and not at the hour the machine happens to run it. Until the engine exists the clock stands at the start.
/// The engine's time is read from any thread: a torn read cannot happen for an aligned double on the platforms we ship.
/// </summary>
public sealed class StartTimeClock(DateTimeOffset start) : TimeProvider
{
    private Engine? _engine;

    public DateTimeOffset Start { get; } = start.ToUniversalTime();

    /// <summary>From now on the clock moves with this engine's frames.</summary>
    public void Follow(Engine engine) => _engine = engine;

    // Whole milliseconds: the frames' sum of 1/60 s drifts in the last digits, and reports keep milliseconds only.
    public override DateTimeOffset GetUtcNow() =>
        Start + TimeSpan.FromMilliseconds(Math.Round((_engine?.RealTime ?? 0) * 1000));

    /// <summary>
    /// Makes this clock the one the ad layer and the emulated phone read for the run, or leaves their clocks alone when
    /// <paramref name="start"/> is null. Disposing the scope puts the previous clocks back.
    /// </summary>
    public static Scope Use(DateTimeOffset? start) => new(start is { } at ? new StartTimeClock(at) : null);

    /// <summary>The run's use of a <see cref="StartTimeClock"/>; <see cref="Clock"/> is null when none was asked for.</summary>
    public sealed class Scope : IDisposable
    {
        private readonly TimeProvider _adClock = AdSdk.Clock;
        private readonly TimeProvider _phoneClock = EmulatedPhone.Clock;

        internal Scope(StartTimeClock? clock)
        {
            Clock = clock;
            if (clock is null) return;
            AdSdk.Clock = clock;
            EmulatedPhone.Clock = clock;
        }

        public StartTimeClock? Clock { get; }

        public void Follow(Engine engine) => Clock?.Follow(engine);

        public void Dispose()
        {
            if (Clock is null) return;
            AdSdk.Clock = _adClock;
            EmulatedPhone.Clock = _phoneClock;
        }
    }
}
