using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The refresh's access to the balance data bases: picks the data base named by the developer
/// preference and reads its worksheets from the spreadsheet feed, or from the data base's folder
/// under "content/Tables/" when no feed host is set. Works on the runtime current on this thread.
/// </summary>
public static class GDocService
{
    /// <summary>The data base the preference names; "live" when it is absent, unreadable or unknown.</summary>
    public static DataBaseHelper.DataBase GetDataId()
    {
        DataBaseHelper.DataBase? dataBase = null;
        try
        {
            dataBase = DataBaseHelper.GetDataBaseByName(DataBasePreference.ReadName() ?? DataBaseHelper.Live);
        }
        catch (Newtonsoft.Json.JsonException)
        {
        }
        if (dataBase is null)
        {
            Log.Error("Error on load , cant find data base ");
            dataBase = DataBaseHelper.GetDataBaseByName(DataBaseHelper.Live)!;
        }
        return dataBase;
    }

    /// <summary>The rows of a worksheet of the chosen data base.</summary>
    /// <exception cref="BalanceSheetException">The worksheet cannot be had.</exception>
    public static Worksheet GetBalanceListFeed(BalanceSheet sheet)
    {
        var dataBase = GetDataId();
        Log.Info("Get data database " + sheet + " from " + dataBase.Name);
        var contentRoot = CurrentRuntime().Resources.ContentRoot;
        var feed = FeedSettings.Read(contentRoot);
        if (feed.Host is null)
            return new FolderSheetSource(FolderSheetSource.DataBaseFolder(contentRoot, dataBase.Name)).GetSheet(sheet);
        return new SpreadsheetFeedClient(feed.Host).GetSheet(dataBase.Id, (int)sheet);
    }

    /// <summary>The rows of a worksheet of the document with that key, from the feed.</summary>
    /// <exception cref="BalanceSheetException">No feed host is set, or the worksheet cannot be had.</exception>
    public static Worksheet GetSpreadsheetListFeed(string key, int worksheet)
    {
        var feed = FeedSettings.Read(CurrentRuntime().Resources.ContentRoot);
        if (feed.Host is null)
            throw new BalanceSheetException($"No feed host is set in \"{FeedSettings.ConfigFile}\".");
        return new SpreadsheetFeedClient(feed.Host).GetSheet(key, worksheet);
    }

    /// <summary>The sheets of the chosen data base as a source for the imports.</summary>
    public static IBalanceSheetSource Source { get; } = new FeedSource();

    private static GameRuntime CurrentRuntime() =>
        GameRuntime.Current ?? throw new InvalidOperationException("No runtime is current on this thread.");

    private sealed class FeedSource : IBalanceSheetSource
    {
        public Worksheet GetSheet(BalanceSheet sheet) => GetBalanceListFeed(sheet);
    }
}
