using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Facilities;
using Soakworks.Game.Facilities.Kinds;
using Soakworks.Game.Progression.Quests;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Maps;

/// <summary>The shipped maps hold what the game asks of them: the quests can all be met, the tutorial finds its
/// foot baths, both maps have the same places, and customers can walk to every point once everything is built.</summary>
public sealed partial class MapContentTests
{
    // Prefabs only the first map has: its street with the road traffic.
    private static readonly HashSet<string> s_roadOnly = ["DestoryZone"];

    private static string Text(string map) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "maps", map + ".json"));

    private static GameTestWorld Loaded(string map)
    {
        var t = new GameTestWorld(sceneID: map);
        t.Load(map, _ => MapLoader.Instantiate(MapLoader.Parse("maps/" + map + ".json", Text(map), map)));
        t.Frames(60);
        return t;
    }

    // Every quest counts objects that exist on the map, at least as many as its largest request, so no quest
    // can block the ones after it; areas belong to one quest kind each; shower and massage rooms have a gender.
    [Theory]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    public void EveryQuest_HasEnoughObjectsToCount(string map)
    {
        using var t = Loaded(map);
        var quests = MainQuests.Instance;
        Assert.NotNull(quests);
        var faults = new List<string>();
        foreach (var group in MainQuests.questsContentList.Where(q => q.kind != QuestsType.Hire).GroupBy(q => q.kind))
        {
            int need = group.Max(q => q.request);
            int have = quests.FacilitiesOf(group.Key)?.Length ?? quests.AreasOf(group.Key)?.Length ?? 0;
            if (have < need) faults.Add($"{group.Key}: {have} on the map, the quests count {need}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        var all = t.world.FindObjectsOfType<Facility>(includeInactive: true);
        Assert.All(all.Where(f => f.facilityType is FacilityType.ShowerRoom or FacilityType.MassageRoom),
            f => Assert.NotEqual(Gender.None, f.gender));
        var kinds = all.Select(f => f.facilityType).Distinct().ToHashSet();
        Assert.Equal(Enum.GetValues<FacilityType>().Length, kinds.Count);
        Assert.True(t.world.FindObjectsOfType<StuffRack>(includeInactive: true).Count() >= 2);
    }

    // The tutorial's five foot baths: numbers 0 to 4, the first three built and waiting for towels, the last two
    // for sale; at least one wading pool.
    [Theory]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    public void TutorialFootBaths_AreNumberedAndStartAsTheTutorialNeeds(string map)
    {
        using var t = Loaded(map);
        var baths = FacilityManager.Instance!.facilities.Where(f => f.facilityType == FacilityType.FootBathBucket)
            .ToDictionary(f => f.facilityNum);
        for (int i = 0; i < 5; i++)
        {
            Assert.True(baths.TryGetValue(i, out var bath), $"no foot bath number {i}");
            Assert.Equal(i < 3 ? AreaState.Wait : AreaState.Lock, bath.facilityData.facilityState);
            Assert.Null(bath.GetComponentInParent<Area>());
        }
        Assert.Contains(t.world.FindObjectsOfType<Soakworks.Engine.Physics.BoxCollider>(includeInactive: true), x => x.gameObject.tag == "Water");
    }

    // Both maps hold the same kinds of places (a feature placed on one is placed on the other) and the same point
    // groups, the road aside.
    [Fact]
    public void BothMaps_PlaceTheSamePrefabs()
    {
        HashSet<string> Prefabs(string map) =>
            Regex().Matches(Text(map)).Select(m => m.Groups[1].Value).Where(p => !s_roadOnly.Contains(p)).ToHashSet();
        var one = Prefabs("Scene1");
        var two = Prefabs("Scene2");
        Assert.Empty(one.Except(two));
        Assert.Empty(two.Except(one));

        var points1 = MapLoader.Parse("maps/Scene1.json", Text("Scene1"), "Scene1").points.Keys.Where(k => k != "CarPoints");
        var points2 = MapLoader.Parse("maps/Scene2.json", Text("Scene2"), "Scene2").points.Keys;
        Assert.Empty(points1.Except(points2));
    }

    // With every area and facility open, every customer point of every facility can be walked to from every
    // spawn point, and an exit can be reached from it.
    [Theory]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    public void EveryCustomerPoint_IsReachableFromTheSpawnPoints_WhenAllIsBuilt(string map)
    {
        using var t = Loaded(map);
        foreach (var a in t.world.FindObjectsOfType<Area>(includeInactive: true)) a.Unlock();
        t.Frames(10);
        var facilities = t.world.FindObjectsOfType<Facility>(includeInactive: true).ToList();
        foreach (var f in facilities) f.Unlock();
        t.Step(3);
        var graph = PathGraph.For(t.world)!;
        graph.Rescan();

        var definition = MapLoader.Parse("maps/" + map + ".json", Text(map), map);
        var spawns = definition.points["SpawnPoints"].Select(p => p.position).ToList();
        var exits = definition.points["ExitPoints"].Select(p => p.position).ToList();
        Assert.NotEmpty(spawns);
        var path = new PathResult();
        var faults = new List<string>();
        Assert.True(facilities.Count > 40);
        foreach (var f in facilities)
        {
            foreach (var point in f.customerPointList)
            {
                var p = point.transform.position;
                foreach (var s in spawns)
                    if (!graph.FindPath(s, p, path) || path.error || Vector3.Distance(path.endPoint, p) > 0.5f)
                        faults.Add($"{f.name}/{point.name} at {p} from the spawn at {s}: {path.errorKind}");
                if (!graph.FindPath(p, exits[0], path) || path.error) faults.Add($"{f.name}/{point.name}: no way out ({path.errorKind})");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    [System.Text.RegularExpressions.GeneratedRegex("\"prefab\":\\s*\"(\\w+)\"")]
    private static partial System.Text.RegularExpressions.Regex Regex();
}
