using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The one component of a level scene that runs the level. It begins the battle scope when it is
/// created and ends it when it is destroyed, so everything made in the battle (pools, registries,
/// subscriptions, the rule random source) lives exactly as long as the level.
/// </summary>
public sealed class BattleSceneController : Component
{
    private BattleSceneGameType _gameType;
    private BattleSceneGraphBuilder? _graphBuilder;

    public IBattleSceneEffectFactory? EffectsFactory { get; private set; }

    public IBattleSceneParticleFactory? ParticlesFactory { get; private set; }

    public IBattleSceneUnitFactory? UnitsFactory { get; private set; }

    public IBattleSceneAmmoFactory? AmmoFactory { get; private set; }

    public BattleSceneGameType GameType { get => _gameType; set => _gameType = value; }

    /// <summary>The level's navigation grid (scene data).</summary>
    public BattleSceneGraphBuilder? GraphBuilder { get => _graphBuilder; set => _graphBuilder = value; }

    /// <summary>The stage being played, when the level knows it.</summary>
    public Static.Stage? Stage { get; set; }

    /// <summary>The coins the level has dropped so far.</summary>
    public uint GoldDrop { get; private set; }

    /// <summary>Adds coins to the level's gold reward.</summary>
    public void AddGoldDrop(uint coins) => GoldDrop += coins;

    /// <summary>The battle this controller runs; null before its creation and after its destruction.</summary>
    public BattleScope? Battle { get; private set; }

    /// <summary>The player gives the run up from the pause window: the run is dropped and the game goes home.</summary>
    public void ExitGame()
    {
        if (!App.IsExist || App.Instance is not { } app)
            return;
        app.ClearGameData();
        app.MainScene(false);
    }

    protected override void Awake()
    {
        Battle = GameContext.Of(Runtime).BeginBattle(Runtime);
        BattleTemplates.Register(Runtime);
        // The order matters to nobody today but is the documented one: effects, particles, units, ammo.
        EffectsFactory = Battle.GetOrAdd<IBattleSceneEffectFactory>(() => new BattleSceneEffectFactory(this));
        ParticlesFactory = Battle.GetOrAdd<IBattleSceneParticleFactory>(() => new BattleSceneParticleFactory(this));
        UnitsFactory = Battle.GetOrAdd<IBattleSceneUnitFactory>(() => new BattleSceneUnitFactory(this));
        AmmoFactory = Battle.GetOrAdd<IBattleSceneAmmoFactory>(() => new BattleSceneAmmoFactory(this));
    }

    protected override void OnDestroy()
    {
        var context = GameContext.Of(Runtime);
        // A battle begun since by another scene is that scene's to end.
        if (ReferenceEquals(context.Battle, Battle))
            context.EndBattle();
        else
            Battle?.Dispose();
        Battle = null;
    }
}
