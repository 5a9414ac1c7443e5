/*
 * Tests the SNTP client NetworkTime and the loading of its server list by TimeServerSettings.
 * SntpTestServer answers with given bytes or, when given null, stays silent but still records the
 * request. GetDateTime moves on from lastSrv through the list until a server replies, then decodes
 * the reply's transmit timestamp; when all rounds are used up it throws. The settings tests write
 * the list file into a runtime's data folder: a bad entry is dropped alone, while a file that is
 * no list gives way to the built-in servers.
 */
using System.Collections.Concurrent;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class NetworkTimeTests
{
    private const uint NewYear2024 = 3_913_056_000;
    /// <summary>
    /// The fraction field counts in units of 1/2^32 second, so 2^31 is half a second.
    /// </summary>
    private const uint HalfSecond = 2_147_483_648;

    /// <summary>
    /// The moment the 32-bit count of seconds from 1900 wraps: 1900-01-01 plus 2^32 seconds.
    /// </summary>
    private static readonly DateTime _era1 = new(2036, 2, 7, 6, 28, 16, DateTimeKind.Utc);

    [Fact]
    public void GetDateTime_SendsAClientRequest_AndReadsTheTransmitTimestamp()
    {
        using var server = new SntpTestServer(SntpTestServer.ReplyWith(NewYear2024, HalfSecond));
        var client = new NetworkTime([server.Entry]);

        var time = client.GetDateTime();

        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc), time);
        var request = Assert.Single(server.Requests);
        Assert.Equal(48, request.Length);
        // 0x23 is binary 00 100 011: no leap warning, version 4, mode 3 (client).
        Assert.Equal(0x23, request[0]);
        Assert.All(request[1..], b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Each row is seconds, fraction and expected time. Milliseconds are fraction × 1000 / 2^32:
    /// 4,294,967 gives about 0.9999999 and is cut to 0, and uint.MaxValue gives 999.9999998 and is
    /// cut to 999.
    /// </summary>
    public static TheoryData<uint, uint, DateTime> Timestamps => new()
    {
        { NewYear2024, 0, new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
        { NewYear2024, HalfSecond, new DateTime(2024, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc) },
        // Milliseconds are cut, not rounded.
        { NewYear2024, uint.MaxValue, new DateTime(2024, 1, 1, 0, 0, 0, 999, DateTimeKind.Utc) },
        { NewYear2024, 4_294_967, new DateTime(2024, 1, 1, 0, 0, 0, 0, DateTimeKind.Utc) },
        { uint.MaxValue, 0, _era1.AddSeconds(-1) },
        // Below 2^31 the seconds count from the 2036 era boundary.
        { 0, 1, _era1 },
        { 1_000, HalfSecond, _era1.AddSeconds(1_000.5) },
        { 0x7FFF_FFFF, 0, _era1.AddSeconds(int.MaxValue) },
        // An all-zero timestamp is "not known".
        { 0, 0, new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(Timestamps))]
    public void ToDateTime_DecodesSecondsAndFraction(uint seconds, uint fraction, DateTime expected) =>
        Assert.Equal(expected, NetworkTime.ToDateTime(seconds, fraction));

    /// <summary>
    /// Ties the SNTP constant to Unix time. The half second is dropped by the conversion to whole
    /// seconds, so it must not change the result.
    /// </summary>
    [Fact]
    public void NewYear2024_Is1704067200UnixSeconds() =>
        Assert.Equal(1_704_067_200, new DateTimeOffset(NetworkTime.ToDateTime(NewYear2024, HalfSecond)).ToUnixTimeSeconds());

    [Fact]
    public void ReadTransmitTime_ReadsBigEndianFieldsAtByte40()
    {
        var reply = new byte[48];
        // 0xE93C_7F00 = 3,913,056,000; 0x8000_0000 = half a second.
        reply[40] = 0xE9;
        reply[41] = 0x3C;
        reply[42] = 0x7F;
        reply[43] = 0x00;
        reply[44] = 0x80;
        // The empty server list does no harm here, because only the given buffer is decoded and no
        // server is asked.
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc), new NetworkTime([]).ReadTransmitTime(reply));
    }

    [Fact]
    public void GetDateTime_WithNoAnswer_AsksEveryServerFiveTimesInRotation_ThenFails()
    {
        var arrivals = new ConcurrentQueue<int>();
        // All ten servers put their port into one shared queue, which gives the order of requests
        // across servers and not just a count for each.
        var servers = Enumerable.Range(0, 10).Select(_ => new SntpTestServer(null, arrivals)).ToList();
        try
        {
            var client = new NetworkTime(servers.Select(s => s.Entry).ToList(), startIndex: 7) { requestTimeout = 40 };

            var error = Assert.Throws<InvalidOperationException>(() => client.GetDateTime());

            Assert.Equal("no working server has been found", error.Message);
            Assert.All(servers, s => Assert.Equal(5, s.Requests.Count));
            var order = arrivals.Select(port => servers.FindIndex(s => s.Port == port)).ToList();
            // The index moves before the first request, so a start at 7 asks 8, 9, 0, 1 and so on.
            // The 50th request goes to (8 + 49) % 10 = 7, which is why lastSrv ends where it
            // began.
            Assert.Equal(Enumerable.Range(0, 50).Select(i => (8 + i) % 10), order);
            Assert.Equal(7u, client.lastSrv);
        }
        finally
        {
            servers.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public void GetDateTime_MovesOnPastSilentClosedAndUnknownServers()
    {
        using var silent = new SntpTestServer(null);
        using var answering = new SntpTestServer(SntpTestServer.ReplyWith(NewYear2024, 0));
        var entries = new[] { silent.Entry, SntpTestServer.ClosedEntry(), "not a host!", answering.Entry };
        // Starting at 3 makes the client wrap to entry 0 first, so it passes the silent, the
        // closed and the malformed entry before it reaches the answering one at index 3.
        var client = new NetworkTime(entries, startIndex: 3) { requestTimeout = 50 };

        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), client.GetDateTime());
        Assert.Equal(3u, client.lastSrv);
        Assert.Single(silent.Requests);
        Assert.Single(answering.Requests);
    }

    [Fact]
    public void GetDateTime_ShortReply_LeavesTheZerosOf1900()
    {
        // Forty bytes stop just short of the timestamp. Its eight bytes stay zero, and that
        // decodes to 1900 instead of raising an error.
        using var server = new SntpTestServer(SntpTestServer.ReplyWith(NewYear2024, 0)[..40]);
        Assert.Equal(new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc), new NetworkTime([server.Entry]).GetDateTime());
    }

    [Fact]
    public void GetDateTime_WithAnEmptyList_FailsWithoutAsking()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new NetworkTime([]).GetDateTime());
        Assert.Equal("no working server has been found", error.Message);
    }

    [Fact]
    public void NewClient_StartsAtARandomIndexWithinTheList()
    {
        // The start index is random, so one client would prove little; twenty are drawn. The
        // bounds 0 to 9 belong to the built-in list of ten.
        for (var i = 0; i < 20; i++)
            Assert.InRange(new NetworkTime().lastSrv, 0u, 9u);
        Assert.Equal(10, NetworkTime.srvs.Count);
    }

    [Fact]
    public void Settings_WithoutAFile_AreThePublicServers()
    {
        using var t = new TestRuntime();
        Assert.Same(NetworkTime.srvs, TimeServerSettings.Load(t.DataPath));
    }

    /// <summary>
    /// An empty array is a valid list and stays empty, it does not bring back the public servers.
    /// Spaces around an entry are trimmed.
    /// </summary>
    [Theory]
    [InlineData("[]", new string[0])]
    [InlineData("[\"127.0.0.1:1234\", \" localhost \", \"time.example-host.org\"]", new[] { "127.0.0.1:1234", "localhost", "time.example-host.org" })]
    public void Settings_ReadTheListFromTheDataFolder(string json, string[] expected)
    {
        using var t = new TestRuntime();
        File.WriteAllText(TimeServerSettings.PathIn(t.DataPath), json);
        Assert.Equal(expected, TimeServerSettings.Load(t.DataPath));
    }

    [Theory]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:70000")]
    [InlineData("host:12:34")]
    [InlineData("host name")]
    [InlineData("host;rm")]
    [InlineData("")]
    public void Settings_LeaveOutEntriesThatAreNoHostAndPort(string entry)
    {
        using var t = new TestRuntime();
        t.Log.ExpectError("is left out");
        // The good second entry shows that a bad one is dropped by itself and the rest of the list
        // is kept.
        File.WriteAllText(TimeServerSettings.PathIn(t.DataPath), $"[\"{entry}\", \"127.0.0.1:9\"]");
        Assert.Equal(["127.0.0.1:9"], TimeServerSettings.Load(t.DataPath));
    }

    /// <summary>
    /// The cases are broken JSON and two valid JSON texts that are not an array. Each is reported
    /// once and replaced as a whole by the built-in list.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"servers\": []}")]
    public void Settings_ThatCannotBeRead_AreReported_AndThePublicServersAreUsed(string text)
    {
        using var t = new TestRuntime();
        t.Log.ExpectError("Time server list");
        File.WriteAllText(TimeServerSettings.PathIn(t.DataPath), text);
        Assert.Same(NetworkTime.srvs, TimeServerSettings.Load(t.DataPath));
        Assert.Single(t.Log.Errors);
    }
}
