/*
 * A ball's touch raises the game's ball count and then removes the pickup; the lose line calls the
 * removal directly, adding nothing.
 */
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Gameplay;

/// <summary>Adds one ball to the count fired from the next turn on, then vanishes.</summary>
public sealed class NewAddBall : BoardPickup
{
    public const string TemplatePath = "Prefabs/NewAddBall";

    public static NewAddBall Create() => Make<NewAddBall>(TemplatePath);

    protected override void OnBall(NewBall ball) => AddBallHit();

    public void AddBallHit()
    {
        // Keeps a pickup that is no longer alive from counting again.
        if (!this.IsAlive()) return;
        Speaker.Instance?.PlayHitBall();
        if (UIControl.gUIControl?.uiGame is { } game) game.mCurrentBallsNum = Counter.Add(game.mCurrentBallsNum, 1);
        AddBallDead();
    }

    public void AddBallDead()
    {
        if (!this.IsAlive()) return;
        // Needs this object's position, so it comes before the removal.
        UIControl.gUIControl?.ShowAddBallBreakEffect(Transform.Position);
        Remove();
    }
}
