using System.Net;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Duskwater.Ironvale;

/// <summary>
/// Where the balance spreadsheet feed lives: "content/Tables/feed.json", {"host": "https://..."}.
/// An empty host (the default) means there is no feed and a refresh reads the data base folders.
/// </summary>
public sealed class FeedSettings
{
    public const string ConfigFile = "Tables/feed.json";

    private FeedSettings(Uri? host) => Host = host;

    /// <summary>The feed's base address, or null when no feed is set.</summary>
    public Uri? Host { get; }

    /// <exception cref="BalanceSheetException">The file cannot be read or names an address that is refused.</exception>
    public static FeedSettings Read(string contentRoot)
    {
        var path = Path.Combine(contentRoot, ConfigFile);
        if (!File.Exists(path))
            return new FeedSettings(null);
        string? host;
        try
        {
            host = (string?)JObject.Parse(File.ReadAllText(path)).GetValue("host", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidCastException or ArgumentException)
        {
            throw new BalanceSheetException($"The feed settings \"{path}\" could not be read: {ex.Message}", ex);
        }
        return new FeedSettings(string.IsNullOrWhiteSpace(host) ? null : ParseHost(host.Trim()));
    }

    /// <summary>
    /// An https address with no path, query or credentials. Plain http is allowed only to this
    /// machine, where nothing travels over a network.
    /// </summary>
    public static Uri ParseHost(string host)
    {
        if (!host.Contains("://", StringComparison.Ordinal))
            host = "https://" + host;
        if (!Uri.TryCreate(host, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            throw new BalanceSheetException($"The feed host \"{host}\" is not an address.");
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri)))
            throw new BalanceSheetException($"The feed host \"{host}\" is refused: only https is allowed (plain http only to this machine).");
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new BalanceSheetException($"The feed host \"{host}\" must be a bare host, without a path, a query or credentials.");
        return uri;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var address) && IPAddress.IsLoopback(address));
}
