namespace Brickfall.Runtime;

/// <summary>A pressable widget with a click event. A subclass may replace <see cref="OnPointerClick"/> and call the base one.</summary>
public class Button : Selectable
{
    public ClickEvent OnClick { get; } = new();

    public override void OnPointerClick()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
