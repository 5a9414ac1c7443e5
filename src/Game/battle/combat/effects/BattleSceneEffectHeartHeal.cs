/*
 * Does its whole work in OnInitialize, with the share and the word read at the object's first
 * start, and ends at once, with or without an owner.
 */
using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A heart picked up: heals (<c>Health</c> + the owner's HeartHealingPercent) of its maximum health plus HeartHealing, rounded; then ends.</summary>
public class BattleSceneEffectHeartHeal : BattleSceneEffect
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
            // Rounded once, after the flat part is added: (0.25 + 0.25) × 75 + 5 is 42.5, which
            // goes to the even 42.
            var amount = (int)MathF.Round((_health + owner.GetStat(StatType.HeartHealingPercent)) * owner.GetStat(StatType.HealthMax)
                + owner.GetStat(StatType.HeartHealing), MidpointRounding.ToEven);
            owner.AddStat(StatType.Health, amount);
            ShowText(owner.GameObject, _healLoc + " " + amount.ToString(CultureInfo.InvariantCulture), Color.Green, 90f, 0f, true);
            PlaySound(SoundSet.Heal);
        }
        Remove();
    }
}
