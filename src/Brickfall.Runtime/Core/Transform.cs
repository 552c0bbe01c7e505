using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>Position, z-rotation (degrees) and scale of a game object, relative to its parent. The order of children is the draw order.</summary>
/// <remarks>
/// World values are cached. Changing a local value, a rect's layout or the parent marks the transform and its whole
/// subtree stale; the next read recomputes up the chain only as far as the first fresh ancestor. A fresh transform always
/// has a fresh parent, so marking can stop at the first transform that is already stale.
/// </remarks>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    private bool _worldFresh;
    private int _changeStamp;
    private Vector3 _worldPosition;
    private float _worldRotation;
    private Vector3 _lossyScale;
    private float _worldSin;
    private float _worldCos = 1f;

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>The same list, for the engine's hot walks (no interface call per element).</summary>
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkStale();
        }
    }

    /// <summary>Rotation about z in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkStale();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkStale();
        }
    }

    public float Rotation
    {
        get
        {
            if (!_worldFresh) Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    public Vector3 LossyScale
    {
        get
        {
            if (!_worldFresh) Refresh();
            return _lossyScale;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (!_worldFresh) Refresh();
            return _worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Turns a point of this transform's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        if (!_worldFresh) Refresh();
        var s = _lossyScale;
        var scaled = new Vector2(local.X * s.X, local.Y * s.Y);
        var rotated = _worldRotation == 0 ? scaled : Rotate(scaled, _worldSin, _worldCos);
        var p = _worldPosition;
        return new Vector3(p.X + rotated.X, p.Y + rotated.Y, p.Z + local.Z * s.Z);
    }

    /// <summary>Turns a world point into this transform's local space. Axes with zero scale map to 0.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!_worldFresh) Refresh();
        var p = _worldPosition;
        var s = _lossyScale;
        var offset = new Vector2(world.X - p.X, world.Y - p.Y);
        // Rotating by minus the angle: sin(-a) = -sin(a), cos(-a) = cos(a).
        var r = _worldRotation == 0 ? offset : Rotate(offset, -_worldSin, _worldCos);
        return new Vector3(Div(r.X, s.X), Div(r.Y, s.Y), Div(world.Z - p.Z, s.Z));
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private static Vector2 Rotate(Vector2 v, float sin, float cos) =>
        new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);

    private void Refresh()
    {
        var parent = Parent;
        var local = LocalPosition;
        if (parent is null)
        {
            _worldPosition = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _worldPosition = parent.TransformPoint(local);
            _worldRotation = parent.Rotation + _localRotation;
            _lossyScale = parent.LossyScale * _localScale;
        }

        if (_worldRotation == 0)
        {
            _worldSin = 0;
            _worldCos = 1;
        }
        else
        {
            (_worldSin, _worldCos) = GameMath.SinCos(_worldRotation * (MathF.PI / 180f));
        }

        _worldFresh = true;
    }

    /// <summary>Marks this transform's cached values, and those of its subtree, as out of date.</summary>
    protected void MarkStale()
    {
        if (!IsFresh) return;
        ForgetCachedValues();
        for (var i = 0; i < _children.Count; i++) _children[i].MarkStale();
    }

    /// <summary>True while any value cached from the parent chain is still valid.</summary>
    private protected virtual bool IsFresh => _worldFresh;

    private protected virtual void ForgetCachedValues()
    {
        _worldFresh = false;
        _changeStamp++;
    }

    /// <summary>
    /// Changes each time the cached world values are dropped: while it stays the same, position, rotation and scale are
    /// those read when it was last looked at (readers that keep what they computed from them compare it).
    /// </summary>
    internal int ChangeStamp => _changeStamp;

    /// <summary>Re-parents, keeping the local values (the object jumps with its new parent).</summary>
    public void SetParent(Transform? parent) => SetParent(parent, worldPositionStays: false);

    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == this) throw new InvalidOperationException("A transform cannot be its own parent.");
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        var world = Position;
        var wasActive = GameObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.HierarchyChanged();
        MarkStaleForced();
        GameObject.OnParentChanged(wasActive);
        if (worldPositionStays) Position = world;
    }

    /// <summary>Moves this transform to the last place among its siblings, so it is drawn above them.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null) { GameObject.Scene?.MoveRootToLast(GameObject); return; }
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        GameObject.HierarchyChanged();
        MarkStaleForced();
    }

    // After a parent change the subtree may hold values cached from the old chain even where this node is stale.
    private void MarkStaleForced()
    {
        ForgetCachedValues();
        for (var i = 0; i < _children.Count; i++) _children[i].MarkStale();
    }
}
