using System.Collections;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Gameplay;

/// <summary>Stocks of balls and break effects, made once and handed out again and again. Nothing is ever destroyed; a stock only grows.</summary>
public sealed class WidgetPool : Singleton<WidgetPool>
{
    public const string BrickBreakEffectPath = "Prefabs/ef_hit_blockbreak";
    public const string AddBallBreakEffectPath = "Prefabs/ef_hit_addballbreak";
    public const string AddCoinBreakEffectPath = "Prefabs/ef_hit_addcoinbreak";
    private const float EffectSeconds = 4f;

    public List<NewBall> balls = new();
    public List<GameObject> brickBreakEffects = new();
    public List<GameObject> addBallBreakEffects = new();
    public List<GameObject> addCoinBreakEffects = new();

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
        StartCoroutine(DoWaitFor(EffectSeconds, () =>
        {
            list.Add(effect);
            effect.SetActive(false);
        }));
        return effect;
    }

    private static IEnumerator DoWaitFor(float time, Callback? cb)
    {
        yield return new WaitForSeconds(time);
        cb?.Invoke();
    }
}
