using System.Diagnostics;

namespace Brickfall.Runtime;

/// <summary>Where the frame loop takes each frame's delta from.</summary>
public interface IClock
{
    /// <summary>Seconds to advance for the next frame.</summary>
    double NextFrameDelta();
    /// <summary>Wall-clock seconds since the clock was made.</summary>
    double RealSeconds { get; }
}

/// <summary>Advances by exactly the same delta every frame: deterministic runs and tests.</summary>
public sealed class SimulatedClock(double frameDelta = 1.0 / 60.0) : IClock
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    public double FrameDelta { get; set; } = frameDelta;
    public double NextFrameDelta() => FrameDelta;
    public double RealSeconds => _wall.Elapsed.TotalSeconds;
}

/// <summary>Measures real time between frames, capped so a stall does not turn into a burst of physics steps.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private double _last;
    public double MaxDelta { get; set; } = 0.1;

    public double NextFrameDelta()
    {
        var now = _wall.Elapsed.TotalSeconds;
        var d = Math.Clamp(now - _last, 0, MaxDelta);
        _last = now;
        return d;
    }

    public double RealSeconds => _wall.Elapsed.TotalSeconds;
}
