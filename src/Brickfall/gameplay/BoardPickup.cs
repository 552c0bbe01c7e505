using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Gameplay;

/// <summary>What the four pickups share: their cell, their placement and their reaction to balls entering their trigger area.</summary>
public abstract class BoardPickup : Component
{
    public int mRow;
    public int mColumn;

    public void Init(Transform parent, int row, int column)
    {
        Transform.SetParent(parent);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        mRow = row;
        mColumn = column;
        if (GameObject.RectTransform is { } rect) rect.AnchoredPosition = new Vector2(column * 100, row * 100);
    }

    protected abstract void OnBall(NewBall ball);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Layer != LayerManager.Instance?.LayerBall) return;
        if (other.GetComponent<NewBall>() is { } ball) OnBall(ball);
    }

    /// <summary>Clears the cell and removes the object (after the kind's break effect, if any).</summary>
    protected void Remove()
    {
        UIControl.gUIControl?.uiGame?.mBoard?.RemoveOtherItem(mRow, mColumn);
        Destroy(GameObject);
    }

    protected static T Make<T>(string path) where T : class => Engine.Current.Templates.Instantiate<T>(path);
}
