namespace Brickfall.UI;

/// <summary>The rating rule's saved record.</summary>
public sealed class RateCtrlSaveDate
{
    /// <summary>How many times the rule was consulted while rating was possible.</summary>
    public int askedRateTime = 0;
    /// <summary>The player has given a rating (any number of stars).</summary>
    public bool isRated = false;
}
