namespace Brickfall.Runtime.Analytics;

/// <summary>The JSON type an event argument is sent as.</summary>
public enum EventArgType
{
    Text,
    Integer,
    Number,
    Boolean,
}
