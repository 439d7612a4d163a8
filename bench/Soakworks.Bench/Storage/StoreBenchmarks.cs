using BenchmarkDotNet.Attributes;
using Soakworks.Engine.Storage;

namespace Soakworks.Bench.Storage;

/// <summary>
/// One durable write to the SQLite save (WAL, synchronous=NORMAL, autocommit), as the game makes after every
/// change. Values alternate so the store's skip of unchanged values never kicks in.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StoreBenchmarks
{
    private string _folder = "";
    private SqliteKeyValueStore _store = null!;
    private string _recordA = "", _recordB = "";
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "soakworks-bench-" + Guid.NewGuid().ToString("N"));
        _store = SqliteKeyValueStore.Open(_folder);
        // A facility record of about 200 bytes, in two versions.
        _recordA = "{\"facilityState\":1,\"needStuff\":3,\"needMoney\":0,\"moneyObjStates\":[true,false,true,true,false,false,true,false,true,false,false,true,true,false,false,true,true,true,false,false,true,false,true,false,true,true]}";
        _recordB = _recordA.Replace("\"needStuff\":3", "\"needStuff\":4", StringComparison.Ordinal);
        for (int i = 0; i < 50; i++) _store.SetString("Scene1/Spa" + i, _recordA);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("Scene1/moneyCount", ++_n);

    [Benchmark]
    public void SetString200() => _store.SetString("Scene1/Spa3", (++_n & 1) == 0 ? _recordA : _recordB);

    [Benchmark]
    public int GetInt() => _store.GetInt("Scene1/moneyCount");
}
