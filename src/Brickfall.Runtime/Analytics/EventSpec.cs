namespace Brickfall.Runtime.Analytics;

/// <summary>
/// One analytics event as every part of the system knows it: its name, who sends it, whether it names an ad network
/// and kind, and its arguments.
/// </summary>
public sealed record EventSpec(string Name, EventSender Sender, IReadOnlyList<EventArgSpec> Args)
{
    /// <summary>Ad events carry the network ("admob", …) and the kind ("banner", "interstitial", "video").</summary>
    public bool NamesNetwork => Sender is EventSender.AdNetwork or EventSender.AdServer;

    public EventArgSpec? Arg(string name)
    {
        foreach (var arg in Args)
            if (arg.Name == name) return arg;
        return null;
    }

    /// <summary>
    /// The arguments as a map in declared order, each checked against its declared type, so a sender cannot send a
    /// value the readers would take for another type.
    /// </summary>
    public Dictionary<string, object?> Values(params object?[] values)
    {
        if (values.Length != Args.Count) throw new ArgumentException($"{Name} takes {Args.Count} arguments, not {values.Length}");
        var map = new Dictionary<string, object?>(Args.Count);
        for (var i = 0; i < values.Length; i++)
        {
            if (!Args[i].Accepts(values[i])) throw new ArgumentException($"{Name}.{Args[i].Name} is {Args[i].Type}, not {values[i]?.GetType().Name ?? "null"}");
            map[Args[i].Name] = values[i];
        }
        return map;
    }
}
