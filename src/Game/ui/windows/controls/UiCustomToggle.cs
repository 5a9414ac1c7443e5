using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A toggle that shows one object while on and another while off. The objects follow changes of the
/// value only; they are left as they are when the toggle becomes active.
/// </summary>
public class UiCustomToggle : Toggle
{
    /// <summary>Shown while on; may be null.</summary>
    public GameObject? Enable { get; private set; }

    /// <summary>Shown while off; may be null.</summary>
    public GameObject? Disable { get; private set; }

    public void SetEnable(GameObject? enable) => Enable = enable;

    public void SetDisable(GameObject? disable) => Disable = disable;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Removed first so a re-enable never listens twice.
        OnValueChanged.RemoveListener(ShowValue);
        OnValueChanged.AddListener(ShowValue);
    }

    protected override void OnDisable()
    {
        OnValueChanged.RemoveListener(ShowValue);
        base.OnDisable();
    }

    private void ShowValue(bool isOn)
    {
        if (IsAlive(Enable))
            Enable!.SetActive(isOn);
        if (IsAlive(Disable))
            Disable!.SetActive(!isOn);
    }
}
