using Brickfall.Save;

namespace Brickfall.UI;

// TODO(issue 6): placeholder signatures; the tips engineer replaces this file with the rating rule.
public sealed class RateController : Singleton<RateController>
{
    public bool IsShowRate() => false;
    public void Rate(int num) { }
}
