namespace Brickfall.Runtime.Analytics;

/// <summary>The arguments events carry, each declared once with its type.</summary>
public static class EventArgSpecs
{
    public static readonly EventArgSpec Resumed = new("resumed", EventArgType.Boolean);

    /// <summary>The game a board belongs to: made when a new game starts and kept with the saved board.</summary>
    public static readonly EventArgSpec GameId = new("game_id", EventArgType.Text);
    public static readonly EventArgSpec Floor = new("floor", EventArgType.Integer);
    public static readonly EventArgSpec Paid = new("paid", EventArgType.Text);
    public static readonly EventArgSpec Game = new("game", EventArgType.Text);
    public static readonly EventArgSpec Package = new("package", EventArgType.Text);
    public static readonly EventArgSpec Coins = new("coins", EventArgType.Integer);
    public static readonly EventArgSpec Referrer = new("referrer", EventArgType.Text);
    public static readonly EventArgSpec Source = new("source", EventArgType.Text);
    public static readonly EventArgSpec LengthSeconds = new("length_s", EventArgType.Number);
    public static readonly EventArgSpec Unit = new("unit", EventArgType.Text);

    /// <summary>What an impression paid, in millionths of <see cref="Currency"/>, as a paid-impression callback gives it.</summary>
    public static readonly EventArgSpec ValueMicros = new("value_micros", EventArgType.Integer);
    public static readonly EventArgSpec Currency = new("currency", EventArgType.Text);
    public static readonly EventArgSpec Precision = new("precision", EventArgType.Text);

    /// <summary>An experiment's name and the variant an install was handed in it.</summary>
    public static readonly EventArgSpec Experiment = new("experiment", EventArgType.Text);
    public static readonly EventArgSpec Variant = new("variant", EventArgType.Text);

    /// <summary>
    /// Not declared on any one event: once an install is in experiments, every event it sends adds this argument,
    /// "name=variant;…" as the services' "experiments" parameter names them.
    /// </summary>
    public static readonly EventArgSpec Experiments = new("experiments", EventArgType.Text);

    public static readonly EventArgSpec Count = new("count", EventArgType.Integer);
    public static readonly EventArgSpec Reason = new("reason", EventArgType.Text);

    /// <summary>One number of a simulated run's player model, as "name=value".</summary>
    public static readonly EventArgSpec Parameter = new("parameter", EventArgType.Text);
}
