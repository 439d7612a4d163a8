using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;
using Soakworks.Game.Ads;
using Soakworks.Game.Rewards.Gashapon;
using Soakworks.Game.Rewards.Investor;
using Soakworks.Game.Rewards.Props;
using Soakworks.Game.Rewards.Skins;
using Soakworks.Game.Seam;
using Soakworks.Game.Tests.Facilities;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Rewards;

/// <summary>
/// The facility rig with the rewards on it: the skin shop, the capsule machine, the props with four points,
/// the investor, two foot baths (use prices 40 and 60) and the ad service with advertisements off (a request
/// grants at once). <see cref="StartMeta"/> starts the meta-game as the map's start would.
/// </summary>
internal sealed class RewardsRig : IDisposable
{
    public const string Map = """
        {
          "points": { "PropPoints": [[-3, 0, 0], [3, 0, 0], [0, 0, 3], [0, 0, -3]] },
          "objects": [
            { "prefab": "Facility", "name": "BathA", "facilityType": "FootBathBucket", "number": 1, "unlockType": "Fixed", "usePrice": 40, "position": [-8, 0, 8] },
            { "prefab": "Facility", "name": "BathB", "facilityType": "FootBathBucket", "number": 2, "unlockType": "Fixed", "usePrice": 60, "position": [8, 0, 8] },
            { "prefab": "SkinShop", "position": [10, 0, -10] },
            { "prefab": "GashaponMachine", "position": [-10, 0, -10], "price": 200 },
            { "prefab": "PropManager" },
            { "prefab": "Investor" }
          ]
        }
        """;

    /// <param name="save">Writes what the save holds before the map loads.</param>
    public RewardsRig(int seed = 1, int money = 0, Action<IKeyValueStore>? save = null)
    {
        facilities = new FacilityRig(seed);
        save?.Invoke(facilities.store);
        facilities.SaveBalance(money);
        AdsManager.GetOrCreate(world);
        facilities.Load(Map, fakeCustomers: true);
    }

    public FacilityRig facilities { get; }
    public World world => facilities.world;
    public GameTestWorld test => facilities.test;

    public Skin skin => Skin.Instance!;
    public PropManager props => PropManager.Instance!;
    public GashaponMachine machine => GashaponMachine.Instance!;
    public Investor investor => Investor.Instance!;

    public void StartMeta()
    {
        MetaStart.Of(world).started = true;
        world.Events.Raise(new MetaFeaturesStarted());
    }

    public void Dispose() => facilities.Dispose();
}
