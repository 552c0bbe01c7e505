using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Gameplay;

/// <summary>
/// A built-in player for soak tests, balancing and benchmarks. Each turn it waits until the board rests, picks a target
/// (the lowest brick, or now and then an extra-ball pickup), and drags towards it through injected input as a person
/// would. On game over it continues with coins when it has enough, otherwise gives up and starts again.
/// </summary>
public sealed class Autoplayer : Component
{
    public const int ContinueCost = 30;
    private const float ThinkSeconds = 0.25f;
    private static readonly Vector2 DragStart = new(360, 420);
    private const float DragLength = 260f;

    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private double _simStart;
    private float _idleFor;
    private int _floorAtLastShot = int.MinValue;
    private bool _awaitingTurn;

    /// <summary>Where the drags go; the host makes it the engine's input source.</summary>
    public ScriptedInput? Input { get; set; }
    /// <summary>Stop after this many turns (0: never).</summary>
    public int TurnLimit { get; set; }
    public int Turns { get; private set; }
    public int GamesStarted { get; private set; } = 1;
    public int Continues { get; private set; }

    private static UIGame? Game => UIControl.gUIControl?.uiGame;

    protected override void Start() => _simStart = Engine.Current.GameTime;

    protected override void Update()
    {
        if (Game is not { } game || game.mPlayer is not { } player || game.mBoard is not { } board || Input is null) return;
        if (game.gameOverFloorIndex != -1) OnGameOver();
        if (!IsIdle(player, board) || Input.PendingSteps > 0 || game.gameOverFloorIndex != -1)
        {
            _idleFor = 0;
            return;
        }
        if (_awaitingTurn && board.mCurrentFloorIndex != _floorAtLastShot)
        {
            _awaitingTurn = false;
            Turns++;
            if (TurnLimit > 0 && Turns >= TurnLimit) { Engine.Current.RequestQuit(); return; }
        }
        _idleFor += Time.DeltaTime;
        if (_idleFor < ThinkSeconds || _awaitingTurn) return;
        Fire(player, board);
    }

    private static bool IsIdle(Player player, Board board)
    {
        return !board.IsMoving && !player.mPause && player.mShootedBalls.Count == 0 && player.mBalls.Count == 0 && player.mRecycleBalls.Count == 0;
    }

    private void Fire(Player player, Board board)
    {
        if (Camera.Main is not { } cam || player.mGun is null) return;
        var from = player.mGun.Position;
        var target = PickTarget(board) ?? from + new Vector3(EngineRandom.Range(-1f, 1f), 5f, 0);
        var dir = new Vector2(target.X - from.X, target.Y - from.Y);
        var angle = MathF.Atan2(dir.Y, dir.X) + EngineRandom.Range(-0.04f, 0.04f);
        var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * DragLength;
        Input!.Drag(DragStart, DragStart + offset, moveFrames: 3);
        _floorAtLastShot = board.mCurrentFloorIndex;
        _awaitingTurn = true;
        _idleFor = 0;
    }

    private static Vector3? PickTarget(Board board)
    {
        var parent = board.mBrickParent ?? board.Transform;
        if (EngineRandom.Range(0, 3) == 0)
            foreach (var child in parent.Children)
                if (child.GameObject.GetComponent<NewAddBall>() is { } pickup && pickup.IsAlive() && pickup.mRow >= board.mCurrentFloorIndex - 2)
                    return pickup.Transform.Position;
        NewBrick? lowest = null;
        foreach (var row in board.mBrickList)
        {
            foreach (var brick in row)
                if (brick.IsAlive() && (lowest is null || brick.mRank > lowest.mRank)) lowest = brick;
            if (lowest is not null) break;
        }
        return lowest?.Transform.Position;
    }

    private void OnGameOver()
    {
        var game = Game;
        var user = DataUser.Instance;
        if (game is null || user is null || game.gameOverFloorIndex == -1) return;
        // The row's other bricks report too; decide once, on the next frame, after every report of this slide.
        Engine.Current.MainThread.Post(Decide);
    }

    private void Decide()
    {
        var game = Game;
        var user = DataUser.Instance;
        if (game is null || user is null || game.gameOverFloorIndex == -1) return;
        if (user.GetDataUser().coins >= ContinueCost)
        {
            user.ReduceCoins(ContinueCost);
            game.GameContinue();
            Continues++;
        }
        else
        {
            game.GameGiveUp();
            game.startNewGame();
            GamesStarted++;
            _awaitingTurn = false;
        }
        if (UIControl.gUIControl?.uiContinue is { } dialog && dialog.IsAlive()) dialog.Close(false);
        else game.mPlayer?.ContinueGame();
    }

    /// <summary>The one summary line printed when an autoplay run ends.</summary>
    public string Summary()
    {
        var game = Game;
        var data = DataUser.Instance?.GetDataUser();
        var sim = Engine.Current.GameTime - _simStart;
        var wall = _wall.Elapsed.TotalSeconds;
        var floor = (game?.mBoard?.mCurrentFloorIndex ?? -1) + 1;
        return string.Create(CultureInfo.InvariantCulture,
            $"autoplay turns={Turns} floor={floor} best={data?.bestScore ?? 0} balls={game?.mCurrentBallsNum ?? 0} coins={data?.coins ?? 0} sim_s={sim:F1} wall_s={wall:F2} speedup={(wall > 0 ? sim / wall : 0):F1}");
    }
}
