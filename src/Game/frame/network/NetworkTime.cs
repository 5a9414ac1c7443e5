using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Duskwater.Ironvale;

/// <summary>
/// A blocking SNTP client: asks the servers of its list in rotation, from a random start, until one
/// answers. Runs on a worker thread; it touches nothing but its own fields.
/// </summary>
public sealed class NetworkTime
{
    /// <summary>The public servers asked when the game's setting names no others.</summary>
    public static readonly IReadOnlyList<string> srvs =
    [
        "time.nist.gov",
        "pool.ntp.org",
        "europe.pool.ntp.org",
        "north-america.pool.ntp.org",
        "asia.pool.ntp.org",
        "oceania.pool.ntp.org",
        "south-america.pool.ntp.org",
        "africa.pool.ntp.org",
        "ptbtime1.ptb.de",
        "ptbtime2.ptb.de",
    ];

    private const int PacketSize = 48;

    // Request byte 0: leap indicator 0, version 4, mode 3 (client).
    private const byte ClientRequest = 0x23;

    private static readonly DateTime _ntpEpoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Receive time-out of one attempt, in milliseconds.</summary>
    internal int requestTimeout = 3000;

    /// <summary>Attempts per server in one query.</summary>
    internal readonly int timesForEachServer = 5;

    /// <summary>Offset of the transmit timestamp in the reply.</summary>
    internal readonly byte offTime = 40;

    /// <summary>Index of the server used last.</summary>
    internal uint lastSrv;

    private readonly IReadOnlyList<string> _servers;

    public NetworkTime()
        : this(srvs)
    {
    }

    /// <summary>A client over the given entries ("host" or "host:port"); an empty list has no server to ask.</summary>
    public NetworkTime(IReadOnlyList<string> servers)
        : this(servers, (uint)new Random(DateTime.Now.Millisecond).Next(0, Math.Max(servers.Count, 1)))
    {
    }

    internal NetworkTime(IReadOnlyList<string> servers, uint startIndex)
    {
        _servers = servers.ToArray();
        lastSrv = startIndex;
    }

    /// <summary>
    /// The transmit time of the first server that answers, in UTC with whole milliseconds. Each server
    /// gets <see cref="timesForEachServer"/> attempts, in rotation.
    /// </summary>
    /// <exception cref="InvalidOperationException">No server answered ("no working server has been found").</exception>
    public DateTime GetDateTime()
    {
        var count = _servers.Count;
        var attempts = count * timesForEachServer;
        for (var i = 0; i < attempts; i++)
        {
            lastSrv = (uint)((lastSrv + 1) % count);
            try
            {
                return Ask(_servers[(int)lastSrv]);
            }
            catch (Exception ex) when (ex is SocketException or InvalidOperationException or ArgumentException or ObjectDisposedException)
            {
                // Unreachable, unknown or silent: the next server gets its turn.
            }
        }
        throw new InvalidOperationException("no working server has been found");
    }

    /// <summary>
    /// The time of an SNTP timestamp (whole seconds and binary fraction since 1900-01-01 UTC), cut to whole
    /// milliseconds. Seconds below 2^31 belong to the era that began in 2036; an all-zero timestamp means
    /// "not known" and stays at 1900.
    /// </summary>
    public static DateTime ToDateTime(uint seconds, uint fraction)
    {
        ulong whole = seconds;
        if (seconds < 0x8000_0000u && (seconds | fraction) != 0)
            whole += 1UL << 32;
        var milliseconds = whole * 1000UL + (((ulong)fraction * 1000UL) >> 32);
        return _ntpEpoch.AddTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
    }

    /// <summary>Reads the transmit timestamp of a reply (big-endian seconds and fraction at <see cref="offTime"/>).</summary>
    internal DateTime ReadTransmitTime(ReadOnlySpan<byte> reply) =>
        ToDateTime(BinaryPrimitives.ReadUInt32BigEndian(reply[offTime..]), BinaryPrimitives.ReadUInt32BigEndian(reply[(offTime + 4)..]));

    private DateTime Ask(string entry)
    {
        if (!TimeServer.TryParse(entry, out var server))
            throw new InvalidOperationException("no ip found");
        var addresses = Dns.GetHostAddresses(server.Host, AddressFamily.InterNetwork);
        if (addresses.Length == 0)
            throw new InvalidOperationException("no ip found");

        var data = new byte[PacketSize];
        data[0] = ClientRequest;
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.ReceiveTimeout = requestTimeout;
        socket.Connect(new IPEndPoint(addresses[0], server.Port));
        socket.Send(data);
        // A short reply leaves the rest of the request's zeros, which reads as 1900 and fails the query.
        socket.Receive(data);
        return ReadTransmitTime(data);
    }
}
