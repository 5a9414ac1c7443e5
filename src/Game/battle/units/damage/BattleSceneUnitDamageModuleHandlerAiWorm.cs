namespace Duskwater.Ironvale;

/// <summary>The worm's handler: the enemy handler without the unit-owner guard; its particles come from the module owner's battle.</summary>
public class BattleSceneUnitDamageModuleHandlerAiWorm : BattleSceneUnitDamageModuleHandlerAi
{
    protected override bool NeedsUnitOwner => false;

    protected override IBattleSceneParticleFactory? ParticleFactory =>
        Owner?.Controller?.ParticlesFactory;
}
