using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A one-time extra heart: heals a share (<c>ExtraHealth</c>) of the maximum health and marks the ability used up for the run.</summary>
public class BattleSceneEffectPlayerSecondHeart : BattleSceneEffect
{
    public const string AbilityId = "ability_unit_player_second_heart";

    private float _healthAdd;

    protected override void OnSetAttribute() => _healthAdd = FloatAttribute(AttributeType.ExtraHealth);

    protected override void OnInitialize()
    {
        if (Owner is { } owner)
        {
            owner.AddStat(StatType.Health, (int)(_healthAdd * owner.MaxHealth));
            ShowText(owner.GameObject, LocalizationHelper.GetLocale("second_heart"), Color.Red, 90f, 0f, true);
            if (owner is BattleSceneUnitPlayer && Dto.GameData.Get() is { } run)
            {
                run.SetAbilityEnd(AbilityId);
                run.Save();
            }
        }
        Remove();
    }

    public override bool Refresh() => true;
}
