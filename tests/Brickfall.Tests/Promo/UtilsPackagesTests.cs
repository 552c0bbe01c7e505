/*
 * Checks how Utils lists installed packages and passes on analytics events, on the emulated phone
 * and on the desktop. The shared list allInstalledPackages is filled only by GetAllPackages, and
 * IsPackageInstalled looks at whatever that list holds.
 */
using Brickfall.Phone;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Tests.Platform;
using Tavrik;

namespace Brickfall.Tests.Promo;

public class UtilsPackagesTests
{
    [Fact]
    public void On_the_phone_the_list_comes_from_the_emulated_phone_and_is_refilled_in_place()
    {
        using var s = new PhoneSandbox();
        // Nothing has filled the list yet, so even the game's own identifier is not found.
        Assert.False(Utils.IsPackageInstalled(Application.Identifier));

        var list = Utils.GetAllPackages();
        Assert.Same(Utils.allInstalledPackages, list);
        Assert.Equal(new[] { Application.Identifier }, list);

        // A blank line, padding and a repeat: the names are trimmed, blanks and duplicates
        // dropped, and file order kept after the game's own identifier.
        File.WriteAllText(EmulatedPhone.InstalledPackagesFilePath, "com.maker.puzzle\n\n  com.maker.Racer  \ncom.maker.puzzle\n");
        Assert.Same(list, Utils.GetAllPackages());
        Assert.Equal(new[] { Application.Identifier, "com.maker.puzzle", "com.maker.Racer" }, list);
        Assert.True(Utils.IsPackageInstalled("com.maker.Racer"));
        Assert.False(Utils.IsPackageInstalled("com.maker.racer"));

        File.Delete(EmulatedPhone.InstalledPackagesFilePath);
        // The refill is needed, because lookups do not read the file themselves.
        Utils.GetAllPackages();
        Assert.False(Utils.IsPackageInstalled("com.maker.puzzle"));
        Assert.DoesNotContain(s.Log, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void On_the_desktop_the_list_is_left_empty_and_analytics_do_nothing()
    {
        using var s = new PhoneSandbox(AppPlatform.Desktop);
        File.WriteAllLines(EmulatedPhone.InstalledPackagesFilePath, ["com.maker.puzzle"]);
        // The leftover entry shows that the desktop call empties the list, rather than merely
        // adding nothing.
        Utils.allInstalledPackages.Add("stale");

        Assert.Empty(Utils.GetAllPackages());
        Assert.False(Utils.IsPackageInstalled("com.maker.puzzle"));
        Utils.UmengOnEvnet("level", "3");
        Assert.Empty(EmulatedPhone.AnalyticsEvents);
        Assert.Empty(s.Log);
    }

    [Fact]
    public void On_the_phone_an_analytics_event_reaches_the_agent()
    {
        using var s = new PhoneSandbox();
        Utils.UmengOnEvnet("level", "3");
        Assert.Equal(new[] { ("level", (string?)"3") }, EmulatedPhone.AnalyticsEvents);
    }
}
