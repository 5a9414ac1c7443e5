using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The static-data manager: builds the providers once and fills them from the stored tables in
/// "content/Tables/live/". A missing or unreadable stored table stops the load with an error naming
/// the file; the providers are then unreachable, so the game never runs on empty tables.
/// </summary>
public sealed class ProviderManager : Singleton<ProviderManager>
{
    /// <summary>The loaded root of the providers; null until loaded, and after a failed load.</summary>
    public ProviderController? ProviderController;

    /// <summary>Why the stored tables could not be loaded; null after a good load.</summary>
    public BalanceSheetException? LoadError { get; private set; }

    /// <summary>The controller of the current runtime's manager (a façade over <see cref="GameContext.Providers"/>).</summary>
    /// <exception cref="InvalidOperationException">The application is quitting, or the stored tables did not load.</exception>
    internal static ProviderController Controller => GameContext.Current.Providers;

    /// <summary>The folder of the stored tables under a content root.</summary>
    public static string StoredTablesFolder(string contentRoot) => FolderSheetSource.DataBaseFolder(contentRoot, DataBaseHelper.Live);

    /// <summary>
    /// Builds the providers and reads the stored tables, once; a second call logs "Dubl". On a
    /// failure the error is logged, kept in <see cref="LoadError"/> and the providers are dropped.
    /// </summary>
    public void LoadProvider()
    {
        if (ProviderController is not null)
        {
            Log.Error("Dubl");
            return;
        }
        Log.Info("load provider");
        if (!Runtime.Resources.HasTemplate(ProviderController.TemplatePath))
            Runtime.Resources.RegisterTemplate(ProviderController.TemplatePath, ProviderController.BuildTemplate);
        var instance = Runtime.Instantiate(Runtime.Resources.Load<Prefab>(ProviderController.TemplatePath)!, Transform);
        var controller = instance.GetComponent<ProviderController>()!;
        try
        {
            var source = new FolderSheetSource(StoredTablesFolder(Runtime.Resources.ContentRoot));
            controller.Import(source);
            if (controller.SettingsProvider.ItemList.Count == 0)
                throw new BalanceSheetException($"The table file \"{source.PathOf(BalanceSheet.Settings)}\" has no settings row.");
        }
        catch (BalanceSheetException ex)
        {
            LoadError = ex;
            Log.Error("The static data could not be loaded: " + LoadError.Message);
            Runtime.DestroyImmediate(instance);
            return;
        }
        LoadError = null;
        ProviderController = controller;
        controller.SettingsProvider.ApplySettings();
    }

    /// <summary>Refreshes every table from the chosen data base (see <see cref="ProviderController.UpdateAllData"/>).</summary>
    public void UpdateAllData(Action<string>? onCompleted, Action<string>? onError)
    {
        if (ProviderController is null)
            LoadProvider();
        if (ProviderController is null)
        {
            onError?.Invoke("Error on update data \n " + LoadError?.Message);
            return;
        }
        ProviderController.UpdateAllData(onCompleted, onError);
    }

    protected override void OnAwaken()
    {
        LoadProvider();
        RefreshIfAsked();
    }

    // The developer panel asks for a refresh by leaving the data base's name in a preference. On a
    // desktop the preferences are a user-editable file, so release builds ignore it.
    private void RefreshIfAsked()
    {
        if (!DataBasePreference.Exists() || !FileDataHelper.IsDebug(Runtime.App))
            return;
        Log.Error("Developer refresh of the static data on start");
        try
        {
            UpdateAllData(null, null);
        }
        finally
        {
            DataBasePreference.Remove();
        }
    }
}
