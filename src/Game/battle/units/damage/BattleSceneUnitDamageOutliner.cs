using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Drives the unit's outline: on or off by the outline setting, and a short grey flash of it on each
/// damage notice, back to <see cref="Normal"/> 0.05 s of game time later.
/// </summary>
public class BattleSceneUnitDamageOutliner : BattleSceneUnitModule
{
    public const float FadeSeconds = 0.05f;

    private BattleSceneUnitDamageModuleHandler? _moduleDamageHandler;
    private BattleSceneUnit? _ownerUnit;
    private bool _isEnable = true;
    private Action<int>? _onTakeDamage;
    private readonly SubscriptionScope _hooks = new();
    private double _fadeAt = double.NaN;

    // Between flashes there is nothing to do: it rests out of the frame's passes until the next one.
    public BattleSceneUnitDamageOutliner() => IsResting = true;

    private double FadeAt
    {
        set
        {
            _fadeAt = value;
            IsResting = double.IsNaN(value);
        }
    }

    public Color TakeDamage = new(140f, 140f, 140f, 255f);

    public Color Normal = Color.Black;

    public bool IsEnable => _isEnable;

    /// <summary>Switches the unit's outline on or off; the developer panel calls it after changing the outline setting.</summary>
    public void UpdateState(bool isEnable)
    {
        _isEnable = isEnable;
        if (Outline() is { } outline)
            outline.Enabled = isEnable;
    }

    protected override void OnSetOwner()
    {
        _ownerUnit = Owner as BattleSceneUnit;
        _moduleDamageHandler = Owner?.GetModule<BattleSceneUnitDamageModuleHandler>(false, false);
    }

    protected override void Subscribe()
    {
        if (_moduleDamageHandler is null)
            return;
        _onTakeDamage ??= OnTakeDamage;
        _moduleDamageHandler.OnTakeDamage += _onTakeDamage;
        _hooks.Add(_moduleDamageHandler, this, static (h, m) => h.OnTakeDamage -= m._onTakeDamage);
    }

    protected override void UnSubscribe() => _hooks.Clear();

    protected override void OnInitialize()
    {
        UpdateState(SettingsProvider.Instance.ItemList.FirstOrDefault()?.OutlineOn ?? true);
        SetColor(Normal);
    }

    protected override void OnClear()
    {
        FadeAt = double.NaN;
        SetColor(Normal);
    }

    protected override void Update()
    {
        if (double.IsNaN(_fadeAt) || Runtime.Clock.Time < _fadeAt)
            return;
        FadeAt = double.NaN;
        SetColor(Normal);
    }

    // The flash shows while the outline is on; switched off, there is nothing to see.
    private void OnTakeDamage(int damage)
    {
        _ = damage;
        if (!_isEnable)
            return;
        SetColor(TakeDamage);
        FadeAt = Runtime.Clock.Time + FadeSeconds;
    }

    private void SetColor(Color color)
    {
        if (Outline() is { } outline)
            outline.Color = color;
    }

    private MeshOutline? Outline() => _ownerUnit?.Outline is { } outline && IsAlive(outline) ? outline : null;
}
