using System.Collections;
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Gameplay;

/// <summary>
/// Runs the player's turn: reads the drag, shows the aim line and turns the launcher, fires the balls one after another,
/// gathers them at the first landing point and tells the board to advance. Pauses and resumes the balls under dialogs.
/// </summary>
public sealed partial class Player : Component
{
    private const float DragThreshold = 80f;
    private const float LineDepth = 90f;
    private const float RadToDeg = 57.29578f;
    private const float DegToRad = 0.017453292f;
    private const float LaunchInterval = 0.1f;
    private const float GatherSeconds = 0.5f;
    private const int SpeedUpAfterSeconds = 10;

    public Transform? mGun;
    public Transform? mBall;
    public Text? mBallsNumText;
    public GameObject? mLine;
    public LineRenderer? mLineRenderer;
    /// <summary>Set in the scene: the playfield's frame and the corners, in it, of the area the aim line stays inside.</summary>
    public Transform? mLineSpace;
    public Vector2 mLineMin, mLineMax;
    public TweenAnimation? mBtnSpeedUp;
    /// <summary>Set in the scene: the call-back button beside the speed-up button; it comes and goes with it.</summary>
    public TweenAnimation? mBtnCallBack;
    /// <summary>Set in the scene: the dotted path to the first wall or brick, shown with a valid aim when the setting is on.</summary>
    public TrajectoryGuide? mGuide;
    public List<NewBall> mBalls = new();
    public List<NewBall> mShootedBalls = new();
    public List<NewBall> mRecycleBalls = new();
    public bool mPause;
    public Vector2 beginDragPosition;
    public Vector2 endDragPosition;

    private readonly Vector3[] _linePoints = new Vector3[2];
    /// <summary>Counts pauses, so a launch routine can tell that the game was paused (and maybe resumed) during its wait.</summary>
    private int _pauses;

    private static UIGame? Game => UIControl.gUIControl?.uiGame;
    private static int BallSpeed => UIControl.gUIControl?.mBallSpeed ?? 8;

