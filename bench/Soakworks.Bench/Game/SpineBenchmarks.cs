using BenchmarkDotNet.Attributes;
using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;
using Soakworks.Game.Content;
using Soakworks.Game.Economy;
using Soakworks.Game.Maps;
using Soakworks.Game.Pooling;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;

namespace Soakworks.Bench.Game;

/// <summary>The pool and the wallet in steady state: both must allocate nothing once warm.</summary>
[MemoryDiagnoser]
public class SpineBenchmarks
{
    private static readonly Prefab Stack = new("MoneyObj", static parent => new GameObject("MoneyObj", parent));
    private readonly GameObject[] _held = new GameObject[16];
    private World _world = null!;
    private PoolManager _pool = null!;
    private AssetManager _wallet = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(1);
        SceneData.Use(_world, new MemoryKeyValueStore());
        SceneData.SetSceneID("Scene1");
        _world.Scenes.Register("Loading", static _ => LoadingScene.Build());
        _world.Scenes.Register("Map", static _ => PrefabLibrary.Find("MainScreen")!.Build(Soakworks.Game.Content.Maps.Placement.Empty("MainScreen"), null));
        _world.Scenes.LoadSceneNow("Loading");
        _world.Scenes.LoadSceneNow("Map");
        _world.Tick(1f / 60f);
        _pool = PoolManager.Instance!;
        _wallet = AssetManager.Instance!;
    }


    /// <summary>Sixteen stacks handed out and taken back, under two names.</summary>
    [Benchmark]
    public void PoolCycle16()
    {
        for (int i = 0; i < _held.Length; i++) _held[i] = _pool.GetObj(Stack, (i & 1) == 0 ? "MoneyObj" : "Stuff");
        for (int i = 0; i < _held.Length; i++) _pool.PushObj(_held[i]);
    }

    /// <summary>One collected stack and the 0.5 s of frames its image flies (31 frames of the whole world).</summary>
    [Benchmark]
    public void CollectStackAndFly()
    {
        _wallet.PickMoney(5);
        for (int i = 0; i < 31; i++) _world.Tick(1f / 60f);
        if (_wallet.moneyCount > 1_000_000_000) _wallet.CostMoney(_wallet.showMoneyCount);
    }

    /// <summary>A frame of the map with money in the air (a burst started every 120 frames).</summary>
    [Benchmark]
    public void FrameWithBurst()
    {
        if (_world.Clock.frameCount % 120 == 0) _wallet.GetMoneyAni(100);
        _world.Tick(1f / 60f);
        if (_wallet.moneyCount > 1_000_000_000) _wallet.CostMoney(_wallet.showMoneyCount);
    }
}
