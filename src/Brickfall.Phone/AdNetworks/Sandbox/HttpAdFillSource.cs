using System.Globalization;
using System.Text.Json;
using Brickfall.Phone.Analytics;
using Brickfall.Runtime;
using Brickfall.Runtime.Network;

namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// Fills from the services' ad server over the shared HTTP transport: "{ads}{network}/{kind}?unit=ID&amp;n=N", N
/// counting this unit's requests in the run, then "&amp;install=…&amp;session=…&amp;time=…&amp;version=…&amp;profile=…[&amp;run=…]" while the phone's analytics run. A
/// fill's creative (and a video's soundtrack) is saved to the data folder under the MD5 of its URL before the answer
/// is given, only when it is a whole picture (or sound); a file already there is used when it still is one, and
/// removed and fetched again when not. Every failure of the transfer or of the answer's text is a no-fill with the
/// reason.
/// </summary>
public sealed class HttpAdFillSource : IAdFillSource
{
    public const string CacheFolderName = "ad-creatives";

    private readonly string _adsUrl;
    private readonly Func<string, Task?> _readyFor;
    private readonly Dictionary<(string, AdKind, string), int> _sent = new();

    /// <param name="adsUrl">The ad server's address, ending in "/".</param>
    /// <param name="cacheFolder">Where creatives are kept.</param>
    /// <param name="readyFor">Work a request to a URL waits for first (a server of our own still starting), or null.</param>
    public HttpAdFillSource(string adsUrl, string cacheFolder, Func<string, Task?>? readyFor = null)
    {
        _adsUrl = adsUrl.EndsWith('/') ? adsUrl : adsUrl + "/";
        CacheFolder = cacheFolder;
        _readyFor = readyFor ?? (_ => null);
    }

    public string CacheFolder { get; }

    public void Request(AdFillRequest request, Action<AdFillAnswer> answer)
    {
        var key = (request.Network, request.Kind, request.UnitId);
        var n = _sent.GetValueOrDefault(key);
        _sent[key] = n + 1;
        var url = $"{_adsUrl}{Uri.EscapeDataString(request.Network)}/{AdShowReport.KindName(request.Kind)}?unit={Uri.EscapeDataString(request.UnitId)}&n={n}"
            + AnalyticsQuery();
        Get(url, null, null, done =>
        {
            if (Failure(done) is { } failure)
            {
                answer(AdFillAnswer.NoFill(failure));
                return;
            }
            if (!TryRead(done.Response!.Text, out var filled, out var error, out var creative, out var seconds, out var soundtrack, out var revenue))
            {
                answer(AdFillAnswer.NoFill("Internal error: the ad server's answer could not be read"));
                return;
            }
            if (!filled)
            {
                answer(AdFillAnswer.NoFill(error.Length > 0 ? error : "No fill"));
                return;
            }
            var creativeUrl = Resolve(url, creative!);
            var soundtrackUrl = soundtrack is null ? null : Resolve(url, soundtrack);
            // Files come from the ad server itself and nowhere else.
            if (creativeUrl is null || (soundtrack is not null && soundtrackUrl is null))
            {
                answer(AdFillAnswer.NoFill("Internal error: the ad server named a file on another host"));
                return;
            }
            Fetch(creativeUrl, PictureFile.Refusal, PictureFile.FileRefusal, picture =>
            {
                if (picture is null)
                {
                    answer(AdFillAnswer.NoFill("Network error: the creative did not arrive"));
                    return;
                }
                if (soundtrackUrl is null)
                {
                    answer(AdFillAnswer.Filled(new AdFill(picture, seconds, null, revenue)));
                    return;
                }
                // A soundtrack that does not arrive leaves the video silent rather than unfilled.
                Fetch(soundtrackUrl, SoundFile.Refusal, SoundFile.FileRefusal, sound => answer(AdFillAnswer.Filled(new AdFill(picture, seconds, sound, revenue))));
            });
        });
    }

