using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Gameplay;

/// <summary>Splits each ball that enters it in two; stays until the board's next slide once used.</summary>
public sealed class NewFaker : BoardPickup
{
    public const string TemplatePath = "Prefabs/NewFaker";

    /// <summary>Empty until a ball uses the pickup; then the removal to run at the next slide.</summary>
    public Callback? mUpdate;

    public static NewFaker Create() => Make<NewFaker>(TemplatePath);

    protected override void OnBall(NewBall ball) => FakerHit(ball);

    public void FakerHit(NewBall ball)
    {
        if (ball.isFaker) return;
        Speaker.Instance?.PlayHitFaker();
        ball.Transform.Position = Transform.Position;
        ball.CreateFaker();
        mUpdate = FakerDead;
    }

    public void FakerDead()
    {
        if (this.IsAlive()) Remove();
    }

    public void UpdateState() => mUpdate?.Invoke();
}
