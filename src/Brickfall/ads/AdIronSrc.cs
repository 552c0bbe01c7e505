namespace Brickfall.Ads;

/// <summary>The IronSource adapter: a name and nothing else, so it never loads or shows anything.</summary>
public sealed class AdIronSrc : AdBase
{
    public override string ToString() => "ironsrc";
}
