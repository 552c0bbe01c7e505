namespace Brickfall.Phone;

/// <summary>An installed app's record, with the string field "packageName".</summary>
internal sealed class EmulatedApplicationInfo(string packageName) : EmulatedJavaObject("android.content.pm.ApplicationInfo")
{
    public override bool TryGet(string field, out object? value)
    {
        value = field == "packageName" ? packageName : null;
        return value is not null;
    }
}
