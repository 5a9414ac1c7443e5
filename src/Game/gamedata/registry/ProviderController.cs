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

    private StageProvider _stageProvider = null!;
    private StageLevelProvider _stageLevelProvider = null!;
    private FieldObjectProvider _fieldObjectProvider = null!;
    private EffectProvider _effectProvider = null!;
    private UnitProvider _unitProvider = null!;
    private SettingsProvider _settingsProvider = null!;
    private WeaponProvider _weaponProvider = null!;
    private AbilityProvider _abilityProvider = null!;
    private TalentsProvider _talentsProvider = null!;
    private AiProvider _aiProvider = null!;
    private ItemImprovementProvider _itemImprovementProvider = null!;
    private ArmorProvider _armorProvider = null!;
    private ImplantProvider _implantProvider = null!;
    private CardProvider _cardProvider = null!;
    private ExperienceProvider _experienceProvider = null!;
    private StageLevelExperienceProvider _stageLevelExperienceProvider = null!;
    private StatProvider _statProvider = null!;
    private PetProvider _petProvider = null!;
    private FortuneProvider _fortuneProvider = null!;
    private DropProvider _dropProvider = null!;
    private ChestProvider _chestProvider = null!;
    private RewardProgressProvider _rewardProgressProvider = null!;
    private RewardLevelUpProvider _rewardLevelUpProvider = null!;
    private ShopPackProvider _shopPackProvider = null!;
    private LocalizationProvider _localizationProvider = null!;
    private PlayerStatisticProvider _playerStatisticProvider = null!;
    private DailyRewardProvider _dailyRewardProvider = null!;
    private StageLevelCheckpointProvider _stageLevelCheckpointProvider = null!;
    private BoosterProvider _boosterProvider = null!;
    private GameEndExtraLootProvider _gameEndExtraLootProvider = null!;

    public StageProvider StageProvider => _stageProvider;

    public StageLevelProvider StageLevelProvider => _stageLevelProvider;

    public FieldObjectProvider FieldObjectProvider => _fieldObjectProvider;

    public EffectProvider EffectProvider => _effectProvider;

    public UnitProvider UnitProvider => _unitProvider;

    public SettingsProvider SettingsProvider => _settingsProvider;

    public WeaponProvider WeaponProvider => _weaponProvider;

    public AbilityProvider AbilityProvider => _abilityProvider;

    public TalentsProvider TalentsProvider => _talentsProvider;

    public AiProvider AiProvider => _aiProvider;

    public ItemImprovementProvider ItemImprovementProvider => _itemImprovementProvider;

    public ArmorProvider ArmorProvider => _armorProvider;

    public ImplantProvider ImplantProvider => _implantProvider;

    public CardProvider CardProvider => _cardProvider;

    public ExperienceProvider ExperienceProvider => _experienceProvider;

    public StageLevelExperienceProvider StageLevelExperienceProvider => _stageLevelExperienceProvider;

    public StatProvider StatProvider => _statProvider;

    public PetProvider PetProvider => _petProvider;

    public FortuneProvider FortuneProvider => _fortuneProvider;

    public DropProvider DropProvider => _dropProvider;

    public ChestProvider ChestProvider => _chestProvider;

    public RewardProgressProvider RewardProgressProvider => _rewardProgressProvider;

    public RewardLevelUpProvider RewardLevelUpProvider => _rewardLevelUpProvider;

    public ShopPackProvider ShopPackProvider => _shopPackProvider;

    public LocalizationProvider LocalizationProvider => _localizationProvider;

    public PlayerStatisticProvider PlayerStatisticProvider => _playerStatisticProvider;

    public DailyRewardProvider DailyRewardProvider => _dailyRewardProvider;

    public StageLevelCheckpointProvider StageLevelCheckpointProvider => _stageLevelCheckpointProvider;

    public BoosterProvider BoosterProvider => _boosterProvider;

    public GameEndExtraLootProvider GameEndExtraLootProvider => _gameEndExtraLootProvider;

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
        foreach (var import in Imports())
            import(source);
    }

    /// <summary>The imports in refresh order; a provider with several sheets reads them in its own order.</summary>
    private IEnumerable<Action<IBalanceSheetSource>> Imports() =>
    [
        _stageProvider.Import,
        _stageLevelProvider.Import,
        _fieldObjectProvider.Import,
        _unitProvider.Import,
        _settingsProvider.Import,
        _weaponProvider.Import,
        _effectProvider.Import,
        _abilityProvider.Import,
        _talentsProvider.Import,
        _aiProvider.Import,
        _itemImprovementProvider.Import,
        _armorProvider.Import,
        _implantProvider.Import,
        _cardProvider.Import,
        _experienceProvider.Import,
        _stageLevelExperienceProvider.Import,
        _statProvider.Import,
        _petProvider.Import,
        _fortuneProvider.Import,
        _dropProvider.Import,
        _chestProvider.Import,
        _dailyRewardProvider.Import,
        _rewardProgressProvider.Import,
        _shopPackProvider.Import,
        _localizationProvider.Import,
        _rewardLevelUpProvider.Import,
        _playerStatisticProvider.Import,
        _stageLevelCheckpointProvider.Import,
        _boosterProvider.Import,
        _gameEndExtraLootProvider.Import,
    ];

    /// <summary>Builds the provider tree: the controller on the root, each provider on a child named after it.</summary>
    internal static GameObject BuildTemplate(GameRuntime runtime, Transform? parent)
    {
        var root = new GameObject(runtime, TemplatePath, parent);
        var controller = root.AddComponent<ProviderController>();
        controller._stageProvider = Add<StageProvider>(root);
        controller._stageLevelProvider = Add<StageLevelProvider>(root);
        controller._fieldObjectProvider = Add<FieldObjectProvider>(root);
        controller._effectProvider = Add<EffectProvider>(root);
        controller._unitProvider = Add<UnitProvider>(root);
        controller._settingsProvider = Add<SettingsProvider>(root);
        controller._weaponProvider = Add<WeaponProvider>(root);
        controller._abilityProvider = Add<AbilityProvider>(root);
        controller._talentsProvider = Add<TalentsProvider>(root);
        controller._aiProvider = Add<AiProvider>(root);
        controller._itemImprovementProvider = Add<ItemImprovementProvider>(root);
        controller._armorProvider = Add<ArmorProvider>(root);
        controller._implantProvider = Add<ImplantProvider>(root);
        controller._cardProvider = Add<CardProvider>(root);
        controller._experienceProvider = Add<ExperienceProvider>(root);
        controller._stageLevelExperienceProvider = Add<StageLevelExperienceProvider>(root);
        controller._statProvider = Add<StatProvider>(root);
        controller._petProvider = Add<PetProvider>(root);
        controller._fortuneProvider = Add<FortuneProvider>(root);
        controller._dropProvider = Add<DropProvider>(root);
        controller._chestProvider = Add<ChestProvider>(root);
        controller._rewardProgressProvider = Add<RewardProgressProvider>(root);
        controller._rewardLevelUpProvider = Add<RewardLevelUpProvider>(root);
        controller._shopPackProvider = Add<ShopPackProvider>(root);
        controller._localizationProvider = Add<LocalizationProvider>(root);
        controller._playerStatisticProvider = Add<PlayerStatisticProvider>(root);
        controller._dailyRewardProvider = Add<DailyRewardProvider>(root);
        controller._stageLevelCheckpointProvider = Add<StageLevelCheckpointProvider>(root);
        controller._boosterProvider = Add<BoosterProvider>(root);
        controller._gameEndExtraLootProvider = Add<GameEndExtraLootProvider>(root);
        return root;
    }

    private static T Add<T>(GameObject root) where T : Component, new() =>
        new GameObject(root.Runtime, typeof(T).Name, root.Transform).AddComponent<T>();
}
