namespace Brickfall.Phone;

/// <summary>The package manager's class, for its static flag "GET_META_DATA".</summary>
internal sealed class EmulatedPackageManagerClass() : EmulatedJavaClass("android.content.pm.PackageManager")
{
    // The value Android gives the flag.
    public const int GetMetaData = 0x80;

    public override bool TryGetStatic(string field, out object? value)
    {
        value = field == "GET_META_DATA" ? GetMetaData : null;
        return value is not null;
    }
}
