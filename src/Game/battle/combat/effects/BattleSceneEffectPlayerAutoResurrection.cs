/*
 * Hooks its owner's pre-death event and answers it with health, following the owner's position
 * meanwhile. The hook lasts until UnSubscribe, which OnRemove calls.
 */
namespace Duskwater.Ironvale;

/// <summary>Refills its owner's health before every death, which cancels the death; it stops saving once removed.</summary>
public class BattleSceneEffectPlayerAutoResurrection : BattleSceneEffect
{
    private Action? _onPreDeath;
    private readonly SubscriptionScope _hooks = new();

    protected override void Subscribe()
    {
        if (Owner is not { } owner)
            return;
        owner.OnPreDeathEvent += _onPreDeath ??= OnPreDeath;
        // The owner is handed over with the undo step, so the hook comes off the unit it was put
        // on.
        _hooks.Add(owner, this, static (o, e) => o.OnPreDeathEvent -= e._onPreDeath);
    }

    protected override void UnSubscribe()
    {
        _hooks.Clear();
    }

    protected override void OnInitialize() => Owner?.AddEffect(this, true);

    private void OnPreDeath()
    {
        // Adds the whole maximum, not just the missing part.
        if (Owner is { } owner)
            owner.AddStat(StatType.Health, owner.MaxHealth);
    }

    protected override void Update()
    {
        if (!IsDestroyed && Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.Position;
    }

    protected override void OnRemove()
    {
        // Done before the owner check, so the hook is dropped even when the owner is no longer
        // alive.
        UnSubscribe();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
