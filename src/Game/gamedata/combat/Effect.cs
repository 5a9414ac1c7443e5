namespace Duskwater.Ironvale.Static;

/// <summary>An effect row: a projectile, an area or a buff, with its parameters and stat modifiers.</summary>
public sealed class Effect
{
    public string Id = "";

    /// <summary>The ability the effect belongs to; the battle reads it.</summary>
    public string AbilityId = "";

    public EffectType Type;
    public EffectExecuteType UseType;
    public ObjectMoveType MoveType;
    public EffectAppearPlaceType MovePlaceType;
    public EffectAppearPlaceType AppearPlaceType;
    public EffectDestroyType DestroyType;
    public List<Attribute> Attributes = [];
    public List<Stat> Stats = [];
}
