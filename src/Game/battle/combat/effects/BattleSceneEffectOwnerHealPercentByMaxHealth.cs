/*
 * Runs start to finish inside OnInitialize: it moves to the owner, adds the health, shows the
 * number with a sound and removes itself.
 */
using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Heals its owner a share (<c>Health</c>) of its base health, truncated; then ends.</summary>
public class BattleSceneEffectOwnerHealPercentByMaxHealth : BattleSceneEffect
{
    private float _health;
    private string _healLoc = "";

    protected override void OnSetAttribute()
    {
        _health = FloatAttribute(AttributeType.Health);
        _healLoc = LocalizationHelper.GetLocale("heal");
    }

    protected override void OnInitialize()
    {
        if (Owner is { } owner)
        {
            Transform.Position = owner.Transform.Position;
            // The cast drops the fraction: base health 250 with a share of 0.25 gives 62.5, so 62
            // is added and shown.
            var amount = (int)(owner.GetStat(StatType.HealthBase) * _health);
            owner.AddStat(StatType.Health, amount);
            ShowText(owner.GameObject, _healLoc + amount.ToString(CultureInfo.InvariantCulture), Color.Green, 90f, 0f, true);
            PlaySound(SoundSet.Heal);
        }
        // Outside the owner check, so an effect without an owner ends too.
        Remove();
    }
}
