using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Gameplay;

/// <summary>One fired ball: launched, frozen and resumed by the player controller, stopped at the landing edge.</summary>
public sealed class NewBall : Component
{
    public const string TemplatePath = "Prefabs/NewBall";

    public Rigidbody2D? mRigibody;
    public Sprite? mDefaultSprit;
    public Sprite? mDoubleLifeSprit;
    public Sprite? mFakerSprit;
    public SpriteRenderer? mFace;

    /// <summary>Took a double life (or was made by a faker); double-life pickups ignore it.</summary>
    public bool isDoubleLife { get; private set; }
    /// <summary>Split by a faker (or made by one); fakers ignore it.</summary>
    public bool isFaker { get; private set; }
    /// <summary>Landings left before the ball stops.</summary>
    public int mHp;
    /// <summary>Velocity applied at the next <see cref="Shoot"/>.</summary>
    public Vector2 mVelocity;
    public Callback<NewBall>? mDeadCallback;
    private readonly Action _gathered;
    private Callback<NewBall>? _gatheredCallback;

    public NewBall()
    {
        // Made with the ball, so that even a new ball's first landing makes no closure for the end of its slide.
        _gathered = RunGathered;
    }

    public static NewBall Creat() => Engine.Current.Templates.Instantiate<NewBall>(TemplatePath);

    public void InitForNormal(Transform parent, Vector3 scale, Vector2 velocity, Callback<NewBall>? cb)
    {
        Prepare(parent, scale, velocity, cb);
        isDoubleLife = false;
        isFaker = false;
        SetLook(mDefaultSprit);
    }

    public void InitForFaker(Transform parent, Vector3 scale, Vector2 velocity, Callback<NewBall>? cb)
    {
        Prepare(parent, scale, velocity, cb);
        isDoubleLife = true;
        isFaker = true;
        SetLook(mFakerSprit);
    }

    private void Prepare(Transform parent, Vector3 scale, Vector2 velocity, Callback<NewBall>? cb)
    {
        Transform.SetParent(parent);
        Transform.LocalScale = scale;
        Transform.LocalPosition = Vector3.Zero;
        mHp = 1;
        GameObject.Layer = LayerManager.Numbers.Ball;
        mVelocity = velocity;
        mDeadCallback = cb;
    }

    private void SetLook(Sprite? sprite)
    {
        if (mFace is not null) mFace.Sprite = sprite;
    }

    /// <summary>Activates the ball and gives its body the stored velocity.</summary>
    public void Shoot()
    {
        GameObject.SetActive(true);
        if (mRigibody is not null) mRigibody.Velocity = mVelocity;
    }

    /// <summary>Keeps the current velocity for the next <see cref="Shoot"/> and stops the body.</summary>
    public void Freeze()
    {
        if (mRigibody is null) return;
        mVelocity = mRigibody.Velocity;
        mRigibody.Velocity = Vector2.Zero;
    }

    /// <summary>Whether the player called this ball back in this flight.</summary>
    public bool IsRecalled => GameObject.Layer == LayerManager.Numbers.RecalledBall;

    /// <summary>
    /// Called back: the ball drops straight down at <paramref name="speed"/> through bricks and pickups and stops at the
    /// landing edge even if it holds a double life, so it is gathered as any landed ball is.
    /// </summary>
    public void Recall(float speed)
    {
        if (mRigibody is null || IsRecalled) return;
        GameObject.Layer = LayerManager.Numbers.RecalledBall;
        mHp = 1;
        mRigibody.Velocity = new Vector2(0, -speed);
    }

    /// <summary>
    /// A called-back ball lands once it is down on the launcher's height, also when it was already inside the landing
    /// edge (just bounced off it with a double life), where no new entry would be reported.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!IsRecalled || mRigibody is null || mRigibody.Velocity.Y >= 0) return;
        if (Transform.Parent is { } launcher && Transform.Position.Y <= launcher.Position.Y) CheckDead();
    }

    /// <summary>The landing edge was reached: bounce back once with a double life, otherwise stop on the launcher's height and report.</summary>
    public void CheckDead()
    {
        mHp--;
        if (mRigibody is null) return;
        var v = mRigibody.Velocity;
        if (mHp > 0)
        {
            mRigibody.Velocity = new Vector2(v.X, -v.Y);
            return;
        }
        mRigibody.Velocity = Vector2.Zero;
        Transform.LocalRotation = 0;
        var p = Transform.Position;
        var parentY = Transform.Parent?.Position.Y ?? p.Y;
        Transform.Position = new Vector3(p.X, parentY, p.Z);
        mDeadCallback?.Invoke(this);
    }

    /// <summary>The ball's own delegate that hands it to <paramref name="callback"/> (the end of its slide after landing).</summary>
    public Action GatheredHook(Callback<NewBall> callback)
    {
        _gatheredCallback = callback;
        return _gathered;
    }

    private void RunGathered() => _gatheredCallback?.Invoke(this);

    public void DoubleLife()
    {
        isDoubleLife = true;
        mHp++;
        SetLook(mDoubleLifeSprit);
    }

    public void CreateFaker()
    {
        isFaker = true;
        UIControl.gUIControl?.uiGame?.mPlayer?.CreateFakerBall(this);
    }

    /// <summary>After a wall contact the vertical speed is at least 1, so no ball is left shuttling sideways for ever.</summary>
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (mRigibody is null || IsRecalled || collision.GameObject.Layer != LayerManager.Instance?.LayerUI) return;
        var v = mRigibody.Velocity;
        if (v == Vector2.Zero) return;
        if (v.Y > 0 && v.Y < 1) v.Y = 1;
        else if (v.Y > -1 && v.Y <= 0) v.Y = -1;
        else return;
        mRigibody.Velocity = v;
    }
}
