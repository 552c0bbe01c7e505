using System.Collections;
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Gameplay;

public sealed partial class Player
{
    // Made once: a turn hands the landing callback to every ball it fires and a gathering hook to every ball that lands.
    private Callback<NewBall>? _landingCallback;
    private Callback<NewBall>? _gatheredCallback;

    /// <summary>The callback each fired ball runs when it lands (<see cref="GoNextFloor"/>), one delegate for all.</summary>
    public Callback<NewBall> LandingCallback => _landingCallback ??= GoNextFloor;

    /// <summary>Landing callback of every ball: the first one fixes the gathering point, the rest slide to it.</summary>
    public void GoNextFloor(NewBall ball)
    {
        if (!mShootedBalls.Remove(ball)) return;
        if (mRecycleBalls.Count == 0) mRecycleBalls.Add(ball);
        var anchorX = mRecycleBalls[0].Transform.Position.X;
        var gathered = ball.GatheredHook(_gatheredCallback ??= OnGathered);
        ball.Transform.DOMoveX(anchorX, GatherSeconds).OnComplete(gathered).SetRecyclable();
    }

    private void OnGathered(NewBall ball)
    {
        var anchor = mRecycleBalls.Count > 0 ? mRecycleBalls[0] : null;
        if (anchor != ball) WidgetPool.Instance?.RecycleBall(ball);
        if (mShootedBalls.Count > 0) return;
        CloseSpeedUp();
        if (anchor is null || mBall is null) return;
        mBall.DOMoveX(anchor.Transform.Position.X, GatherSeconds).OnComplete(() =>
        {
            if (mRecycleBalls.Count == 0) return;
            WidgetPool.Instance?.RecycleBall(mRecycleBalls[0]);
            mRecycleBalls.Clear();
            SetCountLabel(Game?.mCurrentBallsNum ?? 1);
            if (mGun is not null) mGun.LocalPosition = mBall.LocalPosition;
            Game?.mBoard?.NextFloor();
        });
    }

    public void PauseGame()
    {
        mPause = true;
        _pauses++;
        foreach (var b in mShootedBalls) b.Freeze();
    }

    public void ContinueGame()
    {
        mPause = false;
        foreach (var b in mShootedBalls) b.Shoot();
        StartCoroutine(LaunchRoutine());
    }

    /// <summary>Splits a ball 45° either side of its direction, both at the current ball speed.</summary>
    public void CreateFakerBall(NewBall ball)
    {
        if (ball.mRigibody is null || mGun is null) return;
        var v = ball.mRigibody.Velocity;
        var a = GameMath.Atan2(v.Y, v.X) * RadToDeg;
        ball.mRigibody.Velocity = GetNewBalllVelocity(a + 45);
        var twin = WidgetPool.Instance?.PopBall();
        if (twin is null) return;
        twin.InitForFaker(mGun, Vector3.One, GetNewBalllVelocity(a - 45), LandingCallback);
        twin.Transform.Position = ball.Transform.Position;
        twin.Shoot();
        mShootedBalls.Add(twin);
    }

    public void DestroyAllBalls()
    {
        var pool = WidgetPool.Instance;
        foreach (var list in new[] { mBalls, mShootedBalls, mRecycleBalls })
        {
            foreach (var b in list)
            {
                b.Transform.DOKill();
                pool?.RecycleBall(b);
            }
            list.Clear();
        }
    }

    /// <summary>Screen distance in pixels between a world point and the launcher, x and y only. No caller in the game.</summary>
    public float CalculateLength(Vector3 position)
    {
        if (Camera.Main is not { } cam || mGun is null) return 0;
        var a = cam.WorldToScreenPoint(position);
        var b = cam.WorldToScreenPoint(mGun.Position);
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    public void ClickSpeedUp()
    {
        var ui = UIControl.gUIControl;
        if (ui is null || ui.mBallSpeed == 10) return;
        ui.mBallSpeed = 10;
        foreach (var b in mShootedBalls)
            if (b.mRigibody is not null) b.mRigibody.Velocity *= 1.6f;
    }

    /// <summary>Shows the speed-up button and the call-back button beside it.</summary>
    public void ShowSpeedUp()
    {
        mBtnSpeedUp?.DORestart();
        mBtnCallBack?.DORestart();
    }

    public void CloseSpeedUp()
    {
        if (UIControl.gUIControl is { } ui) ui.mBallSpeed = 8;
        mBtnSpeedUp?.DOPlayBackwards();
        mBtnCallBack?.DOPlayBackwards();
    }

    /// <summary>
    /// Three times the fastest ball speed: from the top of the playfield a called-back ball is down in about 0.3 s, well
    /// inside what the physics steps without tunnelling.
    /// </summary>
    public const float RecallSpeed = 30f;

    /// <summary>
    /// Calls every flying ball back: each drops straight down to the landing edge, where it is gathered as usual, so the
    /// turn ends as any other does. Nothing while paused or when no ball flies.
    /// </summary>
    public void ClickCallBack()
    {
        if (mPause) return;
        foreach (var b in mShootedBalls) b.Recall(RecallSpeed);
    }

    /// <summary>Waits, then runs the callback. No caller in the game.</summary>
    private IEnumerator DoWaitFor(float time, Callback? cb)
    {
        yield return new WaitForSeconds(time);
        cb?.Invoke();
    }
}
