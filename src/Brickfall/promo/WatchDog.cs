using System.Collections;
using Brickfall.Runtime;
using Brickfall.Save;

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

    /// <summary>
    /// Asks the gate at <paramref name="url"/> (its own endpoint when empty). Once the gate has answered,
    /// <paramref name="callback"/> runs within the call; otherwise it runs when the answer arrives.
    /// </summary>
    public void CheckDog(string url, Callback? callback)
    {
        if (isInit)
        {
            callback?.Invoke();
            return;
        }

        // TODO(promo gate): the request is not sent yet. It is to GET the url (or the gate's own endpoint, path
        // "/watch/cat.php") + "?req=" + the app identifier + "&t=" + the Unix time through the download queue and
        // set isDog, isTeu and then isInit from the reply's "is_hit" and "is_teu", whose handler then calls this
        // check's callback in place of the wait below. Until then the gate stays not answered.
        if (callback is not null) StartCoroutine(WaitForAnswer(callback));
    }

    /// <summary>Lets the ad layer run whatever the gate says.</summary>
    public void ForceSetNoDog() => isDog = false;

    private IEnumerator WaitForAnswer(Callback callback)
    {
        yield return new WaitUntil(() => isInit);
        callback();
    }
}
