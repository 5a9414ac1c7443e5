using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The root of the "Providers" template: one child object per provider, each reference fixed when
/// the template is built. Holds the import order shared by the start-up load and the refresh.
/// </summary>
public sealed class ProviderController : Component
{
    public const string TemplatePath = "Providers";

    private SettingsProvider _settingsProvider = null!;
    private WeaponProvider _weaponProvider = null!;
    private ArmorProvider _armorProvider = null!;
    private ImplantProvider _implantProvider = null!;
    private PetProvider _petProvider = null!;
    private LocalizationProvider _localizationProvider = null!;

    public SettingsProvider SettingsProvider => _settingsProvider;

    public WeaponProvider WeaponProvider => _weaponProvider;

    public ArmorProvider ArmorProvider => _armorProvider;

    public ImplantProvider ImplantProvider => _implantProvider;

    public PetProvider PetProvider => _petProvider;

    public LocalizationProvider LocalizationProvider => _localizationProvider;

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
        _settingsProvider.Import,
        _weaponProvider.Import,
        _armorProvider.Import,
        _implantProvider.Import,
        _petProvider.Import,
        _localizationProvider.Import,
    ];

    /// <summary>Builds the provider tree: the controller on the root, each provider on a child named after it.</summary>
    internal static GameObject BuildTemplate(GameRuntime runtime, Transform? parent)
    {
        var root = new GameObject(runtime, TemplatePath, parent);
        var controller = root.AddComponent<ProviderController>();
        controller._settingsProvider = Add<SettingsProvider>(root);
        controller._weaponProvider = Add<WeaponProvider>(root);
        controller._armorProvider = Add<ArmorProvider>(root);
        controller._implantProvider = Add<ImplantProvider>(root);
        controller._petProvider = Add<PetProvider>(root);
        controller._localizationProvider = Add<LocalizationProvider>(root);
        return root;
    }

    private static T Add<T>(GameObject root) where T : Component, new() =>
        new GameObject(root.Runtime, typeof(T).Name, root.Transform).AddComponent<T>();
}
