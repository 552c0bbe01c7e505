using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Gameplay;

/// <summary>A numbered brick: its rank falls with each hit, its colour follows the rank, and it breaks at zero.</summary>
public sealed class NewBrick : Component
{
    public const string TemplatePath = "Prefabs/NewBrick";

    public SpriteRenderer? mFace;
    public Text? mRankText;
    public TweenAnimation? mTextScaleAnim;
    /// <summary>Set in the template; switched on by the board at the start of every slide.</summary>
    public BoxCollider2D? mCollider;

    public int mRow { get; private set; }
    public int mColumn { get; private set; }
    public int mRank = 10;
    public bool mIsDouble;
    public List<Color> mColorsList = new();
    public List<Color> mDoubleColorsList = new();

    private Tween? _warningPulse;

    // In the pool's stock: inactive, its tweens stopped, waiting to be placed again.
    private bool _inStock;

    /// <summary>A brick as the template makes it: from the pool's stock of broken bricks when there is one, else a new one.</summary>
    public static NewBrick Create() => WidgetPool.Instance?.PopBrick() ?? Instantiate();

    internal static NewBrick Instantiate() => Engine.Current.Templates.Instantiate<NewBrick>(TemplatePath);

    /// <summary>Leaves the stock in the template's state: rank 10, row and column 0, not double, active (which shows the rank).</summary>
    internal void TakeFromStock()
    {
        _inStock = false;
        mRank = 10;
        mRow = 0;
        mColumn = 0;
        mIsDouble = false;
        GameObject.SetActive(true);
    }

    /// <summary>Goes to the stock instead of being destroyed: tweens of the brick and its label stop, the collider is off as in the template.</summary>
    internal void PutInStock()
    {
        _inStock = true;
        Transform.DOKill();
        _warningPulse?.Kill();
        _warningPulse = null;
        mTextScaleAnim?.DOPause();
        if (mCollider is not null) mCollider.Enabled = false;
        GameObject.SetActive(false);
    }

    protected override void Awake()
    {
        mColorsList.AddRange([
            Color.FromBytes(60, 100, 230), Color.FromBytes(40, 160, 210), Color.FromBytes(0, 180, 180), Color.FromBytes(40, 180, 140),
            Color.FromBytes(60, 100, 230), Color.FromBytes(40, 160, 210), Color.FromBytes(0, 180, 180), Color.FromBytes(240, 180, 30),
        ]);
        mDoubleColorsList.AddRange([
            Color.FromBytes(230, 60, 100), Color.FromBytes(210, 50, 230), Color.FromBytes(240, 120, 30), Color.FromBytes(160, 50, 230),
        ]);
    }

    protected override void OnEnable() => UpdateState();

    public void Init(Transform parent, int row, int column, bool doubleRank)
    {
        Transform.SetParent(parent);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        if (mRankText is not null) mRankText.Transform.LocalScale = Vector3.One;
        mRow = row;
        mColumn = column;
        mIsDouble = doubleRank;
        mRank = (row + 1) * (doubleRank ? 2 : 1);
        if (GameObject.RectTransform is { } rect) rect.AnchoredPosition = new Vector2(column * 100, row * 100);
        UpdateState();
        Transform.LocalScale = Vector3.Zero;
        Transform.DOScale(1f, 0.5f).SetEase(Ease.OutBack).SetRecyclable();
    }

    /// <summary>Shows the rank and takes the colour of the list entry it names.</summary>
    public void UpdateState()
    {
        if (mRankText is not null) mRankText.Content = RankLabels.Of(mRank);
        if (mFace is null || mColorsList.Count == 0) return;
        mFace.Color = BrickPalette.ColourBlindSafe
            ? (mIsDouble ? BrickPalette.SafeDouble[Mod(mRank, 4)] : BrickPalette.SafeOrdinary[Mod(mRank, 8)])
            : (mIsDouble ? mDoubleColorsList[Mod(mRank, 4)] : mColorsList[Mod(mRank, 8)]);
    }

    private static int Mod(int a, int n) => ((a % n) + n) % n;

    public void BrickHit()
    {
        Speaker.Instance?.PlayHitBrick();
        mTextScaleAnim?.DORestart();
        mRank--;
        if (mRank > 0)
        {
            UpdateState();
            return;
        }
        Speaker.Instance?.PlayBreakBrick();
        BrickDead(() => UIControl.gUIControl?.uiGame?.ShowCheckPoint());
    }

    /// <summary>Breaks the brick: effect, board cell cleared, the optional checkpoint test, then the object goes back to the pool.</summary>
    public void BrickDead(Callback? checkPoint)
    {
        if (!this.IsAlive() || _inStock) return;
        UIControl.gUIControl?.ShowBrickBreakEffect(Transform.Position, mFace?.Color ?? Color.White);
        UIControl.gUIControl?.uiGame?.mBoard?.RemoveBrickItem(mRow, mColumn);
        checkPoint?.Invoke();
        if (WidgetPool.Instance is { } pool) pool.RecycleBrick(this);
        else Destroy(GameObject);
    }

    public void UpdateWarningState(int currentFloor)
    {
        Debug.Log("currentFloor = " + currentFloor + "__mRow = " + (mRow + 1));
        if (currentFloor - mRow != 7) return;
        Debug.Log("Warning!!!");
        if (mRankText is null || _warningPulse is { IsKilled: false }) return;
        var label = mRankText.Transform;
        label.LocalScale = Vector3.One;
        _warningPulse = label.DOScale(1.5f, 0.5f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Whether the endless warning pulse of the rank label is running.</summary>
    public bool IsWarning => _warningPulse is { IsKilled: false };

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.Layer == LayerManager.Instance?.LayerBall) BrickHit();
    }
}
