using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Storage;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Facilities;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using Soakworks.Game.Staff;

namespace Soakworks.Game.Characters;

/// <summary>
/// Hands out customers to facilities that ask (one who has just finished elsewhere, is on its way out and has
/// not used the kind, or a new one at a spawn point), alternates the genders for facilities that take either,
/// refreshes every customer's speed on request, and holds the staff levels and their value tables. Nothing of
/// the customer side is saved: every map load starts with no customers.
/// </summary>
public sealed partial class CharacterManager : Component
{
    public const string SpawnPointsGroup = "SpawnPoints";
    public const string ExitPointsGroup = "ExitPoints";

    public static CharacterManager? Instance => World.Current?.Instances.Get<CharacterManager>();

    private int _customerNum;

    /// <summary>Every live customer's speed refresh.</summary>
    public readonly List<Action> customerInitAction = new();

    /// <summary>Which gender a facility without preference gets first.</summary>
    public bool isMalePreference;

    public readonly List<Customer> idleMaleCustomerList = new();
    public readonly List<Customer> idleFemaleCustomerList = new();

    public Prefab? maleCustomerTemplate;
    public Prefab? femaleCustomerTemplate;
    public Transform? characterParent;
    public Transform[] customerSpawnPoints = [];
    public Prefab[] maleCustomerAccessoryTemplates = CustomerAccessories.Male;
    public Prefab[] femaleCustomerAccessoryTemplates = CustomerAccessories.Female;
    public Transform[] endPoints = [];

    // ---- staff side (levels, value and price tables, hire states; the panels live in Staff/) ----

    public StaffData playerData = new();
    public StaffData waiterData = new();
    public readonly Dictionary<int, bool> waiterHireState = new();
    public float waiterCollectDur = 1f;
    public float waiterSpeed = 3.5f;
    public int waiterCarryCount = 3;

    /// <summary>Values per level (index = level; index 0 is unused).</summary>
    public float[] playerSpeedValue = StaffTables.PlayerSpeed;
    public int[] playerCarryValue = StaffTables.PlayerCarry;
    public float[] playerCollectValue = StaffTables.PlayerCollect;
    public float[] waiterSpeedValue = StaffTables.WaiterSpeed;
    public int[] waiterCarryValue = StaffTables.WaiterCarry;
    public float[] waiterCollectValue = StaffTables.WaiterCollect;

    /// <summary>Price of the step from level L to L + 1, at index L − 1.</summary>
    public int[] playerSpeedUpgradePrices = StaffTables.PlayerSpeedPrices;
    public int[] playerCarryUpgradePrices = StaffTables.PlayerCarryPrices;
    public int[] playerCollectUpgradePrices = StaffTables.PlayerCollectPrices;
    public int[] waiterSpeedUpgradePrices = StaffTables.WaiterSpeedPrices;
    public int[] waiterCarryUpgradePrices = StaffTables.WaiterCarryPrices;
    public int[] waiterCollectUpgradePrices = StaffTables.WaiterCollectPrices;

    /// <summary>Hire price per waiter number.</summary>
    public int[] waiterHirePrices = StaffTables.WaiterHirePrices;

    /// <summary>Every waiter of the map, by waiter number (they add themselves when created).</summary>
    public readonly List<Waiter> waiters = new();

    public readonly Dictionary<StaffUpgradeType, int> staffUpgradeMaxLevel = new()
    {
        [StaffUpgradeType.PlayerSpeed] = 12,
        [StaffUpgradeType.PlayerCarry] = 25,
        [StaffUpgradeType.PlayerCollect] = 5,
        [StaffUpgradeType.WaiterSpeed] = 5,
        [StaffUpgradeType.WaiterCarry] = 10,
        [StaffUpgradeType.WaiterCollect] = 5,
    };

    /// <summary>Facilities that need supplies (the waiters' errands).</summary>
    public readonly List<Facility> stuffFacilityList = new();

    private bool _pointsFound;

    /// <summary>Counts one more customer and returns the new count (names are gender + this number).</summary>
    public int customerNum => ++_customerNum;

    /// <summary>A spawn point drawn at random on every read; null when the map has none.</summary>
    public Transform? customerSpawnPoint
    {
        get
        {
            EnsurePoints();
            return customerSpawnPoints.Length == 0 ? null : customerSpawnPoints[world.Random.Range(0, customerSpawnPoints.Length)];
        }
    }

