namespace Brickfall.Runtime;

/// <summary>
/// An on/off widget. Clicking flips <see cref="IsOn"/>; the checkmark graphic shows exactly while on, from the moment it
/// is attached, so the widget never draws a state it does not hold.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _checkmark;

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowState();
        }
    }

    public ValueChangedEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    public override void OnPointerClick()
    {
        if (Interactable && IsActiveAndEnabled) IsOn = !IsOn;
    }

    private void ShowState()
    {
        if (_checkmark is not null && _checkmark.IsAlive()) _checkmark.GameObject.SetActive(_isOn);
    }
}
