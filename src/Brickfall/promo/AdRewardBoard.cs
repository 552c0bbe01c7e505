using System.Collections;
using System.Text.Json;
using Brickfall.Runtime;
using Brickfall.Save;
using Tavrik;

namespace Brickfall.Promo;

/// <summary>
/// The install-reward board: one saved record per promoted app with its install state. A record goes from not
/// installed to installed when its package shows up on the device, and to rewarded when its coins are collected.
/// </summary>
public sealed class AdRewardBoard : Singleton<AdRewardBoard>
{
    public const string SaveName = "AdRewardSave";

    /// <summary>The records, newest apps first; null while nothing was saved and no catalogue was read.</summary>
    public List<AdRewardSave>? adRewardSave;

    /// <summary>Built from the catalogue in this run.</summary>
    public bool inited { get; private set; }

    protected override void Awake()
    {
        Load();
        if (adRewardSave is not null)
        {
            foreach (var record in adRewardSave)
                if (record.state == AdRewardSave.APP_STATE_NOT_INTALL && Utils.IsPackageInstalled(record.appId))
                    record.state = AdRewardSave.APP_STATE_INSTALLED;
            Save();
        }
        Engine.Current.Events.AddListener<SelfAdIconData>(SelfAdIconData.AD_ICON_DOWNLOAD_COMPLETED, OnAdIconDownload);
    }

    protected override void OnDestroy()
    {
        Engine.Current.Events.RemoveListener<SelfAdIconData>(SelfAdIconData.AD_ICON_DOWNLOAD_COMPLETED, OnAdIconDownload);
        base.OnDestroy();
    }

    // An unreadable saved list is kept aside, never written over: the board starts afresh from the catalogue.
    private void Load()
    {
        var store = GameSaveData.Instance;
        if (store is null) return;
        try
        {
            adRewardSave = store.Load<List<AdRewardSave>>(SaveName);
            adRewardSave?.RemoveAll(r => r is null);
        }
        catch (JsonException e)
        {
            Debug.LogError("AdRewardBoard load data exp: " + e.Message);
            store.KeepAside(SaveName);
            adRewardSave = null;
        }
    }

    /// <summary>Builds the board from the catalogue when the catalogue is switched on.</summary>
    public void InitAds()
    {
        if (SelfAd.Instance is { inited: true }) StartCoroutine(AsyncInitAds());
    }

    private IEnumerator AsyncInitAds()
    {
        var startedEmpty = adRewardSave is null;
        var list = adRewardSave ??= new List<AdRewardSave>();
        var selfAd = SelfAd.Instance;
        var allAds = selfAd?.GetAvailableInstallAds() ?? new List<SelfAdUnitData>();
        Debug.Log("InitAds allAds: " + allAds.Count);
        foreach (var app in allAds)
        {
            var icon = selfAd?.GetRandomIcon(app.id, false);
            yield return WaitForFixedUpdate.Instance;
            // An icon that arrived during the wait was announced before its record existed; take it now.
            icon ??= selfAd?.GetRandomIcon(app.id, false);
            if (startedEmpty)
            {
                list.Add(new AdRewardSave(app, icon));
            }
            else if (list.Find(r => r.appId == app.id) is { } record)
            {
                record.icon = icon?.iconUrl ?? "";
            }
            else
            {
                list.Insert(0, new AdRewardSave(app, icon));
            }
            yield return WaitForFixedUpdate.Instance;
        }
        Save();
        inited = true;
    }

    public void OnAdIconDownload(SelfAdIconData adIcon)
    {
        if (adRewardSave?.Find(r => r.appId == adIcon.id) is not { } record) return;
        record.icon = adIcon.iconUrl;
        Save();
    }

    /// <summary>Rescans the installed packages; every record of an app now installed moves on to installed.</summary>
    public void RefreshAllState()
    {
        Utils.GetAllPackages();
        if (adRewardSave is not null)
            foreach (var record in adRewardSave)
                if (record.state == AdRewardSave.APP_STATE_NOT_INTALL && Utils.IsPackageInstalled(record.appId))
                    record.state = AdRewardSave.APP_STATE_INSTALLED;
        Save();
    }

    /// <summary>The records still to offer (not installed or not yet rewarded), once the board is built and the catalogue on.</summary>
    public List<AdRewardSave> GetAdRewardList()
    {
        var list = new List<AdRewardSave>();
        if (!inited || SelfAd.Instance is not { inited: true } || adRewardSave is null) return list;
        list.AddRange(adRewardSave.Where(r => r.state is AdRewardSave.APP_STATE_NOT_INTALL or AdRewardSave.APP_STATE_INSTALLED));
        return list;
    }

    /// <summary>Whether the install reward of that app has been collected.</summary>
    public bool IsRewardCollected(string appId) =>
        adRewardSave?.Exists(r => r.appId == appId && r.state == AdRewardSave.APP_STATE_REWARED) ?? false;

    public void OpenMarket(string appId, string url) => Application.OpenURL(url);

    /// <summary>
    /// Marks the app rewarded and puts the list into the preferences without writing them out, so that the save
    /// which credits the coins carries the rewarded state in the same write: a kill then leaves both or neither.
    /// </summary>
    public void PrepareRewardGot(string appId)
    {
        if (!MarkRewarded(appId) || adRewardSave is null) return;
        GameSaveData.Instance?.Stage(SaveName, adRewardSave);
    }

    public void SetRewardGot(string appId)
    {
        MarkRewarded(appId);
        Save();
    }

    public void Save()
    {
        if (adRewardSave is not null) GameSaveData.Instance?.Save(SaveName, adRewardSave);
    }

    private bool MarkRewarded(string appId)
    {
        if (adRewardSave?.Find(r => r.appId == appId) is not { } record) return false;
        record.state = AdRewardSave.APP_STATE_REWARED;
        return true;
    }
}
