using Brickfall.Save;

namespace Brickfall.Promo;

// TODO(issue 6): placeholder signatures; the ad-layer engineer replaces this file with the real answers.
public sealed class WatchDog : Singleton<WatchDog>
{
    public bool isInit;
    public bool isDog = true;
    public bool isTeu;
    public void CheckDog(string url, Callback? callback) { }
}
