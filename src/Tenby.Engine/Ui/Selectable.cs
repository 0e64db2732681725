namespace Tenby.Engine;

/// <summary>A widget the player can use; it ignores the pointer while it or a canvas group above is not interactable.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>True between a press on this widget and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The graphic that shows this widget (the button's face).</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool IsInteractable() => Interactable && CanvasGroup.IsInteractable(Transform);

    protected bool CanUse => IsActiveAndEnabled && IsInteractable();

    public void OnPointerDown(PointerEventData e) => IsPressed = CanUse;
    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    protected internal override void OnDisable() => IsPressed = false;
}

/// <summary>Raises <see cref="OnClick"/> when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!CanUse) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off switch that flips when clicked; its <see cref="Graphic"/> shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set { _graphic = value; ShowState(); }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowState();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!CanUse) return;
        IsOn = !IsOn;
    }

    private void ShowState()
    {
        if (Component.IsAlive(_graphic)) _graphic!.Enabled = _isOn;
    }
}
