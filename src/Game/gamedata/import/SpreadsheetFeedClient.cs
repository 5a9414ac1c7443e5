using System.Net.Http.Headers;

namespace Duskwater.Ironvale;

/// <summary>
/// Reads one worksheet from the spreadsheet list feed: GET "/feeds/list/" + key + "/" + number +
/// "/public/values" on the feed host, answered with the worksheet as tab-separated text with a
/// header row. The call is synchronous: the refresh blocks the main thread by design, one worksheet
/// after another, and it does so without waiting on a task.
/// </summary>
public sealed class SpreadsheetFeedClient
{
    /// <summary>The client application name the feed sees.</summary>
    public const string ApplicationName = "Marrowick-BalanceSheets/1.0";

    private const int MaxReplyBytes = 16 * 1024 * 1024;

    // One client for the process: it pools its connections and is safe to share.
    private static readonly HttpClient _sharedClient = CreateClient();

    private readonly HttpClient _client;

    public SpreadsheetFeedClient(Uri host, HttpClient? client = null)
    {
        Host = host;
        _client = client ?? _sharedClient;
    }

    public Uri Host { get; }

    /// <summary>The address of a worksheet. The key may hold only letters, digits, '-' and '_'.</summary>
    public Uri AddressOf(string key, int worksheet)
    {
        if (key.Length == 0 || !key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new BalanceSheetException($"The data base key \"{key}\" is empty or holds characters a document key cannot have.");
        return new Uri(Host, "/feeds/list/" + key + "/" + worksheet.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/public/values");
    }

    /// <exception cref="BalanceSheetException">The request fails, the reply is refused or it has no header row.</exception>
    public Worksheet GetSheet(string key, int worksheet, ContentFindings? findings = null)
    {
        var address = AddressOf(key, worksheet);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/tab-separated-values"));
            using var response = _client.Send(request);
            if (!response.IsSuccessStatusCode)
                throw new BalanceSheetException($"The feed answered {(int)response.StatusCode} {response.ReasonPhrase} for {address}.");
            using var stream = response.Content.ReadAsStream();
            using var reader = new StreamReader(stream);
            return Worksheet.Parse((BalanceSheet)worksheet, address.ToString(), reader.ReadToEnd(), findings);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            throw new BalanceSheetException($"The feed could not be read at {address}: {ex.Message}", ex);
        }
    }

    private static HttpClient CreateClient()
    {
        var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30), MaxResponseContentBufferSize = MaxReplyBytes };
        client.DefaultRequestHeaders.UserAgent.ParseAdd(ApplicationName);
        return client;
    }
}
