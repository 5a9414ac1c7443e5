using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A scene marker naming a unit id; it listens to the battle's start and has nothing to do there yet.</summary>
public sealed class UnitPreInitializer : Component
{
    public string UnitId = "";

    protected override void Start() => this.Subscribe<BattleSceneStartEvent>(_ => { });
}
