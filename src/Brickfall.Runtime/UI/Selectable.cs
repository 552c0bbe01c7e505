using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>What the pointer is doing to a widget.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Base of the widgets the pointer can press. It tints its target graphic and shrinks a little while pressed.</summary>
public abstract class Selectable : Component
{
    private static readonly Color HighlightTint = new(0.9f, 0.9f, 0.9f);
    private static readonly Color PressTint = new(0.75f, 0.75f, 0.75f);
    private static readonly Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.6f);
    private const float PressedScale = 0.95f;

    private Vector3? _restScale;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic that is hit and tinted; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public SelectionState State { get; private set; }

    internal Graphic? HitGraphic => TargetGraphic ?? GetComponent<Graphic>();

    /// <summary>The pointer pressed and released on this widget.</summary>
    public abstract void OnPointerClick();

    internal void SetState(SelectionState state)
    {
        if (!Interactable) state = SelectionState.Disabled;
        if (state == State) return;
        var was = State;
        State = state;
        if (HitGraphic is { } g)
            g.Tint = state switch
            {
                SelectionState.Highlighted => HighlightTint,
                SelectionState.Pressed => PressTint,
                SelectionState.Disabled => DisabledTint,
                _ => Color.White,
            };
        if (state == SelectionState.Pressed)
        {
            _restScale = Transform.LocalScale;
            Transform.LocalScale = _restScale.Value * PressedScale;
        }
        else if (was == SelectionState.Pressed && _restScale is { } rest)
        {
            Transform.LocalScale = rest;
            _restScale = null;
        }
    }

    protected internal override void OnDisable() => SetState(SelectionState.Normal);
}
