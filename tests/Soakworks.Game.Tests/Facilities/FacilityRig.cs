using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Economy;
using Soakworks.Game.Facilities;
using Soakworks.Game.Pooling;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Facilities;

/// <summary>
/// A small map for facility tests: wallet, registry, customer pool, a player with five hand positions, and the
/// facilities and areas of a map text, built from the game's prefabs. The store outlives <see cref="Load"/>, so
/// loading again is a restart of the map with its save.
/// </summary>
internal sealed class FacilityRig : IDisposable
{
    public const int HandPoints = 5;

    public FacilityRig(int seed = 1)
    {
        test = new GameTestWorld(seed);
        SceneData.Use(world, store);
    }

    public GameTestWorld test { get; }
    public World world => test.world;
    public MemoryKeyValueStore store { get; } = new();
    public RecordingCustomers customers { get; } = new();

    public AssetManager wallet => AssetManager.Instance!;
    public PlayerController player => PlayerController.Instance!;
    public FacilityManager registry => FacilityManager.Instance!;
    public PoolManager pool => PoolManager.GetOrCreate();

    /// <summary>Sets the saved balance (read when the map loads).</summary>
    public void SaveBalance(int money) => SceneData.SetInt(SaveKeys.Map.moneyCount, money);

    /// <summary>Builds (or rebuilds, keeping the save) the map from <paramref name="mapJson"/>; with
    /// <paramref name="fakeCustomers"/> the facilities get their customers from <see cref="customers"/>.</summary>
    public MapRoot Load(string mapJson, bool fakeCustomers = false)
    {
        if (fakeCustomers) world.Services.Set<ICustomerSource>(customers);
        test.Load("Scene1", _ =>
        {
            new GameObject("AssetManager").AddComponent<AssetManager>();
            new GameObject("FacilityManager").AddComponent<FacilityManager>();
            new GameObject("CharacterManager").AddComponent<CharacterManager>();
            var playerGo = new GameObject("Player");
            playerGo.transform.position = new Vector3(0f, 0f, -30f);
            var p = playerGo.AddComponent<PlayerController>();
            p.maxItemCount = HandPoints;
            p.collectDur = 0.5f;
            var hands = new Transform[HandPoints];
            for (int i = 0; i < HandPoints; i++)
            {
                hands[i] = new GameObject("HandPoint" + i, playerGo.transform).transform;
                hands[i].localPosition = new Vector3(0f, 1f + i * 0.25f, 0.4f);
            }
            p.handPoints = hands;
            p.moneyObjPoint = new GameObject("MoneyObjPoint", playerGo.transform).transform;
            MapLoader.Instantiate(MapLoader.Parse("maps/Test.json", mapJson, "Scene1"));
        });
        test.Frames(1);
        return MapRoot.Instance!;
    }

    public T Get<T>(string objectName) where T : Component =>
        world.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{objectName}'.");

    public Facility Facility(string objectName) => Get<Facility>(objectName);

    public Area Area(string name) => MapRoot.Instance!.GetArea(name)!.GetComponent<Area>()!;

    /// <summary>The record as saved now (not the live one).</summary>
    public FacilityData SavedRecord(Facility f) =>
        RecordStore.TryParse(SceneData.GetString(f.saveKey), FacilityRecords.Default.FacilityData, out var r, out var e)
            ? r : throw new InvalidOperationException(e);

    public AreaData SavedRecord(Area a) =>
        RecordStore.TryParse(SceneData.GetString(a.saveKey), FacilityRecords.Default.AreaData, out var r, out var e)
            ? r : throw new InvalidOperationException(e);

    /// <summary>Puts <paramref name="count"/> pooled supply items into the player's hands, bottom first.</summary>
    public List<GameObject> GiveItems(Character carrier, int count)
    {
        var given = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var item = pool.GetObj(Soakworks.Game.Content.PrefabLibrary.Get(StuffRack.StuffPoolName)!, StuffRack.StuffPoolName);
            item.transform.SetParent(carrier.handPoints[carrier.handItemList.Count], false);
            carrier.handItemList.Add(item);
            given.Add(item);
        }
        return given;
    }

    /// <summary>Runs <paramref name="start"/>, then steps while <paramref name="paying"/> holds, and returns what
    /// each step took from the displayed balance, in order.</summary>
    public List<int> Pay(Action start, Func<bool> paying)
    {
        var steps = new List<int>();
        int last = wallet.showMoneyCount;
        start();
        Record();
        for (int frame = 0; paying(); frame++)
        {
            if (frame > 10_000) throw new InvalidOperationException("The payment never ends.");
            test.Frames(1);
            Record();
        }
        return steps;

        void Record()
        {
            int now = wallet.showMoneyCount;
            if (now != last) steps.Add(last - now);
            last = now;
        }
    }

    public void Dispose() => test.Dispose();
}

/// <summary>A customer source that records every request and hands out bare customers.</summary>
internal sealed class RecordingCustomers : ICustomerSource
{
    public readonly List<(double time, FacilityType type, Gender gender, Customer customer)> requests = new();

    public Customer? GetCustomer(FacilityType facilityType, Gender gender)
    {
        var go = new GameObject("Customer" + requests.Count);
        var c = go.AddComponent<Customer>();
        c.gender = gender == Gender.None ? Gender.Female : gender;
        requests.Add((go.world.Clock.time, facilityType, gender, c));
        return c;
    }
}
