using Brickfall.Platform;

namespace Tavrik;

public static partial class Utils
{
    private const string PlayerClass = "com.unity3d.player.UnityPlayer";

    /// <summary>
    /// Rereads the installed apps through the Java bridge into <see cref="allInstalledPackages"/> and returns
    /// that list. Without a bridge (desktop) the list stays empty.
    /// </summary>
    public static List<string> GetAllPackages()
    {
        allInstalledPackages.Clear();
        if (!JavaBridge.IsAvailable) return allInstalledPackages;
        var flags = new JavaClass("android.content.pm.PackageManager").GetStatic<int>("GET_META_DATA");
        var activity = new JavaClass(PlayerClass).GetStatic<JavaObject>("currentActivity");
        var packageManager = activity?.Call<JavaObject>("getPackageManager");
        var apps = packageManager?.Call<JavaObject>("getInstalledApplications", flags);
        if (apps is null) return allInstalledPackages;
        var size = apps.Call<int>("size");
        for (var i = 0; i < size; i++)
        {
            var name = apps.Call<JavaObject>("get", i)?.Get<string>("packageName");
            if (name is not null) allInstalledPackages.Add(name);
        }
        return allInstalledPackages;
    }

    /// <summary>Whether the last <see cref="GetAllPackages"/> found exactly this name; false before the first call.</summary>
    public static bool IsPackageInstalled(string packageName) => allInstalledPackages.Contains(packageName);

    /// <summary>One analytics event straight to the agent on the phone; nothing happens without a bridge.</summary>
    public static void UmengOnEvnet(string eventKey, string eventValue)
    {
        if (!JavaBridge.IsAvailable) return;
        var activity = new JavaClass(PlayerClass).GetStatic<JavaObject>("currentActivity");
        new JavaClass("com.umeng.analytics.MobclickAgent").CallStatic("onEvent", activity, eventKey, eventValue);
    }
}
