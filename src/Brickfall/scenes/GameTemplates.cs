using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Physics;
using Brickfall.Runtime;

namespace Brickfall.Scenes;

/// <summary>The board's templates: the ball, the brick, the four pickups and the three break effects.</summary>
public static class GameTemplates
{
    /// <summary>Ball radius in canvas units.</summary>
    public const float BallRadius = 13f;
    public const float BrickSize = 90f;
    private static readonly PhysicsMaterial2D Bouncy = new(Bounciness: 1f, Friction: 0f);

    public static void Register(Templates templates)
    {
        templates.Register(NewBall.TemplatePath, BuildBall);
        templates.Register(NewBrick.TemplatePath, BuildBrick);
        templates.Register(NewAddBall.TemplatePath, () => BuildPickup<NewAddBall>("NewAddBall", DecorateAddBall));
        templates.Register(NewAddCoin.TemplatePath, () => BuildPickup<NewAddCoin>("NewAddCoin", DecorateCoin));
        templates.Register(NewDoubleLife.TemplatePath, () => BuildPickup<NewDoubleLife>("NewDoubleLife", DecorateDoubleLife));
        templates.Register(NewFaker.TemplatePath, () => BuildPickup<NewFaker>("NewFaker", DecorateFaker));
        templates.Register(WidgetPool.BrickBreakEffectPath, () => BuildEffect("ef_hit_blockbreak", Color.White, 18, SpriteShape.RoundedRect, 0.16f));
        templates.Register(WidgetPool.AddBallBreakEffectPath, () => BuildEffect("ef_hit_addballbreak", Palette.ExtraBall, 14, SpriteShape.Circle, 0.12f));
        templates.Register(WidgetPool.AddCoinBreakEffectPath, () => BuildEffect("ef_hit_addcoinbreak", Palette.Coin, 14, SpriteShape.Circle, 0.12f));
    }

    private static GameObject BuildBall()
    {
        var go = new GameObject("NewBall") { Layer = LayerManager.Numbers.Ball };
        var ball = go.AddComponent<NewBall>();
        ball.mRigibody = go.AddComponent<Rigidbody2D>();
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = BallRadius;
        collider.Material = Bouncy;
        ball.mFace = go.AddComponent<SpriteRenderer>();
        ball.mFace.Size = new Vector2(BallRadius * 2);
        ball.mDefaultSprit = Looks.BallDefault;
        ball.mDoubleLifeSprit = Looks.BallDoubleLife;
        ball.mFakerSprit = Looks.BallFaker;
        ball.mFace.Sprite = ball.mDefaultSprit;
        return go;
    }

    private static GameObject BuildBrick()
    {
        var go = new GameObject("NewBrick", rect: true) { Layer = LayerManager.Numbers.Brick };
        go.RectTransform!.SizeDelta = new Vector2(BrickSize);
        var brick = go.AddComponent<NewBrick>();
        go.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        brick.mCollider = go.AddComponent<BoxCollider2D>();
        brick.mCollider.Size = new Vector2(BrickSize);
        brick.mCollider.Material = Bouncy;
        brick.mCollider.Enabled = false;
        brick.mFace = UiKit.Sprite(go.Transform, "Face", Looks.BrickFace, new Vector2(BrickSize), Color.White);
        brick.mRankText = UiKit.Label(go.Transform, "Rank", "", Vector2.Zero, new Vector2(84, 70), 38, Palette.Text, bold: true);
        brick.mTextScaleAnim = UiKit.ScaleAnim(brick.mRankText.GameObject, Vector3.One, new Vector3(1.25f), 0.07f, Ease.OutQuad, 2, LoopType.Yoyo);
        return go;
    }

    private static GameObject BuildPickup<T>(string name, Action<Transform> decorate) where T : BoardPickup, new()
    {
        var go = new GameObject(name, rect: true) { Layer = LayerManager.Numbers.Property };
        go.RectTransform!.SizeDelta = new Vector2(100);
        go.AddComponent<T>();
        go.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.Radius = 30f;
        trigger.IsTrigger = true;
        decorate(go.Transform);
        return go;
    }

    private static void DecorateAddBall(Transform t)
    {
        UiKit.Sprite(t, "Ring", Sprite.RingOf(0.12f), new Vector2(58), Palette.ExtraBall);
        UiKit.Sprite(t, "Ball", Looks.BallDefault, new Vector2(22), Color.White);
        var pulse = t.GetChild(0).GameObject;
        pulse.AddComponent<PickupPulse>();
    }

    private static void DecorateCoin(Transform t)
    {
        UiKit.Sprite(t, "Coin", Sprite.Disc, new Vector2(46), Palette.Coin);
        UiKit.Sprite(t, "Rim", Sprite.RingOf(0.14f), new Vector2(34), Palette.CoinDark);
        UiKit.Label(t, "Mark", "$", Vector2.Zero, new Vector2(30, 30), 22, Palette.CoinDark, bold: true);
    }

    private static void DecorateDoubleLife(Transform t)
    {
        UiKit.Sprite(t, "Glow", Sprite.RingOf(0.1f), new Vector2(60), Palette.DoubleLife with { A = 0.6f }).GameObject.AddComponent<PickupPulse>();
        UiKit.Sprite(t, "Disc", Sprite.Disc, new Vector2(44), Palette.DoubleLife);
        UiKit.Label(t, "Mark", "x2", Vector2.Zero, new Vector2(40, 30), 22, Color.White, bold: true);
    }

    private static void DecorateFaker(Transform t)
    {
        var diamond = UiKit.Sprite(t, "Diamond", Sprite.Rounded(0.2f), new Vector2(40), Palette.Faker);
        diamond.Transform.LocalRotation = 45;
        UiKit.Sprite(t, "Left", Looks.BallDefault, new Vector2(12), Color.White, new Vector2(-8, 0));
        UiKit.Sprite(t, "Right", Looks.BallDefault, new Vector2(12), Color.White, new Vector2(8, 0));
        diamond.GameObject.AddComponent<PickupPulse>();
    }

    private static GameObject BuildEffect(string name, Color color, int count, SpriteShape shape, float size)
    {
        var go = new GameObject(name);
        var particles = go.AddComponent<ParticleSystem>();
        particles.BurstCount = count;
        particles.StartColor = color;
        particles.Shape = shape;
        particles.StartSize = size;
        particles.EndSize = size * 0.2f;
        particles.MinSpeed = 1.2f;
        particles.MaxSpeed = 3.6f;
        particles.MinLifetime = 0.35f;
        particles.MaxLifetime = 0.8f;
        particles.Gravity = new Vector2(0, -7f);
        particles.StopAction = ParticleStopAction.Disable;
        return go;
    }
}
