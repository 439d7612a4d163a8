/*
 * Builds a small staff floor for tests and gives them short paths to its managers, saved values,
 * events and tips. The constructor makes the world, binds the save data and registers services and
 * event recorders; Load then instantiates a JSON map and runs one frame. Saved values that the
 * floor should start with go in between those two steps. The manager shortcuts need a loaded map,
 * and Dispose ends the rig.
 */
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Storage;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Economy;
using Soakworks.Game.Facilities;
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;
using Soakworks.Game.Staff;
using Soakworks.Game.Tests.Facilities;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Staff;

/// <summary>
/// A floor with the main screen, the customer pool and its path graph, the player, the staff manager with the
/// hire circle, the staff desk and three waiters (and whatever else the test adds: racks, facilities), customers
/// recorded instead of walking in. The store outlives <see cref="Load"/>, so loading again is a restart.
/// </summary>
internal sealed class StaffRig : IDisposable
{
    public StaffRig(int seed = 1, IKeyValueStore? store = null, Soakworks.Game.Ads.IAdNetwork? ads = null)
    {
        // Must come first: the world property reads from it, and the lines below register on that
        // world.
        test = new GameTestWorld(seed);
        if (ads != null) world.Services.Set(ads);
        _ads = ads;
        // A store passed in lets several rigs share one save; without it the rig starts from an
        // empty one of its own.
        this.store = store ?? new MemoryKeyValueStore();
        SceneData.Use(world, this.store);
        world.InputSource = input;
        world.Services.Set<ICustomerSource>(customers);
        _hired = world.Events.On<WaiterHired>(e => hiredEvents.Add(e.number));
        _upgraded = world.Events.On<StaffUpgraded>(e => upgradeEvents.Add((e.type, e.level)));
    }

    private readonly Soakworks.Game.Ads.IAdNetwork? _ads;
    private readonly EventSubscription _hired;
    private readonly EventSubscription _upgraded;

    public GameTestWorld test { get; }
    public World world => test.world;
    public IKeyValueStore store { get; }
    public ScriptedInput input { get; } = new();
    public RecordingCustomers customers { get; } = new();
    /// <summary>
    /// Filled by the constructor's subscriptions and not cleared by Load, so counts run over the
    /// whole life of the rig.
    /// </summary>
    public readonly List<int> hiredEvents = new();
    public readonly List<(StaffUpgradeType type, int level)> upgradeEvents = new();

    /// <summary>
    /// Looked up on each access and not kept, so after another Load they give the current instance.
    /// The null-forgiving mark checks nothing: use them only once a map is loaded.
    /// </summary>
    public StaffManager staff => StaffManager.Instance!;
    public CharacterManager characters => CharacterManager.Instance!;
    public AssetManager wallet => AssetManager.Instance!;
    public PlayerController player => PlayerController.Instance!;

    public void SaveBalance(int money) => SceneData.SetInt(SaveKeys.Map.moneyCount, money);

    /// <summary>
    /// Goes in as the last part of the object array, so it has commas between entries but none at
    /// the end. Each table asks for 2 items, so a waiter carrying 3 cannot serve both in one trip.
    /// </summary>
    public const string RackAndTables = """
        { "prefab": "StuffRack", "name": "Rack", "position": [0, 0, 10] },
        { "prefab": "Facility", "name": "TableA", "facilityType": "DrinkTable", "number": 1, "unlockType": "DefaultBuild", "requestStuffCount": 2, "position": [-8, 0, -2] },
        { "prefab": "Facility", "name": "TableB", "facilityType": "DrinkTable", "number": 2, "unlockType": "DefaultBuild", "requestStuffCount": 2, "position": [8, 0, -2] }
        """;

    public void Load(string objects = "", int waiters = 3)
    {
        var list = new System.Text.StringBuilder();
        // Each waiter entry brings its own leading comma, so the list may be empty. The invariant
        // culture keeps a decimal point in the position: waiter 1 stands at 0.9 - 1 = -0.1, and a
        // decimal comma would break the JSON.
        for (int i = 0; i < waiters; i++)
            list.Append(System.Globalization.CultureInfo.InvariantCulture, $$""", { "prefab": "Waiter", "number": {{i}}, "position": [{{i * 0.9f - 1f}}, 0, -14] }""");
        string map = $$"""
            { "objects": [
                { "prefab": "MainScreen" },
                { "prefab": "FacilityManager" },
                { "prefab": "Floor", "size": [40, 0, 40] },
                { "prefab": "CharacterManager", "pathGraph": true },
                { "prefab": "Player", "position": [0, 0, -8] },
                { "prefab": "StaffManager", "waiters": 3 },
                { "prefab": "HireArea", "position": [-6, 0, -10] },
                { "prefab": "StaffDesk", "position": [6, 0, -10] }
                {{list}}{{(objects.Length > 0 ? "," : "")}}
                {{objects}}
            ] }
            """;
        test.Load("Scene1", _ => MapLoader.Instantiate(MapLoader.Parse("maps/StaffTest.json", map, "Scene1")));
        // Made only when the test supplied a network; without one, half-price steps are granted at
        // once.
        if (_ads != null) Soakworks.Game.Ads.AdsManager.GetOrCreate(world);
        test.Frames(1);
    }

    /// <summary>
    /// Takes the number from 0 and also finds waiters that are not hired yet.
    /// </summary>
    public Waiter Waiter(int num) => staff.WaiterOf(num)!;

    public Facility Facility(string name) => world.Find(name)!.GetComponent<Facility>()!;

    /// <summary>The tip lines on screen now.</summary>
    public List<string> Tips()
    {
        var lines = new List<string>();
        var tip = Tip.Instance;
        // No tip object means that no line is showing, so the answer is an empty list, not null.
        if (tip == null) return lines;
        for (int i = 0; i < tip.transform.childCount; i++)
        {
            var go = tip.transform.GetChild(i).gameObject;
            // Skips lines already destroyed but still listed as children, and children that are
            // not tip lines.
            if (go.destroyed || go.name != "TipImg") continue;
            var text = go.GetComponentInChildren<Engine.UI.Text>();
            if (text != null) lines.Add(text.text);
        }
        return lines;
    }

    public void Dispose()
    {
        // The subscriptions go before the world whose events they listen to.
        _hired.Dispose();
        _upgraded.Dispose();
        test.Dispose();
    }
}
