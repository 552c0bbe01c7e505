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
    private readonly List<Graphic> _hits = new();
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

    private Graphic? FindTopmost(Engine engine, Camera camera, Vector2 point)
    {
        _hits.Clear();
        var scenes = engine.SceneManager.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
            foreach (var root in scenes[s].Roots)
                Collect(root);
        for (var i = _hits.Count - 1; i >= 0; i--)
            if (_hits[i].ContainsScreenPoint(point, camera)) return _hits[i];
        return null;
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return;
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { RaycastTarget: true, Enabled: true } g && go.RectTransform is not null) _hits.Add(g);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject);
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
