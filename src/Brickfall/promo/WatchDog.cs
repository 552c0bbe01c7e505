using System.Globalization;
using System.Text;
using System.Text.Json;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Save;
using Tavrik;

namespace Brickfall.Promo;

/// <summary>
/// The remote gate, asked once per run: whether the ad layer must stay off (<see cref="isDog"/>), whether the player
/// is to be asked for consent (<see cref="isTeu"/>), and whether it has answered at all (<see cref="isInit"/>).
/// Until it answers the ad layer counts as blocked.
/// </summary>
public sealed class WatchDog : Singleton<WatchDog>
{
    /// <summary>The gate has answered in this run.</summary>
    public bool isInit;

    /// <summary>The ad layer is blocked: no ads are started or shown, no promotions offered.</summary>
    public bool isDog = true;

    /// <summary>The player is to be asked for data-protection consent.</summary>
    public bool isTeu;

    /// <summary>The gate's endpoint when a caller passes none: our services' "/watch/cat.php".</summary>
    public static string DefaultUrl => ServicesSettings.GateUrl;

    /// <summary>
    /// Asks the gate at <paramref name="url"/> (its own endpoint when empty). Once the gate has answered,
    /// <paramref name="callback"/> runs within the call; otherwise it runs when this check's reply arrives.
    /// </summary>
    public void CheckDog(string url, Callback? callback)
    {
        if (isInit)
        {
            callback?.Invoke();
            return;
        }

        var started = DateTime.Now;
        var requestUrl = (string.IsNullOrEmpty(url) ? DefaultUrl : url)
            + "?req=" + Application.Identifier
            + "&t=" + Utils.GetUnixTime().ToString(CultureInfo.InvariantCulture);
        // A reply that cannot be read is a failed attempt, so the queue asks again (a captive portal's page, a reply
        // cut short); only when every attempt fails does the gate stay unanswered.
        AssetDownloader.Instance?.DownloadContent(requestUrl, 0, 3, reply => OnReply(reply, started, callback), ReplyRefusal);
    }

    /// <summary>Lets the ad layer run whatever the gate says.</summary>
    public void ForceSetNoDog() => isDog = false;

    private void OnReply(string reply, DateTime started, Callback? callback)
    {
        var seconds = (DateTime.Now - started).TotalSeconds;
        Debug.Log("WatchDog chekcUrl resp: " + reply + ", sec: " + seconds.ToString(CultureInfo.InvariantCulture));
        if (!TryRead(reply, out var hit, out var teu))
        {
            // A garbled answer is no answer: the flags keep their blocked state and the check's caller is not called.
            Debug.LogWarning("WatchDog the reply is not a JSON object with an integer \"is_hit\"; the gate stays unanswered");
            return;
        }

        isDog = hit == 1;
        isTeu = teu == 1;
        isInit = true;
        callback?.Invoke();
    }

    /// <summary>"is_hit" must be an integer; a missing or non-integer "is_teu" reads as 0 (do not ask).</summary>
    private static string? ReplyRefusal(byte[] body) =>
        TryRead(Encoding.UTF8.GetString(body), out _, out _) ? null : "not a JSON object with an integer \"is_hit\"";

    private static bool TryRead(string reply, out long hit, out long teu)
    {
        hit = 0;
        teu = 0;
        try
        {
            using var doc = JsonDocument.Parse(reply);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("is_hit", out var h) || h.ValueKind != JsonValueKind.Number || !h.TryGetInt64(out hit)) return false;
            if (root.TryGetProperty("is_teu", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetInt64(out var v)) teu = v;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
