using System.Globalization;

namespace Duskwater.Ironvale;

/// <summary>
/// One entry of the time-server list: a host name or IPv4 address, optionally followed by ":port"
/// (the SNTP port 123 when absent).
/// </summary>
internal readonly record struct TimeServer(string Host, int Port)
{
    public const int DefaultPort = 123;

    public static bool TryParse(string? text, out TimeServer server)
    {
        server = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var host = text.Trim();
        var port = DefaultPort;
        var colon = host.IndexOf(':');
        if (colon >= 0)
        {
            if (host.IndexOf(':', colon + 1) >= 0
                || !int.TryParse(host.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port)
                || port is < 1 or > 65535)
                return false;
            host = host[..colon];
        }
        if (host.Length is 0 or > 253 || !host.All(IsHostChar))
            return false;
        server = new TimeServer(host, port);
        return true;
    }

    private static bool IsHostChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or '-';
}
