using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Gameplay;

/// <summary>Gives each ball that enters it a second landing; stays until the board's next slide once used.</summary>
public sealed class NewDoubleLife : BoardPickup
{
    public const string TemplatePath = "Prefabs/NewDoubleLife";

    /// <summary>Empty until a ball uses the pickup; then the removal to run at the next slide.</summary>
    public Callback? mUpdate;

    public static NewDoubleLife Create() => Make<NewDoubleLife>(TemplatePath);

    protected override void OnBall(NewBall ball) => DoubleLifeHit(ball);

    public void DoubleLifeHit(NewBall ball)
    {
        if (ball.isDoubleLife) return;
        Speaker.Instance?.PlayHitDoubleLife();
        ball.DoubleLife();
        mUpdate = DoubleLifeDead;
    }

    public void DoubleLifeDead()
    {
        if (this.IsAlive()) Remove();
    }

    public void UpdateState() => mUpdate?.Invoke();
}
