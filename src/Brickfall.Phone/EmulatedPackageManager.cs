/*
 * Turns the installed-packages file into a Java list of application records.
 */
namespace Brickfall.Phone;

/// <summary>The package manager: "getInstalledApplications"(int flags) reads the emulated phone's list anew.</summary>
internal sealed class EmulatedPackageManager() : EmulatedJavaObject("android.app.ApplicationPackageManager")
{
    public override bool TryCall(string method, object?[] args, out object? result)
    {
        result = null;
        if (method != "getInstalledApplications" || args is not [int]) return false;
        // Read puts the app's own identifier first and skips duplicates, so the list has at least
        // one entry even without a file.
        var apps = InstalledPackagesFile.Read(EmulatedPhone.InstalledPackagesFilePath)
            .Select(name => (object?)new EmulatedApplicationInfo(name))
            .ToList();
        result = new EmulatedJavaList(apps);
        return true;
    }
}
