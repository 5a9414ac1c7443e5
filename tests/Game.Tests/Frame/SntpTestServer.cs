using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Duskwater.Ironvale.Tests.Frame;

/// <summary>
/// A tiny SNTP responder on 127.0.0.1 (a free port) for one test: it records every request and answers
/// with the configured reply, or stays silent. It handles a bounded number of requests and stops when
/// disposed.
/// </summary>
internal sealed class SntpTestServer : IDisposable
{
    private const int MaxRequests = 500;

    private readonly UdpClient _socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly List<byte[]> _requests = [];
    private readonly Lock _lock = new();
    private readonly Thread _loop;
    private readonly ConcurrentQueue<int>? _arrivals;

    /// <param name="reply">The datagram sent back to each request; null keeps the server silent.</param>
    /// <param name="arrivals">Where the port of this server is queued at each request, to see the order across servers.</param>
    public SntpTestServer(byte[]? reply, ConcurrentQueue<int>? arrivals = null)
    {
        Reply = reply;
        Port = ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;
        _arrivals = arrivals;
        _loop = new Thread(Serve) { IsBackground = true, Name = "SNTP test server" };
        _loop.Start();
    }

    public byte[]? Reply { get; }

    public int Port { get; }

    /// <summary>The list entry that points a client at this server.</summary>
    public string Entry => $"127.0.0.1:{Port}";

    public IReadOnlyList<byte[]> Requests
    {
        get
        {
            lock (_lock)
                return _requests.ToList();
        }
    }

    /// <summary>A 48-byte server reply carrying the given transmit timestamp (big-endian at byte 40).</summary>
    public static byte[] ReplyWith(uint seconds, uint fraction)
    {
        var reply = new byte[48];
        reply[0] = 0x24; // version 4, mode 4 (server)
        reply[1] = 2;
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), fraction);
        return reply;
    }

    /// <summary>A local entry nobody listens on: the port is taken and released again at once.</summary>
    public static string ClosedEntry()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return $"127.0.0.1:{((IPEndPoint)probe.Client.LocalEndPoint!).Port}";
    }

    public void Dispose()
    {
        _socket.Dispose();
        _loop.Join(TimeSpan.FromSeconds(5));
    }

    /// <summary>A thread of its own rather than the pool, so a busy pool cannot hold a request back and change the order seen.</summary>
    private void Serve()
    {
        var buffer = new byte[512];
        // The socket itself, taken once: disposing the client clears its Client property, and a null
        // there on this thread would end the whole test process.
        var socket = _socket.Client;
        try
        {
            for (var i = 0; i < MaxRequests; i++)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                var length = socket.ReceiveFrom(buffer, ref from);
                lock (_lock)
                    _requests.Add(buffer[..length]);
                _arrivals?.Enqueue(Port);
                if (Reply is not null)
                    socket.SendTo(Reply, from);
            }
        }
        catch (Exception ex) when (ex is ObjectDisposedException or SocketException)
        {
            // Stopped by Dispose.
        }
    }
}
