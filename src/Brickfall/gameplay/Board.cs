using Brickfall.Runtime;

namespace Brickfall.Gameplay;

/// <summary>The playfield: the floor list of the game in progress and the scene objects built from it.</summary>
public partial class Board : Component
{
    /// <summary>Set in the scene; every brick and pickup of the board is placed under it.</summary>
    public Transform? mBrickParent;

    /// <summary>Index of the newest row.</summary>
    public int mCurrentFloorIndex;

    /// <summary>Bricks in the newest row right after the game started.</summary>
    public int mLastFloorBrickNum;

    /// <summary>One row of seven cell codes per floor. The progress record holds this very list.</summary>
    public List<List<int>> mBoardList = new();

    /// <summary>Parallel to <see cref="mBoardList"/>: the brick of each code-1 cell, null elsewhere.</summary>
    public List<List<NewBrick?>> mBrickList = new();

    /// <summary>Every double-life pickup created since the game started; destroyed ones are skipped.</summary>
    public List<NewDoubleLife> mDoubleLifeList = new();

    /// <summary>Every faker pickup created since the game started; destroyed ones are skipped.</summary>
    public List<NewFaker> mFakerList = new();
}
