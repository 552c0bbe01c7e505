using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>What a particle system does once its burst is over.</summary>
public enum ParticleStopAction
{
    /// <summary>Nothing: the object stays as it is.</summary>
    None,
    /// <summary>The object goes inactive, so a finished effect costs nothing until it is activated again.</summary>
    Disable,
}

/// <summary>
/// A burst of particles emitted when the object becomes active: each flies out from the object's world position in a
/// random direction, slows, falls with <see cref="Gravity"/>, shrinks and fades over its lifetime. Sizes and speeds are in
/// world units. Particles use the engine random source, so a seeded run repeats.
/// </summary>
/// <remarks>
/// Only playing systems are advanced (the engine keeps them in a list of their own, not in the update list), and a system
/// is one draw command whose particles the backend paints in one loop (<see cref="TryGetParticle"/>).
/// </remarks>
public sealed class ParticleSystem : Component, IDrawable
{
    private Vector2[] _pos = [], _vel = [];
    private float[] _age = [], _life = [], _spin = [];
    private int _alive;
    // Set by Draw for the frame: the world-to-draw mapping (an axis-aligned scale and offset), pixels per unit and the faded colour.
    private Vector2 _drawOrigin, _drawScale;
    private float _drawPixelsPerUnit;
    private Color _drawColor;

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
    public ParticleStopAction StopAction { get; set; }

    /// <summary>Seconds until the last particle of a burst is gone.</summary>
    public float Duration => MaxLifetime;
    public bool IsPlaying => _alive > 0;
    public int AliveCount => _alive;
    /// <summary>Slots of the last burst; <see cref="TryGetParticle"/> takes an index below this.</summary>
    public int ParticleSlots => Math.Min(BurstCount, _age.Length);

    /// <summary>Whether the engine's list of playing systems holds this one.</summary>
    internal bool Listed;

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
            _vel[i] = new Vector2(GameMath.Cos(angle), GameMath.Sin(angle)) * speed;
            _age[i] = 0;
            _life[i] = EngineRandom.Range(MinLifetime, MaxLifetime);
            _spin[i] = EngineRandom.Range(-360f, 360f);
        }
        _alive = BurstCount;
        if (_alive > 0) Engine.Current.Particles.Add(this);
    }

    /// <summary>Moves the particles on by dt; at the end of the burst the stop action runs.</summary>
    internal void Advance(float dt)
    {
        if (_alive == 0) return;
        var keep = Math.Max(0f, 1f - Drag * dt);
        var fall = Gravity * dt;
        var alive = 0;
        // The arrays in locals and sliced to one length: the loop then reads no field and checks no bound.
        var count = ParticleSlots;
        var age = _age.AsSpan(0, count);
        var life = _life.AsSpan(0, count);
        var vel = _vel.AsSpan(0, count);
        var pos = _pos.AsSpan(0, count);
        for (var i = 0; i < age.Length; i++)
        {
            var a = age[i];
            var l = life[i];
            if (a >= l) continue;
            a += dt;
            age[i] = a;
            var v = vel[i] * keep + fall;
            vel[i] = v;
            pos[i] += v * dt;
            if (a < l) alive++;
        }
        _alive = alive;
        if (alive == 0 && StopAction == ParticleStopAction.Disable) GameObject.SetActive(false);
    }

    public void Draw(DrawContext context)
    {
        if (_alive == 0) return;
        _drawOrigin = context.ToDraw(Vector3.Zero);
        _drawScale = context.ToDraw(new Vector3(1, 1, 0)) - _drawOrigin;
        _drawPixelsPerUnit = context.PixelsPerUnit;
        _drawColor = context.Fade(StartColor);
        context.List.Add(new DrawCommand { Kind = DrawKind.Particles, Particles = this, Color = _drawColor });
    }

    /// <summary>The draw command of one live particle as of the last <see cref="Draw"/>; false for a slot whose particle is gone.</summary>
    public bool TryGetParticle(int index, out DrawCommand command)
    {
        if ((uint)index >= (uint)ParticleSlots || _age[index] >= _life[index])
        {
            command = default;
            return false;
        }
        var t = _age[index] / _life[index];
        var size = (StartSize + (EndSize - StartSize) * t) * _drawPixelsPerUnit;
        command = new DrawCommand
        {
            Kind = Shape == SpriteShape.Circle ? DrawKind.Circle : DrawKind.Rect,
            Center = _drawOrigin + _pos[index] * _drawScale,
            Size = new Vector2(size),
            Rotation = _spin[index] * _age[index],
            Roundness = Shape == SpriteShape.RoundedRect ? 0.3f : 0f,
            Color = _drawColor with { A = _drawColor.A * (1 - t * t) },
        };
        return true;
    }
}
