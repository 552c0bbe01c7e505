using System.Globalization;
using Brickfall.Platform;
using Brickfall.Runtime;

namespace Brickfall.Gameplay;

// What one run of the built-in player held, as a player would remember a session: the full-screen ads it sat
// through, the rewards it collected, the highest floor it reached, whether it ended on a lost game; and its taps on
// ads. A population simulator reads these from the summary line to decide whether that player comes back. The taps
// come from a random source of their own, so the game's sequence and the player's other choices stay as they were.
public sealed partial class Autoplayer
{
    /// <summary>A session ending this soon after a game was lost ends on the loss.</summary>
    private const double LossAtEndSeconds = 30;

    private Random? _adTaps;
    private object? _fullScreenAdSeen;
    private readonly Dictionary<object, int> _bannerImpressionsSeen = new(ReferenceEqualityComparer.Instance);
    // Filled afresh at every look (each frame), so looking allocates nothing.
    private readonly List<ShownBanner> _banners = new();
    private double _lastLossAt = double.NegativeInfinity;

    /// <summary>How likely the player is to tap each ad it sees; none by default.</summary>
    public AdClickChances AdClicks { get; set; } = AdClickChances.None;
    public int FullScreenAdsSeen { get; private set; }
    public int RewardsCollected { get; private set; }
    public int AdsTapped { get; private set; }
    public int TopFloor { get; private set; }

    /// <summary>The run is ending on the continue dialog or within <see cref="LossAtEndSeconds"/> of a game given up.</summary>
    public bool LostAtEnd => _inGameOver || Engine.Current.GameTime - _lastLossAt <= LossAtEndSeconds;

    private Random AdTaps => _adTaps ??= Seed is { } seed ? new Random((int)(unchecked((uint)seed * 2246822519u) ^ 0x165667b1u)) : new Random();

    private void GaveUpGame() => _lastLossAt = Engine.Current.GameTime;

    private void ReachedFloor(int floor) => TopFloor = Math.Max(TopFloor, floor);

    /// <summary>Counts a full-screen ad the first time it is seen and, by chance, taps it once; true when it tapped.</summary>
    private bool LookAtFullScreenAd()
    {
        var ad = AdScreen.Current;
        if (ad is null || ReferenceEquals(ad, _fullScreenAdSeen)) return false;
        _fullScreenAdSeen = ad;
        FullScreenAdsSeen++;
        if (AdScreen.Creative is not { } creative || !Taps(AdScreen.Network, AdScreen.Kind)) return false;
        TapAt(creative);
        return true;
    }

    /// <summary>Each newly loaded banner ad is tapped by chance, once; true when it tapped.</summary>
    private bool LookAtBanners()
    {
        AdScreen.CollectBanners(_banners);
        foreach (var banner in _banners)
        {
            if (_bannerImpressionsSeen.TryGetValue(banner.Banner, out var seen) && seen == banner.Impressions) continue;
            _bannerImpressionsSeen[banner.Banner] = banner.Impressions;
            if (!Taps(banner.Network, "banner")) continue;
            Input!.Tap(banner.Middle.X, banner.Middle.Y).Wait(2);
            return true;
        }
        return false;
    }

    private bool Taps(string network, string kind)
    {
        var chance = AdClicks.For(network, kind);
        if (chance <= 0 || AdTaps.NextDouble() >= chance) return false;
        AdsTapped++;
        Debug.Log($"Autoplayer: taps the {network} {kind}");
        return true;
    }

    private string SessionFields() => string.Create(CultureInfo.InvariantCulture,
        $"games={GamesStarted} full_ads={FullScreenAdsSeen} rewards={RewardsCollected + PromosCollected} ad_taps={AdsTapped} top_floor={TopFloor} lost_at_end={(LostAtEnd ? 1 : 0)}");
}
