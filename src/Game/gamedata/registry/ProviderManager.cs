using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The static-data manager: builds the providers once and fills them from the stored tables in
/// "content/Tables/live/". A missing or unreadable stored table stops the load with an error naming
/// the file; the providers are then unreachable, so the game never runs on empty tables. The start
/// then holds the tables to the content check's rules (<see cref="CheckContent"/>).
/// </summary>
public sealed class ProviderManager : Singleton<ProviderManager>
{
    private List<Worksheet>? _loadedSheets;
    private ContentFindings? _loadFindings;
    private CheckedTables? _loadHash;
    private CheckedTables? _passedHash;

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
        var findings = new ContentFindings();
        var hash = new CheckedTables();
        var folder = new FolderSheetSource(StoredTablesFolder(Runtime.Resources.ContentRoot), findings, hash);
        var source = new RecordingSheetSource(folder);
        try
        {
            ContentCheck.Import(controller, source, DataBaseHelper.Live, findings);
            if (controller.SettingsProvider.ItemList.Count == 0)
                throw new BalanceSheetException($"The table file \"{folder.PathOf(BalanceSheet.Settings)}\" has no settings row.");
        }
        catch (BalanceSheetException ex)
        {
            Fail(ex, instance);
            return;
        }
        LoadError = null;
        ProviderController = controller;
        _loadedSheets = source.Sheets;
        _loadFindings = findings;
        _loadHash = hash;
        controller.SettingsProvider.ApplySettings();
    }

    /// <summary>
    /// Holds the loaded tables to the rules of "--check-content", once per load (skipped when the data
    /// folder records that these very tables passed them under this build): an error there stops
    /// the start as a table that cannot be read does (the error kept in <see cref="LoadError"/>, the
    /// providers dropped). False when the tables are not loaded or broke a rule.
    /// </summary>
    public bool CheckContent()
    {
        if (ProviderController is not { } controller)
            return false;
        if (_loadedSheets is not { } sheets || _loadFindings is not { } findings || _loadHash is not { } hash)
            return true;
        _loadedSheets = null;
        _loadFindings = null;
        _loadHash = null;
        // The same text under the same build breaks the same rules: tables that passed once pass again,
        // in this data folder or in the start the build made of its own tables.
        var passedBefore = hash.PassedBefore(Runtime.App.PersistentDataPath)
            || hash.PassedBefore(CheckedTables.BuildRecordFolder(Runtime.Resources.ContentRoot));
        if (!passedBefore)
            ContentCheck.CheckRules(controller, sheets, DataBaseHelper.Live, StoredTablesFolder(Runtime.Resources.ContentRoot), findings);
        var errors = findings.ErrorMessages();
        for (var i = 0; i < errors.Count; i++)
            errors[i] = StripDataBase(errors[i]);
        if (errors.Count == 0)
        {
            _passedHash = passedBefore ? null : hash;
            return true;
        }
        var more = errors.Count > 1 ? $" ({errors.Count - 1} more {(errors.Count == 2 ? "error" : "errors")} in the log; --check-content lists them all)" : "";
        ProviderController = null;
        Fail(new BalanceSheetException(errors[0].TrimEnd('.') + more + "."), controller.GameObject);
        foreach (var error in errors.Skip(1))
            Log.Error("Content error: " + error);
        return false;
    }

    /// <summary>
    /// Keeps in the data folder that the tables passed the rules, so that the next start on the same
    /// tables and build skips them; call it once the start has gone through, since a start that stops
    /// leaves the folder as it found it.
    /// </summary>
    public void RecordChecked()
    {
        _passedHash?.RecordPassed(Runtime.App.PersistentDataPath);
        _passedHash = null;
    }

    private static string StripDataBase(string message)
    {
        const string prefix = "[" + DataBaseHelper.Live + "] ";
        return message.StartsWith(prefix, StringComparison.Ordinal) ? message[prefix.Length..] : message;
    }

    private void Fail(BalanceSheetException error, GameObject instance)
    {
        LoadError = error;
        Log.Error("The static data could not be loaded: " + error.Message);
        Runtime.DestroyImmediate(instance);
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
        // The tables now come from the chosen data base; "--check-content" checks that one.
        _loadedSheets = null;
        _loadFindings = null;
        _loadHash = null;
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
