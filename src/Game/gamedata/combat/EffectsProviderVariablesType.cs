namespace Duskwater.Ironvale;

/// <summary>Columns of the Effects sheet; AbilityId is the game's own extra column.</summary>
public enum EffectsProviderVariablesType
{
    Id = 0,
    Type = 1,
    EffectMoveType = 2,
    EffectAppearPlace = 3,
    EffectMovePlace = 4,
    EffectDestroyType = 5,
    EffectExecuteType = 6,
    Attributes = 7,
    Stats = 8,
    AbilityId = 9,
}