    public void StarNewGame()
    {
        SetCountLabel(Game?.mCurrentBallsNum ?? 1);
        mLine?.SetActive(false);
        mGuide?.Hide();
        mPause = false;
        CloseSpeedUp();
        if (mBall is not null) mBall.LocalPosition = Vector3.Zero;
        if (mGun is not null) mGun.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// From the release that fires a turn until the board has been told to advance: balls wait to launch, fly, or are
    /// still gathering (the anchor is held until the launcher has moved to it).
    /// </summary>
    public bool IsTurnUnderWay => mBalls.Count > 0 || mShootedBalls.Count > 0 || mRecycleBalls.Count > 0;

    protected override void Update()
    {
        if (IsTurnUnderWay || mPause)
        {
            if (Input.GetPointerUp()) beginDragPosition = endDragPosition = Vector2.Zero;
            if (IsTurnUnderWay) UpdatePadDuringTurn();
            return;
        }
        UpdatePadAim();
        if (Input.GetPointer())
        {
            var p = Input.PointerPosition;
            if (beginDragPosition == Vector2.Zero) beginDragPosition = p;
            endDragPosition = p;
            if (Camera.Main is { } cam)
            {
                _linePoints[0] = cam.ScreenToWorldPoint(new Vector3(beginDragPosition, LineDepth));
                _linePoints[1] = cam.ScreenToWorldPoint(new Vector3(endDragPosition, LineDepth));
                KeepLineInside(_linePoints);
                DrawLine(_linePoints);
            }
            if (IsValidDrag()) ReadyToShoot(DragAngle());
        }
        if (Input.GetPointerUp())
        {
            // Where the finger left the screen ends the drag, also when it moved since the last frame held.
            if (beginDragPosition != Vector2.Zero) endDragPosition = Input.PointerPosition;
            mLine?.SetActive(false);
            mGuide?.Hide();
            DrawLine([]);
            if (IsValidDrag()) Shoot(DragAngle());
            beginDragPosition = endDragPosition = Vector2.Zero;
        }
    }

    private bool IsValidDrag()
    {
        var d = endDragPosition - beginDragPosition;
        return Math.Abs(d.X) >= DragThreshold || Math.Abs(d.Y) >= DragThreshold;
    }

    private float DragAngle()
    {
        var d = endDragPosition - beginDragPosition;
        return GameMath.Atan2(d.Y, d.X) * RadToDeg;
    }

    public void DrawLine(Vector3[] positions) => mLineRenderer?.SetPositions(positions);

    /// <summary>
    /// Moves the line's start inside the playfield and cuts the line where it would leave it, keeping its direction: a
    /// drag that starts or runs outside the border never draws over the screen around the playfield.
    /// </summary>
    public void KeepLineInside(Vector3[] line)
    {
        if (mLineSpace is not { } space || line.Length != 2) return;
        var start = space.InverseTransformPoint(line[0]);
        var end = space.InverseTransformPoint(line[1]);
        start.X = Math.Clamp(start.X, mLineMin.X, mLineMax.X);
        start.Y = Math.Clamp(start.Y, mLineMin.Y, mLineMax.Y);
        var d = end - start;
        var t = 1f;
        if (end.X > mLineMax.X) t = Math.Min(t, (mLineMax.X - start.X) / d.X);
        if (end.X < mLineMin.X) t = Math.Min(t, (mLineMin.X - start.X) / d.X);
        if (end.Y > mLineMax.Y) t = Math.Min(t, (mLineMax.Y - start.Y) / d.Y);
        if (end.Y < mLineMin.Y) t = Math.Min(t, (mLineMin.Y - start.Y) / d.Y);
        line[0] = space.TransformPoint(start);
        line[1] = space.TransformPoint(start + d * Math.Max(t, 0f));
    }

    /// <summary>
    /// Keeps the aim inside the upper half-plane. A drag straight down (exactly −90°) is mapped like a drag down and to the
    /// right, to 10°, so no aim ever fires into the landing edge.
    /// </summary>
    public static float ClampAngle(float angle)
    {
        if (angle >= 0) return Math.Clamp(angle, 10f, 170f);
        return angle >= -90f ? 10f : 170f;
    }

    public void ReadyToShoot(float angle)
    {
        mLine?.SetActive(true);
        var clamped = ClampAngle(angle);
        if (mGun is not null) mGun.LocalRotation = clamped - 90f;
        Game?.CloseDragGuide();
        if (mGuide is null) return;
        if (DataSetting.Instance?.GetTrajectoryGuide() ?? true) mGuide.Show(clamped);
        else mGuide.Hide();
    }

    public Vector2 GetBalllVelocity(float angle) => GetNewBalllVelocity(ClampAngle(angle));

    public Vector2 GetNewBalllVelocity(float angle)
    {
        var r = angle * DegToRad;
        return new Vector2(GameMath.Cos(r) * BallSpeed, GameMath.Sin(r) * BallSpeed);
    }

    public void Shoot(float angle)
    {
        Speaker.Instance?.PlayShoot();
        Game?.CloseDragGuide();
        var n = Game?.mCurrentBallsNum ?? 1;
        var pool = WidgetPool.Instance;
        if (pool is null || mGun is null) return;
        var velocity = GetBalllVelocity(angle);
        for (var i = 0; i < n; i++)
        {
            var ball = pool.PopBall();
            ball.InitForNormal(mGun, Vector3.One, velocity, LandingCallback);
            mBalls.Add(ball);
            ball.GameObject.SetActive(false);
        }
        StartCoroutine(LaunchRoutine());
    }

    /// <summary>Starts the launch routine. No caller in the game.</summary>
    public void ShootBalls() => StartCoroutine(LaunchRoutine());

    private IEnumerator LaunchRoutine()
    {
        yield return WaitForEndOfFrame.Instance;
        var count = mBalls.Count;
        for (var i = 0; i < count && !mPause && mBalls.Count > 0; i++)
        {
            var pauses = _pauses;
            yield return new WaitForSeconds(LaunchInterval);
            // Paused during the wait: resuming started a routine of its own, so this one ends even if play goes on.
            if (mPause || _pauses != pauses) yield break;
            if (mBalls.Count == 0) yield break;
            var ball = mBalls[0];
            ball.Shoot();
            mShootedBalls.Add(ball);
            mBalls.RemoveAt(0);
            if (mBalls.Count > 0) SetCountLabel(mBalls.Count);
            else
            {
                if (mBallsNumText is not null) mBallsNumText.Content = "";
                StartCoroutine(CountDownTimeToShowSoeedUp(SpeedUpAfterSeconds));
            }
        }
    }

    private IEnumerator CountDownTimeToShowSoeedUp(int time)
    {
        var left = time;
        var counted = 0;
        while (true)
        {
            yield return new WaitForSeconds(1f);
            left--;
            while (mPause) yield return null;
            if (mShootedBalls.Count == 0) yield break;
            if (left == 0) ShowSpeedUp();
            counted++;
            if (counted >= time) yield break;
        }
    }

    private void SetCountLabel(int count)
    {
        if (mBallsNumText is not null) mBallsNumText.Content = "x" + count;
    }
}
