namespace Fendrel.Engine;

/// <summary>An on/off switch: each press flips <see cref="isOn"/>; <see cref="graphic"/> (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    [SerializeField] private bool _isOn = true;
    public Graphic? graphic;
    [NonSerialized] public WidgetEvent<bool> onValueChanged = new();

    /// <summary>Setting a new value tells <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowGraphic();
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    internal override void Click() => isOn = !isOn;

    private void ShowGraphic()
    {
        if (graphic is not null && !graphic.isDestroyed) graphic.enabled = _isOn;
    }
}
