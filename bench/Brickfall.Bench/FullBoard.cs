using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Physics;
using Brickfall.Runtime;
using Brickfall.UI;
using G = Brickfall.Scenes.PlayfieldGeometry;

namespace Brickfall.Bench;

/// <summary>
/// Puts the running game into steady flight: seven rows of six bricks whose ranks never run out, a solid floor in place of
/// the landing edge, and N balls spread over the open playfield flying at the game's ball speed.
/// </summary>
internal sealed class FullBoard
{
    /// <summary>
    /// Rows of the board unless a caller asks for more. A board of more rows is laid out as a game at that floor holds it:
    /// bricks in the seven newest rows, the older rows (which rest past the lose line) empty, since a brick there would
    /// have ended the game.
    /// </summary>
    public const int Rows = 7;
    public const int BricksPerRow = 6;
    /// <summary>The highest rank whose label the runtime does not allocate (it caches the strings of 0 to 299).</summary>
    public const int CachedRankTop = 250;
    private const int RankSpan = 200;
    private const float FloorThickness = 40f;

    private readonly Board _board;
    private readonly Player _player;
    private readonly Random _random;
    private readonly int _ballCount;
    private readonly int _rankTop;
    private int _firstLiveRow;

    private FullBoard(Board board, Player player, int rankTop, int ballCount, int seed)
    {
        _board = board;
        _player = player;
        _rankTop = rankTop;
        _ballCount = ballCount;
        _random = new Random(seed);
    }

    /// <summary>Bricks broken since the board was built.</summary>
    public int BricksBroken { get; private set; }

    /// <summary>Balls that landed and were fired again since the board was built.</summary>
    public int BallsRespawned { get; private set; }

    public int BallsInFlight => _player.mShootedBalls.Count;

    /// <summary>
    /// With <paramref name="realTurn"/> the landing edge stays and ranks are low, so bricks break and balls land as in a turn;
    /// <see cref="KeepTurnGoing"/> then fires landed balls again from the launcher and puts broken bricks back.
    /// </summary>
    public static FullBoard Build(GameSession session, int ballCount, int seed, int rankTop = CachedRankTop, bool realTurn = false, int rows = Rows)
    {
        UIGame game = session.Game;
        Board board = game.mBoard ?? throw new InvalidOperationException("No board.");
        Player player = game.mPlayer ?? throw new InvalidOperationException("No player.");
        Engine engine = session.Engine;

        board.DestroyAllChild();
        engine.Frame();
        var layout = new List<List<int>>();
        int firstLiveRow = Math.Max(0, rows - Rows);
        for (int row = 0; row < rows; row++)
        {
            var cells = Enumerable.Repeat(row < firstLiveRow ? BoardCell.Empty : BoardCell.Brick, BoardCell.Columns).ToList();
            cells[row * 3 % BoardCell.Columns] = BoardCell.Empty;
            layout.Add(cells);
        }

        board.StartNewGame(layout);
        foreach (List<NewBrick?> row in board.mBrickList)
        {
            foreach (NewBrick? brick in row)
            {
                if (brick.IsAlive())
                {
                    brick.mRank = rankTop;
                    brick.UpdateState();
                }
            }
        }

        // Let the bricks pop in and the board slide into place.
        engine.RunFor(2.0);
        board.SetAllBrickCollider(true);

        Transform field = board.Transform.Parent ?? throw new InvalidOperationException("The board has no playfield.");
        if (!realTurn) ReplaceLandingEdgeWithFloor(field);

        game.mCurrentBallsNum = ballCount;
        SpreadBalls(board, player, field, ballCount, seed);
        return new FullBoard(board, player, rankTop, ballCount, seed) { _firstLiveRow = firstLiveRow };
    }

    /// <summary>Between frames: fires a ball from the launcher for each one that landed, and rebuilds broken bricks popping in. Call between frames.</summary>
    public void KeepTurnGoing(int rank)
    {
        Transform gun = _player.mGun ?? throw new InvalidOperationException("No launcher.");
        WidgetPool pool = WidgetPool.Instance ?? throw new InvalidOperationException("No ball pool.");
        while (_player.mShootedBalls.Count < _ballCount)
        {
            NewBall ball = pool.PopBall();
            ball.InitForNormal(gun, Vector3.One, _player.GetNewBalllVelocity(15f + (float)_random.NextDouble() * 150f), _player.LandingCallback);
            ball.Shoot();
            _player.mShootedBalls.Add(ball);
            BallsRespawned++;
        }

        Transform parent = _board.mBrickParent ?? _board.Transform;
        for (int row = _firstLiveRow; row < _board.mBrickList.Count; row++)
        {
            List<NewBrick?> bricks = _board.mBrickList[row];
            for (int column = 0; column < bricks.Count; column++)
            {
                if (bricks[column].IsAlive() || column == row * 3 % BoardCell.Columns)
                {
                    continue;
                }

                NewBrick brick = NewBrick.Create();
                brick.Init(parent, row, column, doubleRank: false);
                brick.mRank = rank;
                brick.UpdateState();
                bricks[column] = brick;
                _board.mBoardList[row][column] = BoardCell.Brick;
                BricksBroken++;
            }
        }

        // Bricks come from their template with the collider off; the board turns them on when it settles after a slide.
        _board.SetAllBrickCollider(true);
    }

