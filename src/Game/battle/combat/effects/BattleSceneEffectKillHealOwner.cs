/*
 * Heals and ends within OnInitialize, with the share and the word read at the object's first
 * start; without an owner it only ends.
 */
using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Heals its owner a share (<c>Health</c>) of its maximum health, truncated; then ends.</summary>
public class BattleSceneEffectKillHealOwner : BattleSceneEffect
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
            // The cast drops the fraction: 0.25 of 75 is 18.75, so 18 is healed.
            var amount = (int)(owner.GetStat(StatType.HealthMax) * _health);
            owner.AddStat(StatType.Health, amount);
            ShowText(owner.GameObject, _healLoc + " " + amount.ToString(CultureInfo.InvariantCulture), Color.Green, 90f, 0f, true);
            PlaySound(SoundSet.Heal);
            // Set before Remove, so listeners of OnDestroyEvent find the object at its owner.
            Transform.Position = owner.Position;
        }
        Remove();
    }
}
