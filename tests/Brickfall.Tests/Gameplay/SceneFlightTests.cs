using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Tests.Support;
using G = Brickfall.Scenes.PlayfieldGeometry;

namespace Brickfall.Tests.Gameplay;

public class SceneFlightTests
{
    private const float Radius = 13f; // canvas units
    private const float FloorTop = G.LandingTop;

    /// <summary>Checks every physics step, before the step, that each ball keeps its speed and stays clear of walls and bricks.</summary>
    private sealed class FlightProbe : Component
    {
        public GameFixture Fixture = null!;
        public List<NewBall> Balls = new();
        /// <summary>The launch speed of every ball.</summary>
        public float Speed;
        public int Steps;
        /// <summary>The first step at which a ball was found inside a wall.</summary>
        public string? FirstInWall;
        /// <summary>The first step at which a ball had drifted from its speed.</summary>
        public string? DriftAt;
        public int WallRuleBoosts;
        private readonly Dictionary<NewBall, Vector2> _last = new();
        private readonly Dictionary<NewBall, float> _expected = new();
        public float WorstDrift, WorstWallGap = float.MaxValue, WorstBrickGap = float.MaxValue;

        protected internal override void FixedUpdate()
        {
            Steps++;
            var bricks = Fixture.Live<NewBrick>().ToList();
            foreach (var ball in Balls)
            {
                var v = ball.mRigibody!.Velocity;
                // The wall rule may raise a flat ball's vertical speed to 1; the physics itself must keep the speed.
                if (MathF.Abs(v.Y) == 1f && _last.TryGetValue(ball, out var before) && MathF.Abs(before.Y) < 1f)
                {
                    _expected[ball] = v.Length();
                    WallRuleBoosts++;
                }
                var expected = _expected.GetValueOrDefault(ball, Speed);
                var drift = MathF.Abs(v.Length() - expected) / expected;
                if (drift > 1e-3f) DriftAt ??= $"step {Steps}: ball {Balls.IndexOf(ball)} moving {v}, before {_last.GetValueOrDefault(ball)}";
                _last[ball] = v;
                WorstDrift = MathF.Max(WorstDrift, drift);
                var p = Fixture.WorldToField(ball.Transform.Position);
                var wallGap = MathF.Min(MathF.Min(p.X - Radius - G.LeftWall, G.RightWall - Radius - p.X), MathF.Min(G.TopWall - Radius - p.Y, p.Y - Radius - FloorTop));
                if (wallGap < -0.1f) FirstInWall ??= $"step {Steps}: ball at {p} moving {ball.mRigibody.Velocity}";
                WorstWallGap = MathF.Min(WorstWallGap, wallGap);
                foreach (var brick in bricks)
                {
                    var c = Fixture.WorldToField(brick.Transform.Position);
                    var d = Vector2.Max(Vector2.Abs(p - c) - new Vector2(45), Vector2.Zero);
                    var inside = MathF.Abs(p.X - c.X) < 45 && MathF.Abs(p.Y - c.Y) < 45;
                    WorstBrickGap = MathF.Min(WorstBrickGap, inside ? -Radius : d.Length() - Radius);
                }
            }
        }
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(12.8f)] // sped up by 1.6
    public void Balls_among_the_real_walls_and_bricks_keep_their_speed_and_never_pass_through(float speed)
    {
        using var g = new GameFixture();
        g.RunFor(1);
        g.LayRows(185,
            [1, 0, 1, 0, 1, 0, 1],
            [0, 1, 0, 0, 0, 1, 0],
            [0, 0, 0, 1, 0, 0, 0],
            [1, 0, 0, 0, 0, 0, 1],
            [0, 0, 1, 0, 1, 0, 0],
            [0, 0, 0, 0, 0, 0, 0]);
        foreach (var brick in g.Live<NewBrick>()) brick.mRank = 1_000_000;
        // A solid floor on the wall layer instead of the landing edge.
        g.Engine.FindObjectOfType<BottomBorderCheck>()!.GetComponent<BoxCollider2D>()!.Enabled = false;
        // Built in one go: a collider takes its size when it wakes.
        using (g.Engine.BeginBuild())
        {
            var floor = new GameObject("Floor", rect: false, g.Playfield()) { Layer = LayerManager.Numbers.UI };
            floor.Transform.LocalPosition = new Vector3((G.LeftWall + G.RightWall) / 2, FloorTop - 20, 0);
            var box = floor.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(G.RightWall - G.LeftWall + 80, 40);
            box.Material = new PhysicsMaterial2D(1f, 0f);
        }

        var probe = new GameObject("Probe").AddComponent<FlightProbe>();
        probe.Fixture = g;
        probe.Speed = speed;
        foreach (var degrees in new[] { 23f, 41f, 58f, 77f, 104f, 119f, 137f, 161f })
        {
            var r = degrees * MathF.PI / 180f;
            probe.Balls.Add(g.LaunchBall(g.FieldToWorld(G.Launcher + new Vector2(0, 10)), speed * new Vector2(MathF.Cos(r), MathF.Sin(r))));
        }

        g.RunFor(60);

        Assert.True(probe.Steps > 2900, $"{probe.Steps} steps");
        Assert.True(probe.WorstDrift < 1e-3f, $"speed drifted by {probe.WorstDrift:P4} ({probe.DriftAt}; {probe.WallRuleBoosts} wall-rule boosts)");
        Assert.True(probe.WorstWallGap > -0.1f, $"a ball went {-probe.WorstWallGap} canvas units into a wall ({probe.FirstInWall})");
        Assert.True(probe.WorstBrickGap > -0.1f, $"a ball went {-probe.WorstBrickGap} canvas units into a brick");
        Assert.Equal(11, g.Live<NewBrick>().Count());
    }
}
