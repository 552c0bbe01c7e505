/*
 * Checks the emulated Java bridge that JavaClass and JavaObject calls go through. Tests open a
 * PhoneSandbox first, which selects the profile, resets the emulated phone and captures the log,
 * and then make calls by class and member name. Requests the bridge cannot answer must not throw:
 * they return the default of the requested type and leave a warning, so the tests check both
 * result and log.
 */
using Brickfall.Phone;
using Brickfall.Platform;
using Brickfall.Runtime;

namespace Brickfall.Tests.Platform;

public class JavaBridgeTests
{
    /// <summary>
    /// Needs a PhoneSandbox on the phone profile to be open already, since on the desktop profile
    /// currentActivity is null.
    /// </summary>
    private static JavaObject Activity() =>
        new JavaClass("com.unity3d.player.UnityPlayer").GetStatic<JavaObject>("currentActivity")!;

    [Fact]
    public void Unknown_classes_methods_and_fields_log_and_give_defaults()
    {
        using var s = new PhoneSandbox();
        var unknown = new JavaClass("com.example.Missing");
        Assert.Equal(0, unknown.CallStatic<int>("answer", 1, "x"));
        Assert.Null(unknown.GetStatic<string>("NAME"));
        Assert.True(s.Logged(LogLevel.Warning, "unknown class 'com.example.Missing'"));

        var activity = Activity();
        Assert.Null(activity.Call<JavaObject>("getWindowManager"));
        Assert.True(s.Logged(LogLevel.Warning, "no method com.unity3d.player.UnityPlayerActivity.getWindowManager()"));

        // A known method with the wrong arguments is as unknown as a missing one.
        activity.Call("moveTaskToBack", "yes");
        // The warning names the argument types, so the string "yes" shows up as String. The count
        // of 0 below proves that the call was not passed on to the real moveTaskToBack.
        Assert.True(s.Logged(LogLevel.Warning, "moveTaskToBack(String)"));
        Assert.Equal(0, EmulatedPhone.MoveTaskToBackCount);

        Assert.Null(activity.Get<string>("packageName"));
        // Constructing an unknown class still gives a usable object, so later instance and static
        // calls on it must also pass without throwing.
        var made = new JavaObject("com.example.Plugin");
        made.Call("start");
        made.CallStatic("startAlarm", 1, "t");
        Assert.True(s.Logged(LogLevel.Warning, "unknown class 'com.example.Plugin' (constructor)"));
    }

    [Fact]
    public void A_result_of_another_type_than_asked_gives_the_default()
    {
        using var s = new PhoneSandbox();
        // The field exists but holds an Int32, and the bridge does not convert it to the string
        // asked for.
        Assert.Null(new JavaClass("android.content.pm.PackageManager").GetStatic<string>("GET_META_DATA"));
        Assert.True(s.Logged(LogLevel.Warning, "gave a Int32, not a String"));
    }

    [Fact]
    public void Moving_the_task_to_the_back_raises_the_hook_and_is_counted()
    {
        using var s = new PhoneSandbox();
        var raised = 0;
        EmulatedPhone.MoveTaskToBack += () => raised++;
        Assert.True(Activity().Call<bool>("moveTaskToBack", true));
        Assert.Equal(1, raised);
        // An exact count is possible because the sandbox resets the emulated phone before the
        // test.
        Assert.Equal(1, EmulatedPhone.MoveTaskToBackCount);
        Assert.True(s.Logged(LogLevel.Info, "moveTaskToBack"));
    }

    [Fact]
    public void The_installed_list_is_read_through_the_package_manager()
    {
        using var s = new PhoneSandbox();
        File.WriteAllLines(EmulatedPhone.InstalledPackagesFilePath, ["com.other.app"]);
        var flags = new JavaClass("android.content.pm.PackageManager").GetStatic<int>("GET_META_DATA");
        var apps = Activity().Call<JavaObject>("getPackageManager")!.Call<JavaObject>("getInstalledApplications", flags)!;
        Assert.Equal(128, flags);
        // The file lists one package but the size is 2: another entry comes first, and the package
        // from the file is at index 1. Index 2 is past the end and gives null instead of an
        // exception.
        Assert.Equal(2, apps.Call<int>("size"));
        Assert.Equal("com.other.app", apps.Call<JavaObject>("get", 1)!.Get<string>("packageName"));
        Assert.Null(apps.Call<JavaObject>("get", 2));
    }

    [Fact]
    public void The_desktop_profile_has_no_bridge()
    {
        using var s = new PhoneSandbox(AppPlatform.Desktop);
        Assert.False(JavaBridge.IsAvailable);
        // Even the class and field that work on the phone profile give null here, with a warning
        // that names the profile.
        Assert.Null(new JavaClass("com.unity3d.player.UnityPlayer").GetStatic<JavaObject>("currentActivity"));
        Assert.True(s.Logged(LogLevel.Warning, "not available on the Desktop profile"));
    }
}