    /// <summary>An exit drawn at random on every read; null when the map has none.</summary>
    public Transform? endPoint
    {
        get
        {
            EnsurePoints();
            return endPoints.Length == 0 ? null : endPoints[world.Random.Range(0, endPoints.Length)];
        }
    }

    protected override void OnCreate()
    {
        world.Instances.Set(this);
        CharacterLayers.Configure(world.Physics);
        maleCustomerTemplate ??= PrefabLibrary.Get(CustomerPrefabs.MaleName);
        femaleCustomerTemplate ??= PrefabLibrary.Get(CustomerPrefabs.FemaleName);
        if (characterParent == null) characterParent = new GameObject("Characters", transform).transform;
        LoadStaffTables();
        ReadTuning();
        playerData = LoadStaffData(SaveKeys.Map.Player, StaffUpgradeType.PlayerSpeed, StaffUpgradeType.PlayerCarry, StaffUpgradeType.PlayerCollect);
        waiterData = LoadStaffData(SaveKeys.Map.Waiter, StaffUpgradeType.WaiterSpeed, StaffUpgradeType.WaiterCarry, StaffUpgradeType.WaiterCollect);
        LoadWaiterHireData();
    }

    protected override void OnStart()
    {
        EnsurePoints();
        WaiterInit();
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    // ---- handing out customers ------------------------------------------------------------------------------

    /// <summary>A customer of either gender, alternating four times in five; never null.</summary>
    public Customer GetCustomer(FacilityType facilityType)
    {
        bool male = isMalePreference;
        SwitchGenderPreference();
        if (male)
            return TakeIdle(idleMaleCustomerList, facilityType) ?? TakeIdle(idleFemaleCustomerList, facilityType) ?? GenerateMaleCustomer();
        return TakeIdle(idleFemaleCustomerList, facilityType) ?? TakeIdle(idleMaleCustomerList, facilityType) ?? GenerateFemaleCustomer();
    }

    public Customer GetMaleCustomer(FacilityType facilityType) => TakeIdle(idleMaleCustomerList, facilityType) ?? GenerateMaleCustomer();

    public Customer GetFemaleCustomer(FacilityType facilityType) => TakeIdle(idleFemaleCustomerList, facilityType) ?? GenerateFemaleCustomer();

    /// <summary>Flips the preferred gender with probability 0.8.</summary>
    public void SwitchGenderPreference()
    {
        if (world.Random.Value() <= 0.8f) isMalePreference = !isMalePreference;
    }

    /// <summary>The first customer of the list that has not used the kind, taken out of the list.</summary>
    private static Customer? TakeIdle(List<Customer> list, FacilityType facilityType)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || c.usedFacilityTypeList.Contains(facilityType)) continue;
            list.RemoveAt(i);
            return c;
        }
        return null;
    }

    /// <summary>A new man, scattered within 2 units of a spawn point.</summary>
    public Customer GenerateMaleCustomer()
    {
        var point = customerSpawnPoint;
        var at = point?.position ?? transform.position;
        float dx = world.Random.Range(-2f, 2f);
        float dz = world.Random.Range(-2f, 2f);
        return Create(Gender.Male, at + new System.Numerics.Vector3(dx, 0f, dz), point);
    }

    /// <summary>A new woman, exactly on a spawn point.</summary>
    public Customer GenerateFemaleCustomer()
    {
        var point = customerSpawnPoint;
        return Create(Gender.Female, point?.position ?? transform.position, point);
    }

    /// <summary>A new customer of random gender, exactly on a spawn point (scene events use it).</summary>
    public Customer GenerateCustomer()
    {
        var gender = world.Random.Value() < 0.5f ? Gender.Male : Gender.Female;
        var point = customerSpawnPoint;
        return Create(gender, point?.position ?? transform.position, point);
    }

    private Customer Create(Gender gender, System.Numerics.Vector3 position, Transform? point)
    {
        var template = gender == Gender.Male ? maleCustomerTemplate : femaleCustomerTemplate;
        var rotation = point?.rotation ?? System.Numerics.Quaternion.Identity;
        var parked = TakeParked(gender);
        if (parked != null)
        {
            parked.gameObject.name = CustomerName(gender);
            parked.Respawn(this, gender, position, rotation);
            return parked;
        }
        GameObject go;
        if (template != null) go = GameObject.Instantiate(template, position, rotation, characterParent);
        else
        {
            go = new GameObject(gender.ToString(), characterParent);
            go.transform.SetPositionAndRotation(position, rotation);
        }
        go.name = CustomerName(gender);
        var customer = go.GetComponent<Customer>() ?? go.AddComponent<Customer>();
        customer.gender = gender;
        return customer;
    }

    private string CustomerName(Gender gender) =>
        (gender == Gender.Male ? "Male" : "Female") + customerNum.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- customers who are done, parked for reuse ----------------------------------------------------------

    // Oldest first, per gender (the figure's look is built for its gender). A customer parked in this frame
    // comes back from the next one, so nothing of this frame still sees it as the customer who left.
    private readonly Queue<(Customer customer, long frame)> _parkedMale = new();
    private readonly Queue<(Customer customer, long frame)> _parkedFemale = new();

    /// <summary>Customers waiting to be reused.</summary>
    public int parkedCount => _parkedMale.Count + _parkedFemale.Count;

    /// <summary>Takes a customer who is done out of play, to come back later as a new one; false when it cannot
    /// be parked (not a customer of this manager's pool): the caller destroys it.</summary>
    public bool Park(Customer customer)
    {
        if (destroyed || customer.destroyed || customer.gameObject.destroyed) return false;
        if (customer.isParked) return true;
        if (customer.transform.parent != characterParent) return false;
        customer.Park(this);
        (customer.gender == Gender.Female ? _parkedFemale : _parkedMale).Enqueue((customer, world.Clock.frameCount));
        return true;
    }

    private Customer? TakeParked(Gender gender)
    {
        var queue = gender == Gender.Female ? _parkedFemale : _parkedMale;
        while (queue.Count > 0)
        {
            var (c, frame) = queue.Peek();
            if (c.destroyed || c.gameObject.destroyed || !c.isParked)
            {
                queue.Dequeue();
                continue;
            }
            if (frame >= world.Clock.frameCount) return null;
            queue.Dequeue();
            return c;
        }
        return null;
    }

    /// <summary>Every customer recomputes its speed (the discount coupon starts or ends).</summary>
    public void CustomersInit()
    {
        for (int i = 0; i < customerInitAction.Count; i++) customerInitAction[i]();
    }

    /// <summary>A customer who finished a use and still wants more may be taken from now on.</summary>
    public void AddIdle(Customer customer)
    {
        if (customer.destroyed) return;
        var list = customer.gender == Gender.Female ? idleFemaleCustomerList : idleMaleCustomerList;
        if (!list.Contains(customer)) list.Add(customer);
    }

    public void RemoveIdle(Customer customer)
    {
        idleMaleCustomerList.Remove(customer);
        idleFemaleCustomerList.Remove(customer);
    }

    // ---- spawn and exit points ------------------------------------------------------------------------------

    /// <summary>The map's "SpawnPoints" and "ExitPoints" and the point prefabs placed on it; every exit gets its
    /// "Destory" zone.</summary>
    private void EnsurePoints()
    {
        if (_pointsFound) return;
        _pointsFound = true;
        var spawns = new List<Transform>(customerSpawnPoints);
        var exits = new List<Transform>(endPoints);
        if (MapRoot.Instance is { } map)
        {
            AddAll(spawns, map.GetPoints(SpawnPointsGroup));
            AddAll(exits, map.GetPoints(ExitPointsGroup));
        }
        foreach (var s in world.FindObjectsOfType<CustomerSpawnPoint>())
            if (!spawns.Contains(s.transform)) spawns.Add(s.transform);
        foreach (var e in world.FindObjectsOfType<CustomerExitPoint>())
            if (!exits.Contains(e.transform)) exits.Add(e.transform);
        for (int i = 0; i < exits.Count; i++) ExitZones.EnsureZone(exits[i]);
        customerSpawnPoints = spawns.ToArray();
        endPoints = exits.ToArray();
        if (customerSpawnPoints.Length == 0) Log.Warning("The map has no customer spawn point: customers appear at the customer manager.");
        if (endPoints.Length == 0) Log.Warning("The map has no exit point: customers vanish where they finish.");

        static void AddAll(List<Transform> into, IReadOnlyList<Transform> points)
        {
            for (int i = 0; i < points.Count; i++)
                if (!into.Contains(points[i])) into.Add(points[i]);
        }
    }

    // ---- staff levels ---------------------------------------------------------------------------------------

    public float PlayerSpeedValue() => StaffTables.At(playerSpeedValue, playerData.speedLevel);
    public int PlayerCarryValue() => StaffTables.At(playerCarryValue, playerData.carryLevel);
    public float PlayerCollectValue() => StaffTables.At(playerCollectValue, playerData.collectLevel);

    /// <summary>The waiters' speed, capacity and pick-up time from their levels, applied to every waiter at once
    /// (hired or not).</summary>
    public void WaiterInit()
    {
        waiterSpeed = StaffTables.At(waiterSpeedValue, waiterData.speedLevel);
        waiterCarryCount = StaffTables.At(waiterCarryValue, waiterData.carryLevel);
        waiterCollectDur = StaffTables.At(waiterCollectValue, waiterData.collectLevel);
        for (int i = 0; i < waiters.Count; i++)
            if (waiters[i] != null && !waiters[i].destroyed) waiters[i].Init();
    }

    /// <summary>The current level of an upgrade row.</summary>
    public int StaffLevel(StaffUpgradeType type) => type switch
    {
        StaffUpgradeType.PlayerSpeed => playerData.speedLevel,
        StaffUpgradeType.PlayerCarry => playerData.carryLevel,
        StaffUpgradeType.PlayerCollect => playerData.collectLevel,
        StaffUpgradeType.WaiterSpeed => waiterData.speedLevel,
        StaffUpgradeType.WaiterCarry => waiterData.carryLevel,
        _ => waiterData.collectLevel,
    };

    public int StaffMaxLevel(StaffUpgradeType type) => staffUpgradeMaxLevel.TryGetValue(type, out int max) ? max : 1;

    /// <summary>The price of the next step of a row (index = level − 1; the last price once the table ends).</summary>
    public int StaffUpgradePrice(StaffUpgradeType type)
    {
        var prices = type switch
        {
            StaffUpgradeType.PlayerSpeed => playerSpeedUpgradePrices,
            StaffUpgradeType.PlayerCarry => playerCarryUpgradePrices,
            StaffUpgradeType.PlayerCollect => playerCollectUpgradePrices,
            StaffUpgradeType.WaiterSpeed => waiterSpeedUpgradePrices,
            StaffUpgradeType.WaiterCarry => waiterCarryUpgradePrices,
            _ => waiterCollectUpgradePrices,
        };
        return StaffTables.At(prices, StaffLevel(type) - 1);
    }

    /// <summary>Raises a row's level by one (never past its maximum); false at the maximum. The caller saves
    /// and applies it.</summary>
    public bool RaiseStaffLevel(StaffUpgradeType type)
    {
        if (StaffLevel(type) >= StaffMaxLevel(type)) return false;
        switch (type)
        {
            case StaffUpgradeType.PlayerSpeed: playerData.speedLevel++; break;
            case StaffUpgradeType.PlayerCarry: playerData.carryLevel++; break;
            case StaffUpgradeType.PlayerCollect: playerData.collectLevel++; break;
            case StaffUpgradeType.WaiterSpeed: waiterData.speedLevel++; break;
            case StaffUpgradeType.WaiterCarry: waiterData.carryLevel++; break;
            default: waiterData.collectLevel++; break;
        }
        return true;
    }

    /// <summary>The hire price of a waiter number (the last price for numbers past the table).</summary>
    public int WaiterHirePrice(int num) => StaffTables.At(waiterHirePrices, num);

    /// <summary>Whether the waiter of this number is hired (false when it has no entry).</summary>
    public bool IsWaiterHired(int num) => waiterHireState.TryGetValue(num, out bool hired) && hired;

    /// <summary>Writes <see cref="waiterHireState"/>: waiter number (as a member name) → hired.</summary>
    public void SaveWaiterHireData()
    {
        var sb = new System.Text.StringBuilder("{");
        bool first = true;
        foreach (var (num, hired) in waiterHireState)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(num.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("\":").Append(hired ? "true" : "false");
        }
        sb.Append('}');
        SceneData.SetString(SaveKeys.Map.waiterHireState, sb.ToString());
    }

    /// <summary>Reads the hire states; an unreadable record or member is left out (that waiter is not hired),
    /// with one warning.</summary>
    private void LoadWaiterHireData()
    {
        waiterHireState.Clear();
        if (!SceneData.HasKey(SaveKeys.Map.waiterHireState)) return;
        string text = SceneData.GetString(SaveKeys.Map.waiterHireState);
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) throw new System.Text.Json.JsonException("not an object");
            string? skipped = null;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                bool okNum = int.TryParse(member.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int num) && num >= 0;
                var kind = member.Value.ValueKind;
                if (!okNum || (kind != System.Text.Json.JsonValueKind.True && kind != System.Text.Json.JsonValueKind.False))
                {
                    skipped = (skipped == null ? "" : skipped + ", ") + member.Name;
                    continue;
                }
                waiterHireState[num] = kind == System.Text.Json.JsonValueKind.True;
            }
            if (skipped != null) Log.Warning($"Saved record '{SceneData.StoredKey(SaveKeys.Map.waiterHireState)}' has unreadable members ({skipped}); they are left out.");
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning($"Saved record '{SceneData.StoredKey(SaveKeys.Map.waiterHireState)}' could not be read ({e.Message}); no waiter is hired.");
        }
    }

    public void SavePlayerData() => SceneData.SetRecord(SaveKeys.Map.Player, playerData, CharacterRecords.Default.StaffData);

    public void SaveWaiterData() => SceneData.SetRecord(SaveKeys.Map.Waiter, waiterData, CharacterRecords.Default.StaffData);

    private StaffData LoadStaffData(string key, StaffUpgradeType speed, StaffUpgradeType carry, StaffUpgradeType collect)
    {
        if (!SceneData.HasKey(key)) return new StaffData();
        var full = SceneData.StoredKey(key);
        var kind = SceneData.Store.KindOf(full);
        string text = SceneData.GetString(key);
        bool ok = StaffData.TryParse(text, out var data, out var problem);
        if (kind != StoreValueKind.Text)
        {
            ok = false;
            problem = $"it holds a {kind.ToString().ToLowerInvariant()} value, not a JSON text";
        }
        string? changed = null;
        data.speedLevel = Clamp(data.speedLevel, speed, ref changed);
        data.carryLevel = Clamp(data.carryLevel, carry, ref changed);
        data.collectLevel = Clamp(data.collectLevel, collect, ref changed);
        // The next upgrade saves over the key: what could not be read is kept aside first, so it is never lost.
        if (!ok) RecordStore.KeepAside(SceneData.Store, full, problem ?? "unreadable");
        else if (problem != null || changed != null)
            Log.Warning($"Saved record '{SceneData.StoredKey(key)}' was out of range ({problem ?? changed}); it loads with those levels brought into range.");
        return data;
    }

    private int Clamp(int level, StaffUpgradeType type, ref string? changed)
    {
        int max = staffUpgradeMaxLevel[type];
        int clamped = Math.Clamp(level, 1, max);
        if (clamped != level) changed = (changed == null ? "" : changed + ", ") + type + " " + level;
        return clamped;
    }

    /// <summary>The map's tuning tables replace the built-in values where the map gives them.</summary>
    private void ReadTuning()
    {
        var map = MapRoot.Instance;
        if (map == null) return;
        playerSpeedValue = Floats(map, "playerSpeedValue", playerSpeedValue);
        playerCarryValue = Ints(map, "playerCarryValue", playerCarryValue);
        playerCollectValue = Floats(map, "playerCollectValue", playerCollectValue);
        waiterSpeedValue = Floats(map, "waiterSpeedValue", waiterSpeedValue);
        waiterCarryValue = Ints(map, "waiterCarryValue", waiterCarryValue);
        waiterCollectValue = Floats(map, "waiterCollectValue", waiterCollectValue);
        playerSpeedUpgradePrices = Prices(map, "playerSpeedUpgradePrices", playerSpeedUpgradePrices);
        playerCarryUpgradePrices = Prices(map, "playerCarryUpgradePrices", playerCarryUpgradePrices);
        playerCollectUpgradePrices = Prices(map, "playerCollectUpgradePrices", playerCollectUpgradePrices);
        waiterSpeedUpgradePrices = Prices(map, "waiterSpeedUpgradePrices", waiterSpeedUpgradePrices);
        waiterCarryUpgradePrices = Prices(map, "waiterCarryUpgradePrices", waiterCarryUpgradePrices);
        waiterCollectUpgradePrices = Prices(map, "waiterCollectUpgradePrices", waiterCollectUpgradePrices);
        waiterHirePrices = Prices(map, "waiterHirePrices", waiterHirePrices);

        static float[] Floats(MapRoot map, string table, float[] fallback)
        {
            var v = map.GetTuningFloats(table);
            return v.Count > 1 ? v.ToArray() : fallback;
        }

        static int[] Prices(MapRoot map, string table, int[] fallback)
        {
            var v = map.GetTuningInts(table);
            return v.Count > 0 ? v.ToArray() : fallback;
        }

        static int[] Ints(MapRoot map, string table, int[] fallback)
        {
            var v = map.GetTuningInts(table);
            return v.Count > 1 ? v.ToArray() : fallback;
        }
    }

}
