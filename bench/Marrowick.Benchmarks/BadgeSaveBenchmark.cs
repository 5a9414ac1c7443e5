using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// One inventory check over 60 listed items: every item's upgrade state announced and the badge file
/// written after each (the baseline), against the same announcements written once at the frame's end.
/// </summary>
[MemoryDiagnoser]
public class BadgeSaveBenchmark
{
    private const int ItemCount = 60;

    private string _folder = null!;
    private HeadlessHost _host = null!;
    private NotificationController _store = null!;
    private NotificationController.NotificationItemList _items = null!;
    private bool _ready;

    [GlobalSetup]
    public void Setup()
    {
        _folder = BenchFolders.New();
        _host = BenchFolders.Host(_folder);
        Ironvale.Program.Setup(_host.Runtime);
        _host.Step();
        _store = App.Instance!.Controllers!.NotificationController;
        _items = (NotificationController.NotificationItemList)_store.GetNotification(NotificationType.WindowHomeEquipment)!;
        for (var i = 0; i < ItemCount; i++)
            _items.Add("bench_item_" + i, false);
        _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        BenchFolders.Delete(_folder);
    }

    [Benchmark(Baseline = true)]
    public void WriteEveryChange()
    {
        _store.CoalesceSaves = false;
        AnnounceAll();
    }

    [Benchmark]
    public void WriteOncePerFrame()
    {
        _store.CoalesceSaves = true;
        AnnounceAll();
        _store.Flush();
    }

    private void AnnounceAll()
    {
        _host.Runtime.MakeCurrent();
        // Flip every item's state so each call is a real change, as after a batch of upgrades.
        _ready = !_ready;
        for (var i = 0; i < ItemCount; i++)
            _items.UpdateLevel("bench_item_" + i, _ready);
    }
}