    /// <summary>
    /// The local copy of <paramref name="url"/>, downloaded first when it is not there or no longer passes
    /// <paramref name="fileCheck"/>; a body that <paramref name="check"/> refuses is not saved. Null when that fails.
    /// </summary>
    private void Fetch(string url, Func<ReadOnlySpan<byte>, string?> check, Func<string, string?> fileCheck, Action<string?> done)
    {
        var path = Path.Combine(CacheFolder, CacheFileName.Of(url) + Path.GetExtension(new Uri(url).AbsolutePath));
        if (File.Exists(path))
        {
            if (fileCheck(path) is not { } damage)
            {
                done(path);
                return;
            }
            Debug.LogWarning($"Ad server: removed the cached {path} of {url} ({damage}); fetching it again");
            TryDelete(path);
        }
        Directory.CreateDirectory(CacheFolder);
        Get(url, path, body => check(body), request =>
        {
            var problem = Failure(request) ?? (request.BodyRefusal.Length > 0 ? "refused: " + request.BodyRefusal : null)
                ?? (request.SaveError.Length > 0 ? request.SaveError : null);
            var ok = problem is null && File.Exists(path);
            if (!ok) Debug.Log($"Ad server: {url} was not saved: {problem ?? "the file is missing"}");
            done(ok ? path : null);
        });
    }

    private void Get(string url, string? saveTo, Func<byte[], string?>? check, Action<HttpRequest> completed) =>
        new HttpRequest(url, completed) { StartAfter = _readyFor(url), SaveBodyTo = saveTo, BodyCheck = check }.Send(Engine.Current.MainThread);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Ad server: cannot remove {path}: {e.Message}"); }
    }

    private static string? Failure(HttpRequest request)
    {
        if (request.State != HttpRequestState.Finished) return "Network error: " + (request.Error.Length > 0 ? request.Error : request.State.ToString());
        if (request.Response is not { IsSuccess: true } response) return $"Network error: HTTP {request.Response?.StatusCode}";
        return null;
    }

    private static bool TryRead(string text, out bool filled, out string error, out string? creative, out double seconds, out string? soundtrack, out AdRevenue? revenue)
    {
        filled = false;
        error = "";
        creative = soundtrack = null;
        revenue = null;
        seconds = 0;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("fill", out var fill)) return false;
            if (fill.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            filled = fill.GetBoolean();
            if (root.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String) error = e.GetString()!;
            if (!filled) return true;
            if (!root.TryGetProperty("creative", out var c) || c.ValueKind != JsonValueKind.String) return false;
            creative = c.GetString();
            if (root.TryGetProperty("video_seconds", out var s) && s.ValueKind == JsonValueKind.Number) seconds = s.GetDouble();
            if (root.TryGetProperty("soundtrack", out var t) && t.ValueKind == JsonValueKind.String) soundtrack = t.GetString();
            revenue = ReadRevenue(root);
            return !string.IsNullOrEmpty(creative);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // A price that is missing or not whole micros, a currency that is not three letters: no price, never a guess.
    private static AdRevenue? ReadRevenue(JsonElement root)
    {
        if (!root.TryGetProperty("revenue", out var r) || r.ValueKind != JsonValueKind.Object) return null;
        if (!r.TryGetProperty("value_micros", out var v) || !v.TryGetInt64(out var micros) || micros < 0) return null;
        var currency = r.TryGetProperty("currency", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "";
        var precision = r.TryGetProperty("precision", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "unknown";
        if (currency.Length != 3 || !currency.All(char.IsAsciiLetterUpper)) return null;
        return new AdRevenue(micros, currency, precision is "estimated" or "publisher_provided" or "precise" ? precision : "unknown");
    }

    /// <summary>The absolute URL of <paramref name="path"/>, or null when it is not on the ad server's own origin.</summary>
    private static string? Resolve(string requestUrl, string path)
    {
        var server = new Uri(requestUrl);
        if (!Uri.TryCreate(server, path, out var file)) return null;
        return Uri.Compare(server, file, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0
            ? file.ToString() : null;
    }

    // So that the ad server's own records of requests and fills join the phone's events.
    // The ad server records the request and its fill under this install, session, run and moment of the game's clock.
    private static string AnalyticsQuery()
    {
        if (!DeviceAnalytics.IsRunning) return "";
        var query = $"&install={Uri.EscapeDataString(DeviceAnalytics.InstallId)}&session={Uri.EscapeDataString(DeviceAnalytics.SessionId)}"
            + $"&time={Uri.EscapeDataString(DeviceAnalytics.Now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))}"
            + $"&version={Uri.EscapeDataString(DeviceAnalytics.GameVersion)}&profile={Uri.EscapeDataString(DeviceAnalytics.Profile)}";
        if (DeviceAnalytics.Experiments.Length > 0) query += $"&experiments={Uri.EscapeDataString(DeviceAnalytics.Experiments)}";
        return DeviceAnalytics.RunTag.Length == 0 ? query : query + $"&run={Uri.EscapeDataString(DeviceAnalytics.RunTag)}";
    }

}
