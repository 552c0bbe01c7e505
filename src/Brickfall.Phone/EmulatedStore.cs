using Brickfall.Phone.Analytics;
using Brickfall.Runtime;
using Brickfall.Runtime.Analytics;

namespace Brickfall.Phone;

/// <summary>
/// The phone's app store. A "market://details?id=…" link opens the app's page over the game; the game is paused
/// while the page is up, as when the player leaves for the real store, and resumed on the way back. Installing puts
/// the package on the phone's installed list. The referrer a page was opened with is logged and reported with the
/// visit, so a maker can check which placement a visit came from; installs are reported too.
/// </summary>
public static class EmulatedStore
{
    public const string DetailsPrefix = "market://details?";

    /// <summary>The game's description of the apps it links to, asked when a page opens.</summary>
    public static Func<string, StorePage?>? PageSource { get => PageSourceNow.Value; set => PageSourceNow.Value = value; }
    private static readonly RunLocal<Func<string, StorePage?>?> PageSourceNow = new("EmulatedStore.PageSourceNow", (Func<string, StorePage?>?)null);

    /// <summary>The page on screen, or null.</summary>
    public static StorePageView? OpenPage { get => OpenPageNow.Value; private set => OpenPageNow.Value = value; }
    private static readonly RunLocal<StorePageView?> OpenPageNow = new("EmulatedStore.OpenPageNow", (StorePageView?)null);

    /// <summary>The referrer of the link that opened the page, which its install names too.</summary>
    private static readonly RunLocal<string> OpenReferrer = new("EmulatedStore.OpenReferrer", "");

    /// <summary>Opens the page of a store link; false (and nothing happens) for any other link.</summary>
    public static bool TryOpen(string url)
    {
        if (!url.StartsWith(DetailsPrefix, StringComparison.Ordinal)) return false;
        var query = StoreLinkQuery.Parse(url[DetailsPrefix.Length..]);
        if (query.PackageId.Length == 0)
        {
            Debug.LogWarning("Phone store: no app id in " + url);
            return true;
        }
        Debug.Log($"Phone store: opened {query.PackageId} with referrer '{query.Referrer}'");
        DeviceAnalytics.Report(AnalyticsEvents.StorePage.Name, new AnalyticsArg(EventArgSpecs.Package.Name, query.PackageId), new AnalyticsArg(EventArgSpecs.Referrer.Name, query.Referrer));
        OpenPage?.Close();
        var page = PageSource?.Invoke(query.PackageId) ?? new StorePage(query.PackageId, "", "");
        OpenPage = StorePageView.Build(query.PackageId, page, IsInstalled(query.PackageId));
        OpenReferrer.Value = query.Referrer;
        if (Engine.HasCurrent) Engine.Current.NotifyApplicationPause(true);
        return true;
    }

    /// <summary>Installs the app of the open page.</summary>
    public static void Install()
    {
        if (OpenPage is not { } page) return;
        InstalledPackagesFile.Add(EmulatedPhone.InstalledPackagesFilePath, page.PackageId);
        Debug.Log("Phone store: installed " + page.PackageId);
        DeviceAnalytics.Report(AnalyticsEvents.Install.Name, new AnalyticsArg(EventArgSpecs.Package.Name, page.PackageId),
            new AnalyticsArg(EventArgSpecs.Referrer.Name, OpenReferrer.Value));
        page.ShowInstalled();
    }

    /// <summary>Leaves the store: the page closes and the game is resumed.</summary>
    public static void Back()
    {
        if (OpenPage is not { } page) return;
        OpenPage = null;
        page.Close();
        if (Engine.HasCurrent) Engine.Current.NotifyApplicationPause(false);
    }

    public static bool IsInstalled(string packageId) =>
        InstalledPackagesFile.Read(EmulatedPhone.InstalledPackagesFilePath).Contains(packageId);

    internal static void Reset()
    {
        PageSource = null;
        OpenPage = null;
    }
}
