using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Gameplay;

/// <summary>Adds one coin to the saved balance at once, then vanishes.</summary>
public sealed class NewAddCoin : BoardPickup
{
    public const string TemplatePath = "Prefabs/NewAddCoin";

    public static NewAddCoin Create() => Make<NewAddCoin>(TemplatePath);

    protected override void OnBall(NewBall ball) => AddCoinHit();

    public void AddCoinHit()
    {
        if (!this.IsAlive()) return;
        Speaker.Instance?.PlayHitCoin();
        // The record saved with the coin holds the live floor list: clear the cell first, or a relaunch before the next
        // save puts the coin back on the board after it has been paid out.
        UIControl.gUIControl?.uiGame?.mBoard?.RemoveOtherItem(mRow, mColumn);
        DataUser.Instance?.AddCoin();
        UIControl.gUIControl?.uiGame?.UpdateDataState();
        AddCoinDead();
    }

    public void AddCoinDead()
    {
        if (!this.IsAlive()) return;
        UIControl.gUIControl?.ShowAddCoinBreakEffect(Transform.Position);
        Remove();
    }
}
