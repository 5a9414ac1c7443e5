namespace Duskwater.Ironvale;

/// <summary>The body of the flying drone pets: a flier that fights on the player's side.</summary>
public class BattleSceneUnitFlyPet : BattleSceneUnitFly
{
}
