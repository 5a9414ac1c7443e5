namespace Duskwater.Ironvale;

/// <summary>
/// Pays gold on every critical hit of its owner: <c>Multiplier</c> × (stage number + 1) coins to the
/// level's drop and to the wallet. Binds to the owner's critical effect, or waits for one to arrive.
/// </summary>
public class BattleSceneEffectPlayerFortune : BattleSceneEffect
{
    // It pays on the critical strikes, which are struck in the pre-hit stage.
    public override WeaponStages ActsThrough => WeaponStages.PreHit;

    private float _multiplier;
    private BattleSceneEffectPlayerCritical? _criticalEffect;
    private Action? _execute;
    private Action<BattleSceneEffect>? _onAddEffect;
    private readonly SubscriptionScope _hooks = new();

    public BattleSceneEffectPlayerCritical? CriticalEffect => _criticalEffect;

    protected override void OnSetAttribute() => _multiplier = FloatAttribute(AttributeType.Multiplier);

    protected override void OnInitialize()
    {
        if (Owner is not { } owner)
            return;
        owner.AddEffect(this, true);
        if (IsDestroyed)
            return;
        if (owner.GetEffect(typeof(BattleSceneEffectPlayerCritical)) is BattleSceneEffectPlayerCritical critical)
        {
            Bind(critical);
            return;
        }
        owner.OnAddEffect += _onAddEffect ??= OnAddEffect;
        _hooks.Add(owner, this, static (o, e) => o.OnAddEffect -= e._onAddEffect);
    }

    private void OnAddEffect(BattleSceneEffect added)
    {
        if (Owner?.GetEffect(typeof(BattleSceneEffectPlayerCritical)) is not BattleSceneEffectPlayerCritical critical)
            return;
        StopWaiting();
        Bind(critical);
    }

    private void Bind(BattleSceneEffectPlayerCritical critical)
    {
        Unbind();
        _criticalEffect = critical;
        critical.OnExecute += _execute ??= Execute;
    }

    public override void Execute()
    {
        var stage = Controller?.Stage ?? Owner?.Controller?.Stage;
        var coins = (int)(_multiplier * ((stage?.Number ?? 0) + 1));
        if (coins <= 0)
            return;
        (Controller ?? Owner?.Controller)?.AddGoldDrop((uint)coins);
        GameContext.Of(Runtime).Player?.Wallet.Add(ProfilerWalletCurrencyType.Gold, coins);
    }

    protected override void OnRemove()
    {
        // A removed fortune pays no more: its binding goes with it.
        StopWaiting();
        Unbind();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }

    private void StopWaiting() => _hooks.Clear();

    private void Unbind()
    {
        if (_criticalEffect is not null)
            _criticalEffect.OnExecute -= _execute;
        _criticalEffect = null;
    }
}
