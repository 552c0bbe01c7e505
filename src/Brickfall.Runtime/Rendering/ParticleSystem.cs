using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>
/// A burst of particles emitted when the object becomes active: each flies out from the object's world position in a
/// random direction, slows, falls with <see cref="Gravity"/>, shrinks and fades over its lifetime. Sizes and speeds are in
/// world units. Particles use the engine random source, so a seeded run repeats.
/// </summary>
public sealed class ParticleSystem : Component, IDrawable
{
    private Vector2[] _pos = [], _vel = [];
    private float[] _age = [], _life = [], _spin = [];
    private int _alive;

    public int BurstCount { get; set; } = 16;
    public float MinLifetime { get; set; } = 0.4f;
    public float MaxLifetime { get; set; } = 0.9f;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.14f;
    public float EndSize { get; set; } = 0.02f;
    public Vector2 Gravity { get; set; } = new(0, -6f);
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; } = 1.5f;
    public Color StartColor { get; set; } = Color.White;
    public SpriteShape Shape { get; set; } = SpriteShape.Rect;

    /// <summary>Seconds until the last particle of a burst is gone.</summary>
    public float Duration => MaxLifetime;
    public bool IsPlaying => _alive > 0;
    public int AliveCount => _alive;

    protected internal override void OnEnable() => Play();

    /// <summary>Starts a new burst at the object's current position.</summary>
    public void Play()
    {
        if (_pos.Length < BurstCount)
        {
            _pos = new Vector2[BurstCount];
            _vel = new Vector2[BurstCount];
            _age = new float[BurstCount];
            _life = new float[BurstCount];
            _spin = new float[BurstCount];
        }
        var origin = Transform.Position;
        for (var i = 0; i < BurstCount; i++)
        {
            var angle = EngineRandom.Range(0f, MathF.PI * 2);
            var speed = EngineRandom.Range(MinSpeed, MaxSpeed);
            _pos[i] = new Vector2(origin.X, origin.Y);
            _vel[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            _age[i] = 0;
            _life[i] = EngineRandom.Range(MinLifetime, MaxLifetime);
            _spin[i] = EngineRandom.Range(-360f, 360f);
        }
        _alive = BurstCount;
    }

    protected internal override void Update()
    {
        if (_alive == 0) return;
        var dt = Time.DeltaTime;
        var keep = Math.Max(0f, 1f - Drag * dt);
        var alive = 0;
        for (var i = 0; i < BurstCount; i++)
        {
            if (_age[i] >= _life[i]) continue;
            _age[i] += dt;
            _vel[i] = _vel[i] * keep + Gravity * dt;
            _pos[i] += _vel[i] * dt;
            if (_age[i] < _life[i]) alive++;
        }
        _alive = alive;
    }

    public void Draw(DrawContext context)
    {
        if (_alive == 0) return;
        var ppu = context.Camera.PixelsPerUnit;
        for (var i = 0; i < BurstCount; i++)
        {
            if (_age[i] >= _life[i]) continue;
            var t = _age[i] / _life[i];
            var size = (StartSize + (EndSize - StartSize) * t) * ppu;
            context.List.Add(new DrawCommand
            {
                Kind = Shape == SpriteShape.Circle ? DrawKind.Circle : DrawKind.Rect,
                Center = context.ToDraw(new Vector3(_pos[i], 0)),
                Size = new Vector2(size),
                Rotation = _spin[i] * _age[i],
                Roundness = Shape == SpriteShape.RoundedRect ? 0.3f : 0f,
                Color = context.Fade(StartColor with { A = StartColor.A * (1 - t * t) }),
            });
        }
    }
}
