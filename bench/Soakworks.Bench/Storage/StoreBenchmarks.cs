using BenchmarkDotNet.Attributes;
using Soakworks.Engine.Storage;

namespace Soakworks.Bench.Storage;

/// <summary>
/// The SQLite save (WAL, synchronous=NORMAL): the end-of-frame commit of a frame's changes as one transaction,
/// as the frame loop makes it, and a frame with nothing to write. Values alternate so the store's skip of
/// unchanged values never kicks in.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StoreBenchmarks
{
    private string _folder = "";
    private SqliteKeyValueStore _store = null!;
    private string _recordA = "", _recordB = "", _pileA = "", _pileB = "";
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "soakworks-bench-" + Guid.NewGuid().ToString("N"));
        _store = SqliteKeyValueStore.Open(_folder);
        // A facility record of about 200 bytes, in two versions.
        _recordA = "{\"facilityState\":1,\"needStuff\":3,\"needMoney\":0,\"moneyObjStates\":[true,false,true,true,false,false,true,false,true,false,false,true,true,false,false,true,true,true,false,false,true,false,true,false,true,true]}";
        _recordB = _recordA.Replace("\"needStuff\":3", "\"needStuff\":4", StringComparison.Ordinal);
        _pileA = "[true,true,false,false,false,false]";
        _pileB = "[true,true,true,false,false,false]";
        for (int i = 0; i < 50; i++) _store.SetString("Scene1/Spa" + i, _recordA);
        _store.Commit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>One change, committed: the cost of a frame that saves only the balance.</summary>
    [Benchmark]
    public bool SetIntCommit()
    {
        _store.SetInt("Scene1/moneyCount", ++_n);
        return _store.Commit();
    }

    /// <summary>A typical busy frame: the balance, a facility record and a money pile, in one transaction.</summary>
    [Benchmark]
    public bool FrameCommit()
    {
        bool odd = (++_n & 1) != 0;
        _store.SetInt("Scene1/moneyCount", _n);
        _store.SetString("Scene1/Spa3", odd ? _recordA : _recordB);
        _store.SetString("Scene1/Spa3Pile", odd ? _pileA : _pileB);
        return _store.Commit();
    }

    /// <summary>The end of a frame that changed nothing.</summary>
    [Benchmark]
    public bool EmptyCommit() => _store.Commit();

    [Benchmark]
    public int GetInt() => _store.GetInt("Scene1/moneyCount");
}
