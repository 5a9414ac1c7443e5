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

    // Counts the entries while the table below is built, before any instance exists.
    private static int _count;

    /// <summary>
    /// Every provider, once, in the fixed refresh order (a provider with several sheets reads them in its
    /// own order): the template builds a child per entry in this order and the imports run in it.
    /// </summary>
    private static readonly ProviderEntry[] _table =
    [
        Entry<StageProvider>(static p => p.Import),
        Entry<StageLevelProvider>(static p => p.Import),
        Entry<FieldObjectProvider>(static p => p.Import),
        Entry<UnitProvider>(static p => p.Import),
        Entry<SettingsProvider>(static p => p.Import),
        Entry<WeaponProvider>(static p => p.Import),
        Entry<EffectProvider>(static p => p.Import),
        Entry<AbilityProvider>(static p => p.Import),
        Entry<TalentsProvider>(static p => p.Import),
        Entry<AiProvider>(static p => p.Import),
        Entry<ItemImprovementProvider>(static p => p.Import),
        Entry<ArmorProvider>(static p => p.Import),
        Entry<ImplantProvider>(static p => p.Import),
        Entry<CardProvider>(static p => p.Import),
        Entry<ExperienceProvider>(static p => p.Import),
        Entry<StageLevelExperienceProvider>(static p => p.Import),
        Entry<StatProvider>(static p => p.Import),
        Entry<PetProvider>(static p => p.Import),
        Entry<FortuneProvider>(static p => p.Import),
        Entry<DropProvider>(static p => p.Import),
        Entry<ChestProvider>(static p => p.Import),
        Entry<DailyRewardProvider>(static p => p.Import),
        Entry<RewardProgressProvider>(static p => p.Import),
        Entry<ShopPackProvider>(static p => p.Import),
        Entry<LocalizationProvider>(static p => p.Import),
        Entry<RewardLevelUpProvider>(static p => p.Import),
        Entry<PlayerStatisticProvider>(static p => p.Import),
        Entry<StageLevelCheckpointProvider>(static p => p.Import),
        Entry<BoosterProvider>(static p => p.Import),
        Entry<GameEndExtraLootProvider>(static p => p.Import),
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
        foreach (var entry in _table)
            entry.Import(_providers[entry.Index], source);
    }

    /// <summary>Builds the provider tree: the controller on the root, each provider on a child named after it.</summary>
    internal static GameObject BuildTemplate(GameRuntime runtime, Transform? parent)
    {
        var root = new GameObject(runtime, TemplatePath, parent);
        var controller = root.AddComponent<ProviderController>();
        controller._providers = new Component[_table.Length];
        foreach (var entry in _table)
            controller._providers[entry.Index] = entry.Add(root);
        return root;
    }

    private static ProviderEntry Entry<T>(Func<T, Action<IBalanceSheetSource>> import) where T : Component, new()
    {
        Slot<T>.Index = _count;
        return new ProviderEntry(
            _count++,
            root => new GameObject(root.Runtime, typeof(T).Name, root.Transform).AddComponent<T>(),
            (provider, source) => import((T)provider)(source));
    }

    private static class Slot<T>
    {
        public static int Index = -1;
    }

    private sealed record ProviderEntry(int Index, Func<GameObject, Component> Add, Action<Component, IBalanceSheetSource> Import);
}
