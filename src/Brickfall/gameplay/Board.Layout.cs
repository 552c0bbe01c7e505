using System.Collections;
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Gameplay;

/// <summary>The scene half of the board: rows become bricks and pickups, the board slides one floor per turn and saves itself.</summary>
public partial class Board
{
    /// <summary>Where the board stands when a game starts (canvas units).</summary>
    public static readonly Vector2 StartPosition = new(0, 785);
    private const float Step = 100f;

    private static UIGame? Game => UIControl.gUIControl?.uiGame;

    /// <summary>From the moment a new row is laid out until the end of its slide's bookkeeping.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>The wait before this game's next slide; stopped when the board is cleared or rebuilt.</summary>
    private Coroutine? _slideWait;

    /// <summary>
    /// Rebuilds every saved row. The caller passes the list loaded from the save; the board takes over its rows
    /// without saving, since nothing has changed yet (a save per row would put a shorter board on disk, and
    /// would cost a full write of the record per row).
    /// </summary>
    public void StartNewGame(List<List<int>> boardList)
    {
        ResetForStart();
        for (var i = 0; i < boardList.Count; i++)
        {
            mCurrentFloorIndex = i;
            mBoardList.Add(boardList[i]);
            LayOutRow(boardList[i]);
        }
        if (DataUser.Instance?.GetDataUser() is { } record) record.boardList = mBoardList;
        FinishStart();
    }

    /// <summary>Rebuilds the given leading rows, adds one generated row on top and saves the new board once.</summary>
    public void StartCheckPointNewGame(List<List<int>> boardList)
    {
        ResetForStart();
        mCurrentFloorIndex = -1;
        for (var i = 0; i < boardList.Count; i++)
        {
            mCurrentFloorIndex = i;
            mBoardList.Add(boardList[i]);
            LayOutRow(boardList[i]);
        }
        mCurrentFloorIndex++;
        CreateCurrentFloor(GetFloorList());
        FinishStart();
    }

    private void ResetForStart()
    {
        StopSliding();
        if (GameObject.RectTransform is { } rect) rect.AnchoredPosition = StartPosition;
        mBoardList = new List<List<int>>();
        mBrickList.Clear();
        mDoubleLifeList.Clear();
        mFakerList.Clear();
    }

    private void FinishStart()
    {
        mLastFloorBrickNum = GetCurrentFloorBrickNum();
        MoveToCurrentFloor(mCurrentFloorIndex + 1);
        Game?.UpdateState(mCurrentFloorIndex);
    }

    public void NextFloor()
    {
        IsMoving = true;
        mCurrentFloorIndex++;
        CreateCurrentFloor(GetFloorList());
        _slideWait = StartCoroutine(DoWaitFor(0.5f, () => MoveToCurrentFloor(1)));
        Game?.UpdateState(mCurrentFloorIndex);
    }

    /// <summary>Generates and lays out a row at the current index without advancing. No caller in the game.</summary>
    public void DoCreateCurrentFloor() => CreateCurrentFloor(GetFloorList());

    public void MoveToCurrentFloor(int floor)
    {
        IsMoving = true;
        SetAllBrickCollider(true);
        var y = GameObject.RectTransform?.AnchoredPosition.Y ?? Transform.LocalPosition.Y;
        var tween = floor == 1
            ? Transform.DOLocalMoveY(y - Step, 0.5f).SetEase(Ease.OutBack)
            : Transform.DOLocalMoveY(y - Step * floor, 1f);
        tween.OnComplete(UpdateSituation);
    }

    public void UpdateSituation()
    {
        Speaker.Instance?.PlayNextFloor();
        UpdateDoubleLifesState();
        UpdateFakersState();
        UpdateAllBrickWarningState();
        DataUser.Instance?.SetBoardList(mBoardList);
        DataUser.Instance?.SetBallNum(Game?.mCurrentBallsNum ?? 1);
        IsMoving = false;
    }

    public void UpdateDoubleLifesState()
    {
        foreach (var p in mDoubleLifeList.ToArray())
            if (p.IsAlive()) p.UpdateState();
    }

    public void UpdateFakersState()
    {
        foreach (var p in mFakerList.ToArray())
            if (p.IsAlive()) p.UpdateState();
    }

    public void UpdateAllBrickWarningState()
    {
        foreach (var row in mBrickList)
            foreach (var brick in row)
                if (brick.IsAlive()) brick.UpdateWarningState(mCurrentFloorIndex + 1);
    }

