using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The root of the "Providers" template: one child object per provider, each reference fixed when
/// the template is built. Holds the import order shared by the start-up load and the refresh.
/// </summary>
public sealed class ProviderController : Component
{
    public const string TemplatePath = "Providers";

    /// <summary>The colour, sprite and template references of the windows and the battle; the static data only holds them.</summary>
    public DataReferences Data => DataReferences.Of(Runtime);

    /// <summary>
    /// Every provider, once, in the fixed refresh order (a provider with several sheets reads them in its
    /// own order): the template builds a child per entry in this order and the imports run in it.
    /// </summary>
    /// <remarks>
    /// Spelt out per provider rather than made by a generic helper: a helper instantiated for thirty
    /// types loads thirty sets of closure and delegate types at every start.
    /// </remarks>
    private static readonly ProviderEntry[] _table =
    [
        new(typeof(StageProvider), static o => o.AddComponent<StageProvider>(), static (p, s) => ((StageProvider)p).Import(s)),
        new(typeof(StageLevelProvider), static o => o.AddComponent<StageLevelProvider>(), static (p, s) => ((StageLevelProvider)p).Import(s)),
        new(typeof(FieldObjectProvider), static o => o.AddComponent<FieldObjectProvider>(), static (p, s) => ((FieldObjectProvider)p).Import(s)),
        new(typeof(UnitProvider), static o => o.AddComponent<UnitProvider>(), static (p, s) => ((UnitProvider)p).Import(s)),
        new(typeof(SettingsProvider), static o => o.AddComponent<SettingsProvider>(), static (p, s) => ((SettingsProvider)p).Import(s)),
        new(typeof(WeaponProvider), static o => o.AddComponent<WeaponProvider>(), static (p, s) => ((WeaponProvider)p).Import(s)),
        new(typeof(EffectProvider), static o => o.AddComponent<EffectProvider>(), static (p, s) => ((EffectProvider)p).Import(s)),
        new(typeof(AbilityProvider), static o => o.AddComponent<AbilityProvider>(), static (p, s) => ((AbilityProvider)p).Import(s)),
        new(typeof(TalentsProvider), static o => o.AddComponent<TalentsProvider>(), static (p, s) => ((TalentsProvider)p).Import(s)),
        new(typeof(AiProvider), static o => o.AddComponent<AiProvider>(), static (p, s) => ((AiProvider)p).Import(s)),
        new(typeof(ItemImprovementProvider), static o => o.AddComponent<ItemImprovementProvider>(), static (p, s) => ((ItemImprovementProvider)p).Import(s)),
        new(typeof(ArmorProvider), static o => o.AddComponent<ArmorProvider>(), static (p, s) => ((ArmorProvider)p).Import(s)),
        new(typeof(ImplantProvider), static o => o.AddComponent<ImplantProvider>(), static (p, s) => ((ImplantProvider)p).Import(s)),
        new(typeof(CardProvider), static o => o.AddComponent<CardProvider>(), static (p, s) => ((CardProvider)p).Import(s)),
        new(typeof(ExperienceProvider), static o => o.AddComponent<ExperienceProvider>(), static (p, s) => ((ExperienceProvider)p).Import(s)),
        new(typeof(StageLevelExperienceProvider), static o => o.AddComponent<StageLevelExperienceProvider>(), static (p, s) => ((StageLevelExperienceProvider)p).Import(s)),
        new(typeof(StatProvider), static o => o.AddComponent<StatProvider>(), static (p, s) => ((StatProvider)p).Import(s)),
        new(typeof(PetProvider), static o => o.AddComponent<PetProvider>(), static (p, s) => ((PetProvider)p).Import(s)),
        new(typeof(FortuneProvider), static o => o.AddComponent<FortuneProvider>(), static (p, s) => ((FortuneProvider)p).Import(s)),
        new(typeof(DropProvider), static o => o.AddComponent<DropProvider>(), static (p, s) => ((DropProvider)p).Import(s)),
        new(typeof(ChestProvider), static o => o.AddComponent<ChestProvider>(), static (p, s) => ((ChestProvider)p).Import(s)),
        new(typeof(DailyRewardProvider), static o => o.AddComponent<DailyRewardProvider>(), static (p, s) => ((DailyRewardProvider)p).Import(s)),
        new(typeof(RewardProgressProvider), static o => o.AddComponent<RewardProgressProvider>(), static (p, s) => ((RewardProgressProvider)p).Import(s)),
        new(typeof(ShopPackProvider), static o => o.AddComponent<ShopPackProvider>(), static (p, s) => ((ShopPackProvider)p).Import(s)),
        new(typeof(LocalizationProvider), static o => o.AddComponent<LocalizationProvider>(), static (p, s) => ((LocalizationProvider)p).Import(s)),
        new(typeof(RewardLevelUpProvider), static o => o.AddComponent<RewardLevelUpProvider>(), static (p, s) => ((RewardLevelUpProvider)p).Import(s)),
        new(typeof(PlayerStatisticProvider), static o => o.AddComponent<PlayerStatisticProvider>(), static (p, s) => ((PlayerStatisticProvider)p).Import(s)),
        new(typeof(StageLevelCheckpointProvider), static o => o.AddComponent<StageLevelCheckpointProvider>(), static (p, s) => ((StageLevelCheckpointProvider)p).Import(s)),
        new(typeof(BoosterProvider), static o => o.AddComponent<BoosterProvider>(), static (p, s) => ((BoosterProvider)p).Import(s)),
        new(typeof(GameEndExtraLootProvider), static o => o.AddComponent<GameEndExtraLootProvider>(), static (p, s) => ((GameEndExtraLootProvider)p).Import(s)),
    ];

