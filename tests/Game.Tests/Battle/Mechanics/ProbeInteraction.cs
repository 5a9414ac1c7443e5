/*
 * Counts calls of the two activation hooks by overriding them, so a test can read how often the
 * base class ran each.
 */
namespace Duskwater.Ironvale.Tests.Battle.Mechanics;

/// <summary>An interaction object that counts its hooks.</summary>
internal sealed class ProbeInteraction : BattleSceneInteractionObject
{
    public int Activations { get; private set; }

    public int Deactivations { get; private set; }

    protected override void OnActivate() => Activations++;

    protected override void OnDeactivate() => Deactivations++;
}
