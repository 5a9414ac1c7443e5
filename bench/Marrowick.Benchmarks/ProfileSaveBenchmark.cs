using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;
using Newtonsoft.Json;

namespace Duskwater.Benchmarks;

/// <summary>
/// One whole save of the default profile (the record built, written as JSON, wrapped and replaced on
/// disk) against building the record and its JSON text in memory only (the baseline).
/// </summary>
[MemoryDiagnoser]
public class ProfileSaveBenchmark
{
    private readonly JsonSerializerSettings _json = GameJson.CreateSettings(Formatting.Indented);
    private string _folder = null!;
    private HeadlessHost _host = null!;
    private App _app = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = BenchFolders.New();
        _host = BenchFolders.Host(_folder);
        Ironvale.Program.Setup(_host.Runtime);
        _host.Step();
        _app = App.Instance!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        BenchFolders.Delete(_folder);
    }

    [Benchmark(Baseline = true)]
    public int RecordAsJsonInMemory() =>
        JsonConvert.SerializeObject(new Ironvale.Dto.Player(_app.Player!), typeof(Ironvale.Dto.Player), _json).Length;

    [Benchmark]
    public void SaveProfile()
    {
        _host.Runtime.MakeCurrent();
        _app.Save();
    }
}
