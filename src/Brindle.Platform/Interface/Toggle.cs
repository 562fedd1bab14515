namespace Brindle.Platform.Interface;

/// <summary>An on/off switch: a click flips it; the checkmark shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    /// <summary>Fires on every change, also when code sets <see cref="IsOn"/>.</summary>
    public event Action<bool>? ValueChanged;

    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            ShowCheckmark();
            ValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowCheckmark();
    }

    internal override void Click(in PointerData pointer) => IsOn = !IsOn;

    protected override void Start() => ShowCheckmark();

    private void ShowCheckmark()
    {
        if (Checkmark is not null)
        {
            Checkmark.Enabled = isOn;
        }
    }
}
