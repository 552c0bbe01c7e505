namespace Brickfall.Save;

/// <summary>Counters of played games.</summary>
public sealed class DataStatisticsSave
{
    public bool isRated = false;
    /// <summary>Fresh games started at the checkpoint.</summary>
    public int playtimes = 0;
    public int wintimes = 0;
}
