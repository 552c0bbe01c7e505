namespace Brickfall.Runtime.Analytics;

/// <summary>One named argument of an event and the type it is sent as.</summary>
public sealed record EventArgSpec(string Name, EventArgType Type)
{
    /// <summary>Whether <paramref name="value"/> (as a sender holds it) is of this argument's type.</summary>
    public bool Accepts(object? value) => Type switch
    {
        EventArgType.Text => value is string,
        EventArgType.Integer => value is int or long or short or byte,
        EventArgType.Number => value is double or float or int or long,
        EventArgType.Boolean => value is bool,
        _ => false,
    };
}
