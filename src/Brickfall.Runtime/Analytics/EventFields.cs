namespace Brickfall.Runtime.Analytics;

/// <summary>The fields of every event line, besides the arguments in "args".</summary>
public static class EventFields
{
    public const string Id = "id";
    public const string Install = "install";
    public const string Seq = "seq";
    public const string Session = "session";
    public const string Time = "time";
    public const string Name = "name";
    public const string Network = "network";
    public const string Kind = "kind";
    public const string Run = "run";

    /// <summary>The game's version, as <c>--version</c> prints it.</summary>
    public const string Version = "version";

    /// <summary>The profile the game ran on: <see cref="Profiles.Phone"/> or <see cref="Profiles.Desktop"/>.</summary>
    public const string Profile = "profile";

    public const string Args = "args";

    public static class Profiles
    {
        public const string Phone = "phone";
        public const string Desktop = "desktop";
    }
}
