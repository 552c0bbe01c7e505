using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Gameplay;

/// <summary>Stocks of balls, break effects and broken bricks, handed out again and again. Nothing is ever destroyed; a stock only grows.</summary>
public sealed class WidgetPool : Singleton<WidgetPool>
{
    public const string BrickBreakEffectPath = "Prefabs/ef_hit_blockbreak";
    public const string AddBallBreakEffectPath = "Prefabs/ef_hit_addballbreak";
    public const string AddCoinBreakEffectPath = "Prefabs/ef_hit_addcoinbreak";
    private const float EffectSeconds = 4f;
    // As a delayed routine's wait: a due time met within a microsecond counts as reached.
    private const double DueEpsilon = 1e-6;
    // Every effect out has the same time to live, so they come back in the order they went out.
    private readonly Queue<EffectOut> _effectsOut = new();

    public List<NewBall> balls = new();
    public List<GameObject> brickBreakEffects = new();
    public List<GameObject> addBallBreakEffects = new();
    public List<GameObject> addCoinBreakEffects = new();
    /// <summary>Broken bricks, inactive, handed out again by <see cref="NewBrick.Create"/> (so a busy turn makes no new ones).</summary>
    public List<NewBrick> bricks = new();

    public void Init()
    {
        for (var i = 0; i < 50; i++) balls.Add(NewBall.Creat());
        Stock(brickBreakEffects, BrickBreakEffectPath, 10);
        Stock(addBallBreakEffects, AddBallBreakEffectPath, 5);
        Stock(addCoinBreakEffects, AddCoinBreakEffectPath, 5);
        InactiveAllObj();
    }

    private static void Stock(List<GameObject> list, string path, int count)
    {
        for (var i = 0; i < count; i++) list.Add(Engine.Current.Templates.Instantiate(path));
    }

    public void InactiveAllObj()
    {
        foreach (var b in balls) b.GameObject.SetActive(false);
        foreach (var list in new[] { brickBreakEffects, addBallBreakEffects, addCoinBreakEffects })
            foreach (var go in list) go.SetActive(false);
    }

    public NewBall PopBall()
    {
        NewBall ball;
        if (balls.Count == 0) ball = NewBall.Creat();
        else
        {
            ball = balls[0];
            balls.RemoveAt(0);
        }
        if (!ball.GameObject.ActiveSelf) ball.GameObject.SetActive(true);
        return ball;
    }

    /// <summary>Takes a ball back. The caller hands each ball back once.</summary>
    public void RecycleBall(NewBall ball)
    {
        balls.Add(ball);
        ball.GameObject.SetActive(false);
    }

    /// <summary>The last brick put in stock (destroyed ones, gone with their scene, are dropped), or a new one.</summary>
    public NewBrick PopBrick()
    {
        while (bricks.Count > 0)
        {
            var brick = bricks[^1];
            bricks.RemoveAt(bricks.Count - 1);
            if (!brick.IsAlive()) continue;
            brick.TakeFromStock();
            return brick;
        }
        return NewBrick.Instantiate();
    }

    /// <summary>Takes a broken brick back.</summary>
    public void RecycleBrick(NewBrick brick)
    {
        brick.PutInStock();
        bricks.Add(brick);
    }

    public GameObject PopBrickBreakEffect() => PopEffect(brickBreakEffects, BrickBreakEffectPath);
    public GameObject PopAddBallBreakEffect() => PopEffect(addBallBreakEffects, AddBallBreakEffectPath);
    public GameObject PopAddCoinBreakEffect() => PopEffect(addCoinBreakEffects, AddCoinBreakEffectPath);

    private GameObject PopEffect(List<GameObject> list, string path)
    {
        GameObject effect;
        if (list.Count == 0) effect = Engine.Current.Templates.Instantiate(path);
        else
        {
            effect = list[0];
            list.RemoveAt(0);
        }
        if (!effect.ActiveSelf) effect.SetActive(true);
        _effectsOut.Enqueue(new EffectOut(effect, list, Time.GameTime + EffectSeconds));
        return effect;
    }

    /// <summary>Effects come back after their seconds out, oldest first.</summary>
    protected override void Update()
    {
        while (_effectsOut.Count > 0 && Time.GameTime + DueEpsilon >= _effectsOut.Peek().Due)
        {
            var back = _effectsOut.Dequeue();
            back.Stock.Add(back.Effect);
            back.Effect.SetActive(false);
        }
    }

    /// <summary>An effect handed out, the stock it returns to, and when.</summary>
    private readonly record struct EffectOut(GameObject Effect, List<GameObject> Stock, double Due);
}
