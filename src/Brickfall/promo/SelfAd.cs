using System.Collections;
using System.Globalization;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Promo;

/// <summary>
/// The catalogue of the maker's other apps: icons and apps with their weights, every picture brought into the file
/// cache as soon as the catalogue is read. Answers what there is to promote. This file holds reading the catalogue;
/// the queries are in SelfAd.Queries.cs.
/// </summary>
public sealed partial class SelfAd : Singleton<SelfAd>
{
    // Our services' catalogue, icon and picture folders; "own_opts" may name others (see SelfAdWrapper).
    public static string conf_url => ServicesSettings.CatalogueUrl;
    public static string icon_url => ServicesSettings.IconFolderUrl;
    public static string pic_url => ServicesSettings.PictureFolderUrl;

    public List<SelfAdIconData> selfAdIconList = new();
    public List<SelfAdUnitData> selfAdUnitList = new();

    /// <summary>A catalogue whose "show" is "true" has been read.</summary>
    public bool inited { get; private set; }
    public string mConfUrl { get; private set; } = "";
    public string mIconUrl { get; private set; } = "";
    public string mPicUrl { get; private set; } = "";

    /// <summary>Where catalogue text and pictures come from: the download queue, or a stand-in in tests.</summary>
    public IAssetFetcher fetcher { get; set; } = new DownloadQueueFetcher();

    // The phone's store shows the promoted app with what the catalogue says of it.
    protected override void Awake() => AppStorePages.SetSource(DescribePage);

    protected override void OnDestroy()
    {
        AppStorePages.SetSource(null);
        base.OnDestroy();
    }

    private AppStorePage? DescribePage(string appId)
    {
        var unit = selfAdUnitList.Find(u => u.id == appId);
        if (unit is null) return null;
        var icon = selfAdIconList.Find(i => i.id == appId && i.isLoaded);
        return new AppStorePage(unit.title, unit.desc, icon?.iconUrl ?? "");
    }

    /// <summary>Takes the three URLs (empty ones take the defaults) and requests the catalogue.</summary>
    public void Init(string? confUrl, string? iconUrl, string? picUrl)
    {
        mConfUrl = string.IsNullOrEmpty(confUrl) ? conf_url : confUrl;
        mIconUrl = string.IsNullOrEmpty(iconUrl) ? icon_url : iconUrl;
        mPicUrl = string.IsNullOrEmpty(picUrl) ? pic_url : picUrl;
        Debug.Log("SelfAd Init, this.mConfUrl: " + mConfUrl);
        Debug.Log("SelfAd Init, this.mIconUrl: " + mIconUrl);
        Debug.Log("SelfAd Init, this.mPicUrl: " + mPicUrl);
        fetcher.DownloadContent(mConfUrl, 0, 3, content =>
        {
            Debug.Log("AdSdk selfad DownloadContent content: " + content);
            StartCoroutine(FetchConfig(content));
        });
    }

    /// <summary>
    /// Reads a catalogue text, one entry per physics step. A missing "icon" or "app", or a weight that is not a
    /// whole number, stops the reading there: what was read stays, <see cref="inited"/> keeps its value and the
    /// reward board is not started.
    /// </summary>
    public IEnumerator FetchConfig(string content)
    {
        if (string.IsNullOrEmpty(content)) yield break;
        var doc = ReadDocument(content);
        if (doc is null) yield break;
        selfAdIconList = new List<SelfAdIconData>();
        selfAdUnitList = new List<SelfAdUnitData>();

        if (doc.icon is null) yield break;
        foreach (var entry in doc.icon)
        {
            var parts = (entry ?? "").Split(',');
            if (!TryWeight(parts, out var weight)) yield break;
            var icon = new SelfAdIconData(fetcher, parts[0], mIconUrl + parts[0], weight, parts.Length > 2 ? parts[2] : "");
            icon.FetchPicture();
            selfAdIconList.Add(icon);
            yield return WaitForFixedUpdate.Instance;
        }

        if (doc.app is null) yield break;
        foreach (var app in doc.app)
        {
            if (app is null || !TryReadApp(app, out var unit)) yield break;
            selfAdUnitList.Add(unit);
            yield return WaitForFixedUpdate.Instance;
        }

        inited = doc.show == "true";
        AdRewardBoard.Instance?.InitAds();
    }

    private bool TryReadApp(JsonSelfAdJsonApp app, out SelfAdUnitData unit)
    {
        unit = new SelfAdUnitData
        {
            url = app.url ?? "",
            priority = app.priority,
            id = app.id ?? "",
            title = app.title ?? "",
            desc = app.desc ?? "",
            reward = app.reward,
        };
        foreach (var entry in app.portrait_pic ?? [])
        {
            var parts = (entry ?? "").Split(',');
            if (!TryWeight(parts, out var weight)) return false;
            var asset = new SelfAdUnitAsset(fetcher, parts[0], mPicUrl + parts[0], weight);
            asset.FetchPicture();
            unit.assetsPortrait.Add(asset);
        }
        return true;
    }

    /// <summary>The weight part of an entry: 1 when there is none, false when it is not a whole number.</summary>
    private static bool TryWeight(string[] parts, out int weight)
    {
        weight = 1;
        if (parts.Length < 2) return true;
        if (int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out weight)) return true;
        Debug.LogWarning("SelfAd catalogue entry has a weight that is not a whole number: " + string.Join(",", parts));
        return false;
    }
}