    private Component[] _providers = [];

    // Named accessors over the table, for the callers that know which provider they need.
    public StageProvider StageProvider => Get<StageProvider>();

    public StageLevelProvider StageLevelProvider => Get<StageLevelProvider>();

    public FieldObjectProvider FieldObjectProvider => Get<FieldObjectProvider>();

    public EffectProvider EffectProvider => Get<EffectProvider>();

    public UnitProvider UnitProvider => Get<UnitProvider>();

    public SettingsProvider SettingsProvider => Get<SettingsProvider>();

    public WeaponProvider WeaponProvider => Get<WeaponProvider>();

    public AbilityProvider AbilityProvider => Get<AbilityProvider>();

    public TalentsProvider TalentsProvider => Get<TalentsProvider>();

    public AiProvider AiProvider => Get<AiProvider>();

    public ItemImprovementProvider ItemImprovementProvider => Get<ItemImprovementProvider>();

    public ArmorProvider ArmorProvider => Get<ArmorProvider>();

    public ImplantProvider ImplantProvider => Get<ImplantProvider>();

    public CardProvider CardProvider => Get<CardProvider>();

    public ExperienceProvider ExperienceProvider => Get<ExperienceProvider>();

    public StageLevelExperienceProvider StageLevelExperienceProvider => Get<StageLevelExperienceProvider>();

    public StatProvider StatProvider => Get<StatProvider>();

    public PetProvider PetProvider => Get<PetProvider>();

    public FortuneProvider FortuneProvider => Get<FortuneProvider>();

    public DropProvider DropProvider => Get<DropProvider>();

    public ChestProvider ChestProvider => Get<ChestProvider>();

    public RewardProgressProvider RewardProgressProvider => Get<RewardProgressProvider>();

    public RewardLevelUpProvider RewardLevelUpProvider => Get<RewardLevelUpProvider>();

    public ShopPackProvider ShopPackProvider => Get<ShopPackProvider>();

    public LocalizationProvider LocalizationProvider => Get<LocalizationProvider>();

    public PlayerStatisticProvider PlayerStatisticProvider => Get<PlayerStatisticProvider>();

    public DailyRewardProvider DailyRewardProvider => Get<DailyRewardProvider>();

    public StageLevelCheckpointProvider StageLevelCheckpointProvider => Get<StageLevelCheckpointProvider>();

    public BoosterProvider BoosterProvider => Get<BoosterProvider>();

    public GameEndExtraLootProvider GameEndExtraLootProvider => Get<GameEndExtraLootProvider>();

    /// <summary>The provider of type <typeparamref name="T"/>; only the table's types have one.</summary>
    public T Get<T>() where T : Component => (T)_providers[Slot<T>.Index];

    /// <summary>
    /// Refreshes every table from the chosen data base, in the fixed order. The first failure stops
    /// it: the tables imported before it keep their new rows, that table and the later ones their old.
    /// </summary>
    public void UpdateAllData(Action<string>? onCompleted, Action<string>? onError)
    {
        Log.Info("Update Data");
        try
        {
            Import(GDocService.Source);
            onCompleted?.Invoke("Update data completed");
        }
        catch (Exception ex)
        {
            onError?.Invoke("Error on update data \n " + ex.Message);
            Log.Error(ex.ToString());
        }
    }

    /// <summary>Runs every sheet import, in the fixed order, from one source. The first failure propagates.</summary>
    public void Import(IBalanceSheetSource source)
    {
        for (var i = 0; i < _table.Length; i++)
            _table[i].Import(_providers[i], source);
    }

    /// <summary>Builds the provider tree: the controller on the root, each provider on a child named after it.</summary>
    internal static GameObject BuildTemplate(GameRuntime runtime, Transform? parent)
    {
        var root = new GameObject(runtime, TemplatePath, parent);
        var controller = root.AddComponent<ProviderController>();
        controller._providers = new Component[_table.Length];
        for (var i = 0; i < _table.Length; i++)
            controller._providers[i] = _table[i].Add(new GameObject(runtime, _table[i].Type.Name, root.Transform));
        return root;
    }

    // A provider's place in the table, found on its first lookup.
    private static class Slot<T>
    {
        public static readonly int Index = IndexOf(typeof(T));
    }

    private static int IndexOf(Type type)
    {
        for (var i = 0; i < _table.Length; i++)
            if (_table[i].Type == type)
                return i;
        throw new InvalidOperationException($"{type.Name} is not a provider.");
    }

    private sealed record ProviderEntry(Type Type, Func<GameObject, Component> Add, Action<Component, IBalanceSheetSource> Import);
}
