namespace Brickfall.Window;

/// <summary>
/// Heap bytes the frame loop's thread allocates per frame, counted from a warm-up frame on so that loading and first
/// layouts stay out of the figure. The window logs it when the run ends.
/// </summary>
public sealed class FrameAllocationMeter(int warmupFrames = 120)
{
    private long _startBytes;
    private int _frames;

    /// <summary>Call once per frame, after the frame was presented.</summary>
    public void FrameEnded()
    {
        _frames++;
        if (_frames == warmupFrames) _startBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Frames counted after the warm-up.</summary>
    public int MeasuredFrames => Math.Max(0, _frames - warmupFrames);

    /// <summary>Average bytes per frame after the warm-up, or null before there is anything to count.</summary>
    public double? BytesPerFrame =>
        MeasuredFrames == 0 ? null : (GC.GetAllocatedBytesForCurrentThread() - _startBytes) / (double)MeasuredFrames;
}
