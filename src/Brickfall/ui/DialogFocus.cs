using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>
/// Keyboard and gamepad use of the dialogs: Tab, the arrows or the d-pad move a visible focus over the buttons and
/// switches of the top dialog (top to bottom, left to right; Shift+Tab back), Enter or the pad's A presses the focused
/// one as a tap would. The focus shows from the first such key on (and then lands on the first widget of each dialog
/// that comes up) and goes when the pointer is pressed. The game screen is left out: there the keys and the pad play
/// (see the player controller).
/// </summary>
public sealed class DialogFocus : Component
{
    /// <summary>Set in the scene: the frame drawn round the focused widget, a child of the canvas.</summary>
    public RectTransform? mFrame;
    /// <summary>How far the frame stands out round the widget, in canvas units.</summary>
    public float mMargin = 8f;

    private const float RowTolerance = 10f;

    private readonly List<Selectable> _found = new();
    private readonly List<Selectable> _order = new();
    private UIDialog? _dialog;
    private Selectable? _focused;
    /// <summary>The player moved or pressed with the keys since the pointer was last pressed.</summary>
    private bool _byKeys;

    /// <summary>The widget that has the focus, or null when none is shown.</summary>
    public Selectable? Focused => _focused;

    protected override void Awake() => mFrame?.GameObject.SetActive(false);

    protected override void Update() => Tick();

    /// <summary>One frame's keys: move, press, or hide the focus; follows the focused widget.</summary>
    public void Tick()
    {
        if (Input.GetPointerDown())
        {
            _byKeys = false;
            Clear();
        }
        var dialog = UIControl.gUIControl?.mCurrentTopDialog;
        var changed = dialog != _dialog;
        if (changed) Clear();
        if (dialog is null || dialog is UIGame || !dialog.IsAlive() || Engine.Current.IsGameHeld) return;

        var step = Step();
        // A dialog that comes up while the player uses the keys has its first widget focused at once.
        if (step == 0 && changed && _byKeys) step = 1;
        if (step != 0) _byKeys = true;
        if (step != 0)
        {
            _dialog = dialog;
            Move(dialog, step);
        }
        else if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.PadA)) && _focused is { } pressed)
        {
            _byKeys = true;
            if (IsUsable(pressed)) pressed.OnPointerClick();
        }
        if (_focused is not null && !IsUsable(_focused)) Clear();
        Follow();
    }

    private static int Step()
    {
        if (Input.GetKeyDown(Key.Tab) || Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Right)
            || Input.GetKeyDown(Key.PadDown) || Input.GetKeyDown(Key.PadRight)) return 1;
        if (Input.GetKeyDown(Key.BackTab) || Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Left)
            || Input.GetKeyDown(Key.PadUp) || Input.GetKeyDown(Key.PadLeft)) return -1;
        return 0;
    }

    /// <summary>Moves the focus <paramref name="step"/> places along the dialog's widgets, round from the last to the first.</summary>
    private void Move(UIDialog dialog, int step)
    {
        Collect(dialog);
        if (_order.Count == 0)
        {
            Clear();
            return;
        }
        var at = _focused is null ? -1 : _order.IndexOf(_focused);
        var next = at < 0 ? (step > 0 ? 0 : _order.Count - 1) : ((at + step) % _order.Count + _order.Count) % _order.Count;
        _focused = _order[next];
        if (mFrame is not null)
        {
            mFrame.GameObject.SetActive(true);
            mFrame.SetAsLastSibling();
        }
    }

    // Made on a key press only, so the frames between presses allocate nothing.
    private void Collect(UIDialog dialog)
    {
        dialog.GameObject.GetComponentsInChildren(_found);
        _order.Clear();
        foreach (var s in _found)
            if (IsUsable(s)) _order.Add(s);
        var frame = dialog.Transform;
        _order.Sort((a, b) =>
        {
            var pa = frame.InverseTransformPoint(a.Transform.Position);
            var pb = frame.InverseTransformPoint(b.Transform.Position);
            // Widgets whose centres lie within a few canvas units of height are one row, read left to right.
            if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    private static bool IsUsable(Selectable s) =>
        s.IsAlive() && s.IsActiveAndEnabled && s.Interactable && s.Transform.LossyScale.X > 1e-6f;

    private void Clear()
    {
        _focused = null;
        _dialog = null;
        mFrame?.GameObject.SetActive(false);
    }

    /// <summary>Keeps the frame round the focused widget, which may be moving with its dialog's animation.</summary>
    private void Follow()
    {
        if (_focused?.Transform is not RectTransform target || mFrame?.Transform.Parent is not { } canvas) return;
        var (min, max) = target.LocalRect;
        var a = canvas.InverseTransformPoint(target.TransformPoint(new Vector3(min, 0)));
        var b = canvas.InverseTransformPoint(target.TransformPoint(new Vector3(max, 0)));
        var lo = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)) - new Vector2(mMargin);
        var hi = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)) + new Vector2(mMargin);
        mFrame.AnchoredPosition = (lo + hi) / 2;
        mFrame.SizeDelta = hi - lo;
    }
}
