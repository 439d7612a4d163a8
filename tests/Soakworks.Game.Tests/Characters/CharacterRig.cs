using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Storage;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Economy;
using Soakworks.Game.Facilities;
using Soakworks.Game.Saves;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Characters;

/// <summary>
/// A small map for character tests: wallet, facility registry and the objects of a map text (the player, the
/// customer pool, floors, facilities), with scripted input as the host's devices would give it.
/// </summary>
internal sealed class CharacterRig : IDisposable
{
    public CharacterRig(int seed = 1)
    {
        test = new GameTestWorld(seed);
        SceneData.Use(world, store);
        world.InputSource = input;
    }

    public GameTestWorld test { get; }
    public World world => test.world;
    public MemoryKeyValueStore store { get; } = new();
    public ScriptedInput input { get; } = new();

    public PlayerController player => PlayerController.Instance!;
    public CharacterManager characters => CharacterManager.Instance!;
    public AssetManager wallet => AssetManager.Instance!;

    public void SaveBalance(int money) => SceneData.SetInt(SaveKeys.Map.moneyCount, money);

    /// <summary>The map: its "objects" (and "points") as given; a wallet and a registry are always there.</summary>
    public MapRoot Load(string mapJson)
    {
        test.Load("Scene1", _ =>
        {
            new GameObject("AssetManager").AddComponent<AssetManager>();
            new GameObject("FacilityManager").AddComponent<FacilityManager>();
            MapLoader.Instantiate(MapLoader.Parse("maps/Test.json", mapJson, "Scene1"));
        });
        test.Frames(1);
        return MapRoot.Instance!;
    }

    /// <summary>A trigger box tagged <paramref name="tag"/> standing on the floor at <paramref name="at"/>.</summary>
    public GameObject Zone(string tag, Vector3 at, float size = 2f, Transform? parent = null)
    {
        var go = new GameObject(tag + "Zone", parent) { tag = tag };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size, 2f, size);
        box.center = new Vector3(0f, 1f, 0f);
        return go;
    }

    public T Get<T>(string objectName) where T : Component =>
        world.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{objectName}'.");

    /// <summary>Holds the keys' steering for <paramref name="seconds"/>, then lets go and steps two frames (the
    /// player stops in the first, the zones it stands in are reported again in the second).</summary>
    public void Walk(Vector2 axis, double seconds)
    {
        input.moveAxis = axis;
        test.Step(seconds);
        input.moveAxis = Vector2.Zero;
        test.Frames(2);
    }

    public void Dispose() => test.Dispose();
}
