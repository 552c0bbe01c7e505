namespace Brickfall.Promo;

/// <summary>A promotion ready to show: the chosen picture's file name, the install link with its referrer, the cached picture's path.</summary>
public sealed class SelfAdUnit
{
    public string assetName = "";
    public string url = "";
    public string texutre = "";
}
