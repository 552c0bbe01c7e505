namespace Brickfall.Phone;

/// <summary>The engine's Java player class, whose static field "currentActivity" is the app's activity.</summary>
internal sealed class EmulatedUnityPlayerClass() : EmulatedJavaClass("com.unity3d.player.UnityPlayer")
{
    private readonly EmulatedActivity _activity = new();

    public override bool TryGetStatic(string field, out object? value)
    {
        value = field == "currentActivity" ? _activity : null;
        return value is not null;
    }
}
