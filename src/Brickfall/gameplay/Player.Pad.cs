using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Gameplay;

// The gamepad: the left stick aims from the launcher (the line and the guide show as for a drag), A fires along the
// last aim, X presses the speed-up and Y the call-back button while they are in. A touch or click takes over the aim.
public sealed partial class Player
{
    /// <summary>How far the pad's aim line reaches from the launcher, in world units (board cells).</summary>
    private const float PadLineLength = 2.5f;

    private bool _padAiming;
    private float _padAngle;

    /// <summary>Whether the gamepad's stick has set an aim that A would fire now.</summary>
    public bool IsPadAiming => _padAiming;

    private void UpdatePadDuringTurn()
    {
        if (mPause) return;
        if (Input.GetKeyDown(Key.PadX) && IsIn(mBtnSpeedUp)) Game?.BallsSpeedUp();
        if (Input.GetKeyDown(Key.PadY) && IsIn(mBtnCallBack)) Game?.BallsCallBack();
    }

    /// <summary>The idle turn: the stick aims and A fires. A pointer held or pressed cancels the pad's aim.</summary>
    private void UpdatePadAim()
    {
        if (Input.GetPointer() || Input.GetPointerUp())
        {
            _padAiming = false;
            return;
        }
        var stick = Input.Stick;
        if (stick != Vector2.Zero)
        {
            _padAngle = MathF.Atan2(stick.Y, stick.X) * RadToDeg;
            _padAiming = true;
            ShowPadLine(ClampAngle(_padAngle));
            ReadyToShoot(_padAngle);
        }
        if (!_padAiming || !Input.GetKeyDown(Key.PadA)) return;
        _padAiming = false;
        mLine?.SetActive(false);
        mGuide?.Hide();
        DrawLine([]);
        Shoot(_padAngle);
    }

    private void ShowPadLine(float angle)
    {
        if (mGun is null) return;
        var r = angle * DegToRad;
        var from = mGun.Position;
        _linePoints[0] = from;
        _linePoints[1] = from + new Vector3(MathF.Cos(r), MathF.Sin(r), 0) * PadLineLength;
        KeepLineInside(_linePoints);
        DrawLine(_linePoints);
    }

    private static bool IsIn(TweenAnimation? button) => button is not null && button.Transform.LocalScale.X > 0.5f;
}
