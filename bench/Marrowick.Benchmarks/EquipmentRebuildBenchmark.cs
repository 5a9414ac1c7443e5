using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// The equipment page's rebuild on an inventory change with every table item opened (its entries
/// destroyed, made again and filled, the totals written), against making and destroying as many bare
/// list entries (the baseline) in the same run. Both end with the frame that carries out the destroys.
/// </summary>
[MemoryDiagnoser]
public class EquipmentRebuildBenchmark
{
    private readonly BenchHosts _hosts = new();
    private HeadlessHost _host = null!;
    private Prefab _entry = null!;
    private Transform _parent = null!;
    private int _count;

    [GlobalSetup]
    public void Setup()
    {
        _host = _hosts.New(home: true);
        Ironvale.Program.Setup(_host.Runtime);
        _host.Step();
        WindowManager.Instance!.Get<WindowAgreement>()!.OnClick();
        _host.RunUntil(() => WindowManager.Instance!.IsOpen<WindowHome>(), "the home window", 600);
        _host.Step(5);
        var inventory = App.Instance!.Player!.Inventory;
        IEnumerable<Ironvale.Static.Item> items =
        [
            .. WeaponProvider.Instance.ItemList, .. ArmorProvider.Instance.ItemList,
            .. ImplantProvider.Instance.ItemList, .. PetProvider.Instance.ItemList,
        ];
        foreach (var item in items.Where(i => i.Id.StartsWith("item_", StringComparison.Ordinal)))
        {
            if (!inventory.IsExist(item.Id, false))
                inventory.AddItem(item, false);
            inventory.GetItemById(item.Id)!.AddCards(1);
        }
        _host.Step(10);
        var page = WindowManager.Instance!.Get<WindowHome>()!.Equipment;
        _count = page.UnEquipmentSlots.Count;
        if (_count < 20)
            throw new InvalidOperationException($"Only {_count} entries on the page.");
        _entry = _host.Runtime.Resources.Load<Prefab>(WindowHomeInventory.EntryTemplate)!;
        _parent = new GameObject(_host.Runtime, "BareEntries").Transform;
    }

    [GlobalCleanup]
    public void Cleanup() => _hosts.Dispose();

    [Benchmark(Baseline = true)]
    public void BareEntries()
    {
        for (var i = 0; i < _count; i++)
            _host.Runtime.Instantiate(_entry, _parent).Destroy();
        _host.Step();
    }

    [Benchmark]
    public void PageRebuild()
    {
        EventManager.Instance!.Publish(new InventoryChangeEvent());
        _host.Step();
    }
}