    /// <summary>Every live brick takes its colour again (the player changed the palette).</summary>
    public void RecolourBricks()
    {
        foreach (var row in mBrickList)
            foreach (var brick in row)
                if (brick.IsAlive()) brick.UpdateState();
    }

    /// <summary>Appends the row, saves at once, then builds its bricks and pickups.</summary>
    public void CreateCurrentFloor(List<int> row)
    {
        mBoardList.Add(row);
        DataUser.Instance?.SetBoardList(mBoardList);
        LayOutRow(row);
    }

    /// <summary>Builds the bricks and pickups of <paramref name="row"/> at <see cref="mCurrentFloorIndex"/>.</summary>
    private void LayOutRow(List<int> row)
    {
        var doubles = CreateDoubleBricks(row);
        var parent = mBrickParent ?? Transform;
        var bricks = new List<NewBrick?>(row.Count);
        for (var column = 0; column < row.Count; column++)
        {
            NewBrick? brick = null;
            switch (row[column])
            {
                case BoardCell.Brick:
                    brick = NewBrick.Create();
                    brick.Init(parent, mCurrentFloorIndex, column, doubles.Contains(column));
                    break;
                case BoardCell.Ball:
                    NewAddBall.Create().Init(parent, mCurrentFloorIndex, column);
                    break;
                case BoardCell.Coin:
                    NewAddCoin.Create().Init(parent, mCurrentFloorIndex, column);
                    break;
                case BoardCell.DoubleLife:
                    var life = NewDoubleLife.Create();
                    life.Init(parent, mCurrentFloorIndex, column);
                    mDoubleLifeList.Add(life);
                    break;
                case BoardCell.Faker:
                    var faker = NewFaker.Create();
                    faker.Init(parent, mCurrentFloorIndex, column);
                    mFakerList.Add(faker);
                    break;
            }
            bricks.Add(brick);
        }
        mBrickList.Add(bricks);
    }

    public void ContinueGame(int rowFrom)
    {
        RemoveRowBrick(rowFrom, 3);
        Game?.UpdateState(mCurrentFloorIndex);
    }

    public void RemoveRowBrick(int rowFrom, int rowNum)
    {
        for (var r = Math.Max(0, rowFrom); r < rowFrom + rowNum && r < mBrickList.Count; r++)
            foreach (var brick in mBrickList[r].ToArray())
                if (brick.IsAlive()) brick.BrickDead(null);
    }

    public void RemoveBrickItem(int row, int column)
    {
        if (!IsCell(row, column)) return;
        mBoardList[row][column] = BoardCell.Empty;
        if (row < mBrickList.Count && column < mBrickList[row].Count) mBrickList[row][column] = null;
    }

    public void RemoveOtherItem(int row, int column)
    {
        if (IsCell(row, column)) mBoardList[row][column] = BoardCell.Empty;
    }

    private bool IsCell(int row, int column) => row >= 0 && row < mBoardList.Count && column >= 0 && column < mBoardList[row].Count;

    /// <summary>True when no brick is left anywhere: the next floor becomes the checkpoint.</summary>
    public bool ShowCheckPoint()
    {
        foreach (var row in mBrickList)
            foreach (var brick in row)
                if (brick.IsAlive()) return false;
        var floor = mCurrentFloorIndex + 1;
        DataUser.Instance?.SetCheckPoint(floor);
        Debug.Log("New CheckPoint = " + floor);
        return true;
    }

    public void SetAllBrickCollider(bool isOn)
    {
        foreach (var row in mBrickList)
            foreach (var brick in row)
                if (brick.IsAlive() && brick.mCollider is not null) brick.mCollider.Enabled = isOn;
    }

    public void DestroyAllChild()
    {
        StopSliding();
        foreach (var row in mBrickList)
            foreach (var brick in row.ToArray())
                if (brick.IsAlive()) brick.BrickDead(null);
        var parent = mBrickParent ?? Transform;
        foreach (var child in parent.Children.ToArray())
            if (child.GameObject.IsAlive() && child.GameObject.GetComponent<NewBrick>() is null) Destroy(child.GameObject);
        mBoardList.Clear();
        mBrickList.Clear();
        mDoubleLifeList.Clear();
        mFakerList.Clear();
    }

    /// <summary>A wait or slide of the game being cleared must not move the next game's board.</summary>
    private void StopSliding()
    {
        StopCoroutine(_slideWait);
        _slideWait = null;
        Transform.DOKill();
        IsMoving = false;
    }

    private IEnumerator DoWaitFor(float time, Callback? cb)
    {
        yield return new WaitForSeconds(time);
        cb?.Invoke();
    }
}