    /// <summary>Keeps brick ranks in the range the game shows, so no brick breaks during a measurement. Call between frames.</summary>
    public void TopUpRanks()
    {
        foreach (List<NewBrick?> row in _board.mBrickList)
        {
            foreach (NewBrick? brick in row)
            {
                if (brick is not null && brick.mRank < _rankTop - RankSpan)
                {
                    brick.mRank = _rankTop;
                }
            }
        }
    }

    /// <summary>The solid, non-trigger bodies of the physics world as boxes and ball states, for building the same scene elsewhere.</summary>
    public static (List<BoxRect> Boxes, List<BallState> Balls, float BallRadius) Snapshot(PhysicsWorld world)
    {
        var boxes = new List<BoxRect>();
        var balls = new List<BallState>();
        float radius = 0f;
        foreach (PhysicsBody body in world.Bodies)
        {
            if (!body.Enabled || body.IsTrigger)
            {
                continue;
            }

            if (body.Shape.IsCircle)
            {
                if (body.Type == BodyType.Dynamic)
                {
                    balls.Add(new BallState(body.Center, body.Velocity));
                    radius = body.Shape.Radius;
                }
            }
            else
            {
                boxes.Add(new BoxRect(body.Center, body.Shape.HalfExtents + new Vector2(body.Shape.Radius), body.Type == BodyType.Kinematic));
            }
        }

        return (boxes, balls, radius);
    }

    private static void ReplaceLandingEdgeWithFloor(Transform field)
    {
        foreach (Transform child in field.Children)
        {
            if (child.GameObject.Name == "BottomBorder" && child.GameObject.GetComponent<BoxCollider2D>() is { } edge)
            {
                edge.Enabled = false;
            }
        }

        var floor = new GameObject("BenchFloor", rect: false, field) { Layer = LayerManager.Numbers.UI };
        floor.Transform.LocalPosition = new Vector3((G.LeftWall + G.RightWall) / 2, G.LandingTop - FloorThickness / 2, 0);
        var box = floor.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(G.RightWall - G.LeftWall + 2 * FloorThickness, FloorThickness);
        box.Material = new PhysicsMaterial2D(1f, 0f);
    }

    private static void SpreadBalls(Board board, Player player, Transform field, int count, int seed)
    {
        Transform gun = player.mGun ?? throw new InvalidOperationException("No launcher.");
        WidgetPool pool = WidgetPool.Instance ?? throw new InvalidOperationException("No ball pool.");
        var random = new Random(seed);
        const float margin = Scenes.GameTemplates.BallRadius + 2f;
        const float brickReach = Scenes.GameTemplates.BrickSize / 2f + margin;
        var bricks = new List<Vector3>();
        foreach (List<NewBrick?> row in board.mBrickList)
        {
            foreach (NewBrick? brick in row)
            {
                if (brick.IsAlive())
                {
                    bricks.Add(field.InverseTransformPoint(brick.Transform.Position));
                }
            }
        }

        for (int i = 0; i < count; i++)
        {
            Vector3 local;
            do
            {
                local = new Vector3(
                    G.LeftWall + margin + (float)random.NextDouble() * (G.RightWall - G.LeftWall - 2 * margin),
                    G.LandingTop + margin + (float)random.NextDouble() * (G.TopWall - G.LandingTop - 2 * margin),
                    0);
            }
            while (bricks.Exists(b => MathF.Abs(b.X - local.X) < brickReach && MathF.Abs(b.Y - local.Y) < brickReach));

            float degrees = 10f + (float)random.NextDouble() * 160f;
            Vector2 velocity = player.GetNewBalllVelocity(degrees);
            if (random.Next(2) == 0)
            {
                velocity.Y = -velocity.Y;
            }

            NewBall ball = pool.PopBall();
            ball.InitForNormal(gun, Vector3.One, velocity, player.GoNextFloor);
            Vector3 world = field.TransformPoint(local);
            ball.Transform.Position = new Vector3(world.X, world.Y, ball.Transform.Position.Z);
            ball.Shoot();
            player.mShootedBalls.Add(ball);
        }
    }
}
