using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>
/// Routes the pointer to UI widgets once per frame, right after input is read. Only the topmost graphic under the pointer
/// (the last one drawn) is hit, so a dialog's background blocks the widgets beneath it. A press and release on the same
/// widget is a click; a drag that starts on a scroll view scrolls it instead, and so does the mouse wheel over it.
/// </summary>
public sealed class UiInput
{
    private const float DragThreshold = 12f;
    /// <summary>How far one notch of the mouse wheel scrolls, in screen pixels: about two lines of text.</summary>
    public const float WheelPixels = 64f;
    private Selectable? _pressed;
    private Selectable? _hovered;
    private ScrollRect? _scroll;
    private Vector2 _pressAt, _last;
    private bool _dragging;

    /// <summary>The topmost hit graphic this frame, or null.</summary>
    public Graphic? TopmostHit { get; private set; }
    /// <summary>Whether the pointer is over any graphic that takes hits.</summary>
    public bool PointerOverUi => TopmostHit is not null;

    internal void Process(Engine engine)
    {
        var input = engine.Input;
        var camera = Camera.Main;
        if (camera is null) return;
        TopmostHit = input.PointerInside ? FindTopmost(engine, camera, input.PointerPosition) : null;
        var target = TopmostHit is null ? null : SelectableOf(TopmostHit);

        if (input.PointerPressedThisFrame)
        {
            _pressed = target is { Interactable: true } ? target : null;
            _scroll = TopmostHit is null ? null : ScrollOf(TopmostHit);
            _pressAt = _last = input.PointerPosition;
            _dragging = false;
        }
        else if (input.PointerHeld && _scroll is not null)
        {
            if (!_dragging && Vector2.Distance(_pressAt, input.PointerPosition) > DragThreshold)
            {
                _dragging = true;
                _pressed?.SetState(SelectionState.Normal);
                _pressed = null;
            }
            if (_dragging) _scroll.ScrollBy(input.PointerPosition - _last);
            _last = input.PointerPosition;
        }

        if (input.PointerReleasedThisFrame)
        {
            var clicked = _pressed is not null && ReferenceEquals(_pressed, target) && _pressed.IsAlive();
            var button = _pressed;
            _pressed?.SetState(SelectionState.Normal);
            _pressed = null;
            _scroll = null;
            if (clicked) button!.OnPointerClick();
        }

        // Turning the wheel away from the user shows what lies above, as dragging the content down does.
        if (input.ScrollWheel != 0 && TopmostHit is not null && ScrollOf(TopmostHit) is { } wheeled)
            wheeled.ScrollBy(new Vector2(0, -input.ScrollWheel * WheelPixels));

        UpdateHover(input.PointerHeld ? _pressed : target, input.PointerHeld && _pressed is not null);
    }

    private void UpdateHover(Selectable? target, bool pressed)
    {
        if (_hovered is not null && !ReferenceEquals(_hovered, target) && _hovered.IsAlive()) _hovered.SetState(SelectionState.Normal);
        _hovered = target;
        if (target is not null && target.IsAlive()) target.SetState(pressed ? SelectionState.Pressed : SelectionState.Highlighted);
    }

    // Walks the scene in reverse draw order and stops at the first graphic under the point, so the widgets drawn on top
    // of a board of thousands of objects are found without visiting the board.
    private static Graphic? FindTopmost(Engine engine, Camera camera, Vector2 point)
    {
        var scenes = engine.SceneManager.LoadedScenes;
        for (var s = scenes.Count - 1; s >= 0; s--)
        {
            var roots = scenes[s].Roots;
            for (var r = roots.Count - 1; r >= 0; r--)
                if (TopmostIn(roots[r], camera, point) is { } hit) return hit;
        }
        return null;
    }

    /// <summary>The last-drawn graphic under the point in this object's subtree: children after the object, later ones after earlier.</summary>
    private static Graphic? TopmostIn(GameObject go, Camera camera, Vector2 point)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return null;
        }
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (TopmostIn(children[i].GameObject, camera, point) is { } hit) return hit;
        if (go.RectTransform is null) return null;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { RaycastTarget: true, Enabled: true } g && g.ContainsScreenPoint(point, camera)) return g;
        return null;
    }

    private static Selectable? SelectableOf(Graphic g)
    {
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Selectable>() is { Enabled: true } s) return s;
            if (t.GameObject.GetComponent<ScrollRect>() is not null) return null;
        }
        return null;
    }

    private static ScrollRect? ScrollOf(Graphic g)
    {
        for (var t = g.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollRect>() is { } s) return s;
        return null;
    }
}
