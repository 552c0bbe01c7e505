namespace Brickfall.Services.Analytics;

/// <summary>A promotion step's argument in "arg_counts": the promoted app and the source, as "APP|SOURCE".</summary>
public static class PromotionStep
{
    public const char Separator = '|';

    public static (string App, string Source) Split(string arg)
    {
        var bar = arg.LastIndexOf(Separator);
        return bar < 0 ? (arg, "") : (arg[..bar], arg[(bar + 1)..]);
    }
}
