/*
 * Drives the spreadsheet refresh over real HTTP against a listener on the loopback address, and
 * checks how feed hosts and document keys are validated. Field initializers start the server
 * before the constructor body runs, so the constructor can write its port into feed.json next to
 * the two keys in databases.json. A test fills the reply tables first, then builds a TestRuntime
 * on that folder and lets the refresh run. The server thread answers from those tables and records
 * each request, which the test reads once the refresh is over.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

/// <summary>The refresh from the spreadsheet feed, against a small server on this machine.</summary>
public class FeedTests : IDisposable
{
    /// <summary>
    /// The two keys differ so that a recorded path shows which data base the refresh chose.
    /// </summary>
    private const string LiveKey = "1liveKEY_abcdefghijklmnopqrstuvwxyz-0123456";
    private const string DeveloperKey = "1devKEY_abcdefghijklmnopqrstuvwxyz-01234567";
    private readonly TableFixture _tables = new();
    private readonly FeedServer _server = new();

    public FeedTests()
    {
        _tables.WriteFile("Tables/feed.json", $"{{\"host\": \"http://127.0.0.1:{_server.Port}\"}}")
            .WriteFile("Tables/databases.json", $"{{\"bases\": [{{\"Name\": \"live\", \"Id\": \"{LiveKey}\"}}, {{\"Name\": \"developer\", \"Id\": \"{DeveloperKey}\"}}]}}");
    }

    public void Dispose()
    {
        _server.Dispose();
        _tables.Dispose();
    }

    [Fact]
    public void Refresh_RequestsEachWorksheetByKeyAndNumber_AndReadsTheReply()
    {
        // The address is /feeds/list/KEY/NUMBER/public/values, where the number is the sheet's
        // BalanceSheet value: 1 fills the settings here and 15 the weapons.
        _server.Replies["/feeds/list/" + DeveloperKey + "/1/public/values"] = "Id\tAccountVersion\nsettings_feed\t9\n";
        _server.Replies["/feeds/list/" + DeveloperKey + "/15/public/values"] = "Id\tRarity\ngun_feed\tEpic\ngun_two\tRare\n";
        // A header without rows lets the remaining sheets load as empty ones; with a null default
        // they would be answered 404.
        _server.DefaultReply = "Id\n";
        using var t = new TestRuntime(_tables.Root);
        // The test never calls UpdateAllData. This flag and the preference below lead to the
        // refresh, so both must be set before the first provider is read. The quotes are part of
        // the stored preference value.
        t.Runtime.App.IsDebugBuild = true;
        t.Runtime.Preferences.SetString("DeveloperUpdateOnStartDataBase", "\"developer\"");
        t.Log.ExpectError("Developer refresh");

        var settings = SettingsProvider.Instance.Settings;

        Assert.Equal("settings_feed", settings.Id);
        Assert.Equal(9, settings.AccountVersion);
        Assert.Equal(["gun_feed", "gun_two"], WeaponProvider.Instance.ItemList.Select(w => w.Id));
        // The first request is for worksheet 2, so the refresh does not follow the sheet numbers.
        Assert.Equal("/feeds/list/" + DeveloperKey + "/2/public/values", _server.Requests[0].Path);
        Assert.Equal(SpreadsheetFeedClient.ApplicationName, _server.Requests[0].UserAgent);
        // Splitting "/feeds/list/KEY/2/public/values" at the slashes gives an empty first part, so
        // the sheet number is part 4. Comparing whole sequences also catches a skipped, repeated
        // or reordered request.
        Assert.Equal(RefreshTests.RefreshOrder.Select(name => (int)Enum.Parse<BalanceSheet>(name)),
            _server.Requests.Select(r => int.Parse(r.Path.Split('/')[4], System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void ServerError_FailsTheRefresh_AndNamesTheAddress()
    {
        _server.Replies["/feeds/list/" + LiveKey + "/1/public/values"] = "Id\nsettings_feed\n";
        _server.DefaultReply = "Id\n";
        // This path has no entry in Replies, so the body would be the default one, but Failing
        // decides the status first and makes it 500.
        _server.Failing.Add("/feeds/list/" + LiveKey + "/15/public/values");
        using var t = new TestRuntime(_tables.Root);
        var manager = ProviderManager.Instance!;
        string? error = null;
        t.Log.ExpectError("The feed answered 500");

        // The error is checked directly after this call, so the callback has to run before
        // UpdateAllData returns.
        manager.UpdateAllData(null, e => error = e);

        Assert.StartsWith("Error on update data \n The feed answered 500", error);
        Assert.Contains("/feeds/list/" + LiveKey + "/15/public/values", error);
        // The settings came from a sheet that was answered properly, and they stay in place
        // although a different sheet failed: a failed refresh does not roll back what it has
        // already imported.
        Assert.Equal("settings_feed", SettingsProvider.Instance.Settings.Id);
    }

    [Fact]
    public void ShippedSettings_NameBothDataBases_AndNoFeed()
    {
        // Reads the content root instead of the temporary folder, so this guards the real
        // configuration files.
        var bases = DataBaseHelper.Read(TestRuntime.ContentRoot);

        Assert.Equal(["live", "developer"], bases.Select(b => b.Name));
        Assert.All(bases, b => Assert.NotEqual("", b.Id));
        Assert.Null(FeedSettings.Read(TestRuntime.ContentRoot).Host);
    }

    /// <summary>
    /// A null expectation means the host must be refused. A bare name gets https, and plain http
    /// passes only for localhost; a path, user info or another scheme is rejected. The trailing
    /// slash in the results comes from Uri.ToString.
    /// </summary>
    [Theory]
    [InlineData("sheets.example.com", "https://sheets.example.com/")]
    [InlineData("https://sheets.example.com:8443", "https://sheets.example.com:8443/")]
    [InlineData("http://localhost:5000", "http://localhost:5000/")]
    [InlineData("http://sheets.example.com", null)]
    [InlineData("https://sheets.example.com/x/", null)]
    [InlineData("https://user:pw@sheets.example.com", null)]
    [InlineData("ftp://sheets.example.com", null)]
    public void FeedHost_IsHttpsOrLocalHttp_WithNothingButAHost(string host, string? expected)
    {
        if (expected is null)
            Assert.Throws<BalanceSheetException>(() => FeedSettings.ParseHost(host));
        else
            Assert.Equal(expected, FeedSettings.ParseHost(host).ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("../../etc")]
    [InlineData("key?x=1")]
    public void DocumentKey_ThatCouldChangeThePath_IsRefused(string key)
    {
        // Only the address is built here, nothing is sent. Unchecked, "../../etc" would climb out
        // of the feed path and "key?x=1" would turn the rest of the address into a query.
        var client = new SpreadsheetFeedClient(new Uri("https://sheets.example.com"));
        Assert.Throws<BalanceSheetException>(() => client.AddressOf(key, 1));
    }

    /// <summary>Answers GET requests from a table of paths.</summary>
    private sealed class FeedServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Thread _thread;

        public FeedServer()
        {
            // HttpListener needs a definite port in its prefix, so a socket bound to port 0 first
            // lets the system pick a free one. The probe must stop before the listener can take
            // that port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            // The listener must be running before the thread starts, because Serve leaves its loop
            // as soon as IsListening is false. A background thread cannot keep the test process
            // alive.
            _listener.Start();
            _thread = new Thread(Serve) { IsBackground = true };
            _thread.Start();
        }

        public int Port { get; }

        /// <summary>
        /// Keyed by the absolute path without a query. The server thread reads it, so tests fill it
        /// before the refresh starts.
        /// </summary>
        public Dictionary<string, string> Replies { get; } = [];

        /// <summary>Paths answered with a server error.</summary>
        public HashSet<string> Failing { get; } = [];

        /// <summary>The reply to a path not in <see cref="Replies"/>; null answers 404.</summary>
        public string? DefaultReply { get; set; }

        public List<(string Path, string? UserAgent)> Requests { get; } = [];

        public void Dispose() => _listener.Close();

        // Anything thrown on this thread would end the whole test process: the listener's own code can
        // throw more than its documented exceptions when it is closed mid-request, and a client that gave
        // up closes the connection under the reply.
        private void Serve()
        {
            while (_listener.IsListening)
            {
                try
                {
                    // One request is answered at a time on this single thread, which keeps
                    // Requests in order of arrival.
                    Answer(_listener.GetContext());
                }
                catch (Exception) when (!_listener.IsListening)
                {
                    // Closing the listener makes a waiting GetContext throw; with IsListening
                    // false, any exception type ends the thread quietly.
                    return;
                }
                catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
                {
                    // The client went away; serve the next one.
                }
            }
        }

        private void Answer(HttpListenerContext context)
        {
            var path = context.Request.Url!.AbsolutePath;
            lock (Requests)
                Requests.Add((path, context.Request.UserAgent));
            // A failed lookup sets body to null, and the default then takes its place. Only when
            // that is null too does the request count as not found.
            var found = Replies.TryGetValue(path, out var body) || (body = DefaultReply) is not null;
            context.Response.StatusCode = Failing.Contains(path) ? 500 : found ? 200 : 404;
            var bytes = Encoding.UTF8.GetBytes(body ?? "not here");
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
    }
}
