using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Tints the unit on every hit that does damage and fades it back 0.2 s of game time after the last
/// one, so a stream of hits keeps the unit lit. The tint multiplies each body part's own colour, so
/// the over-bright red of <see cref="TakeDamage"/> turns every part a glowing red.
/// </summary>
public class BattleSceneUnitDamageRecolorer : BattleSceneUnitModule
{
    public const float FadeSeconds = 0.2f;

    private readonly List<(Material Material, Color Resting)> _materials = [];
    private BattleSceneUnitDamageModuleHandler? _moduleDamageHandler;
    private Action<int>? _onTakeDamage;
    private readonly SubscriptionScope _hooks = new();
    // Game time at which the tint fades; a deadline rather than a delayed call, so hits allocate nothing.
    private double _fadeAt = double.NaN;

    // Between flashes there is nothing to do: it rests out of the frame's passes until the next one.
    public BattleSceneUnitDamageRecolorer() => IsResting = true;

    private double FadeAt
    {
        set
        {
            _fadeAt = value;
            IsResting = double.IsNaN(value);
        }
    }

    /// <summary>The flash colour; far above 1 per channel, an over-bright red.</summary>
    public Color TakeDamage = new(255f, 0f, 0f, 255f);

    /// <summary>The resting colour.</summary>
    public Color Normal = Color.White;

    /// <summary>The tint now on the unit.</summary>
    public Color Current { get; private set; } = Color.White;

    /// <summary>Cancels a pending fade and puts <see cref="Normal"/> back at once.</summary>
    public void ForceFade()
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

    protected override void OnSetOwner()
    {
        _moduleDamageHandler = Owner?.GetModule<BattleSceneUnitDamageModuleHandler>(false, false);
        _materials.Clear();
        if (Owner is not BattleSceneUnit unit)
            return;
        var seen = new HashSet<Material>();
        foreach (var part in unit.PartsList)
            foreach (var renderer in part.Renderers)
                if (seen.Add(renderer.Material))
                    _materials.Add((renderer.Material, renderer.Material.Color));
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

    protected override void OnClear()
    {
        FadeAt = double.NaN;
        SetColor(Color.White);
    }

    private void OnTakeDamage(int damage)
    {
        if (damage <= 0)
            return;
        SetColor(TakeDamage);
        FadeAt = Runtime.Clock.Time + FadeSeconds;
    }

    private void SetColor(Color color)
    {
        Current = color;
        foreach (var (material, resting) in _materials)
            material.Color = resting * color;
    }
}
