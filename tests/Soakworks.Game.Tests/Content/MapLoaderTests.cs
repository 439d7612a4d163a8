/*
 * Map JSON is turned into a live scene here, and broken JSON into one readable message. Text goes
 * through MapLoader.Parse, which names the file in its errors, and then MapLoader.Instantiate,
 * whose result the tests read back from MapRoot.Instance. The good map is loaded directly into a
 * GameTestWorld. Broken maps run inside a registered scene callback, so that their failure arrives
 * in the load operation's error while an earlier scene stays active. The last test goes through
 * MapLoader.Load and real files in a temporary folder. The prefabs from TestPrefabs have to be
 * registered before any of this runs.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Content;

public sealed class MapLoaderTests
{
    /// <summary>
    /// Parse receives this name beside the text, and the expected messages below repeat it word for
    /// word. The constant hides the File class inside this type, which is why file writes spell out
    /// System.IO.File.
    /// </summary>
    private const string File = "maps/Test.json";

    /// <summary>
    /// xUnit creates a new instance for each test case, so the test prefabs are registered before
    /// each one. Without them 'TestBath' would be an unknown prefab, and the hint from 'TestLmap'
    /// to 'TestLamp' could not be given.
    /// </summary>
    public MapLoaderTests() => TestPrefabs.Register();

    /// <summary>
    /// The assertions of the good-map test depend on these values and on the order of the lists. An
    /// area without a name is referred to by type plus number, so "Floor2" is the second entry.
    /// SpawnPoints shows both accepted forms of a point, a bare [x, y, z] and an object with a
    /// position. The two baths need different numbers because TestBath and TestBathFemale share one
    /// number group.
    /// </summary>
    private const string Good = """
        {
          // comments and trailing commas are fine
          "map": "Test",
          "points": {
            "PlayerStart": { "position": [1, 0, 2], "rotation": [0, 90, 0] },
            "SpawnPoints": [ [10, 0, 0], { "position": [-10, 0, 0] } ],
          },
          "areas": [
            { "areaType": "Floor", "number": 1, "price": 0, "position": [0, 0, 0] },
            { "areaType": "Floor", "number": 2, "price": 300, "predecessor": "Floor1", "position": [20, 0, 0] },
            { "areaType": "FacilityArea", "number": 1, "price": 500, "predecessor": "Floor2" }
          ],
          "objects": [
            { "prefab": "TestBath", "number": 0, "price": 40, "usePrice": 5, "area": "Floor2", "position": [22, 0, 3], "rotation": [0, 180, 0], "flags": ["needPrepare"] },
            { "prefab": "TestBathFemale", "number": 1, "usePrice": 7, "gender": "Female", "scale": 2 },
            { "prefab": "TestLamp", "name": "Lamp", "number": 0 }
          ],
          "tuning": { "waiterHirePrices": [100, 200, 400], "playerSpeedValue": [0, 5, 6.5] }
        }
        """;

    /// <summary>
    /// One load covers the whole path from text to scene objects, then checks both the built
    /// transforms and the parsed definition that the map root keeps.
    /// </summary>
    [Fact]
    public void GoodMap_BuildsPointsAreasAndObjectsAtMapCoordinates()
    {
        using var t = new GameTestWorld();
        t.Load("Test", _ => MapLoader.Instantiate(MapLoader.Parse(File, Good, "Test")));
        var map = MapRoot.Instance!;
        Assert.NotNull(map);

        var start = map.GetPoint("PlayerStart")!;
        Assert.Equal("Map/Points/PlayerStart", start.GetPath());
        Assert.Equal(new Vector3(1, 0, 2), start.position);
        Assert.Equal(90f, start.eulerAngles.Y, 2);
        // A group given as a list numbers its points from 0 in file order, while the single
        // PlayerStart above keeps its bare name.
        Assert.Equal(new[] { "SpawnPoints0", "SpawnPoints1" }, map.GetPoints("SpawnPoints").Select(p => p.gameObject.name));
        Assert.Equal(new Vector3(-10, 0, 0), map.GetPoints("SpawnPoints")[1].position);
        // A known group that the file leaves out reads as empty rather than as null or an error.
        Assert.Empty(map.GetPoints("ExitPoints"));

        // Sorting first means that only the set of names is compared, not the order in which
        // areaNames holds them. Ordinal sorting keeps the result independent of the machine's
        // culture.
        Assert.Equal(new[] { "FacilityArea1", "Floor1", "Floor2" }, map.areaNames.Order(StringComparer.Ordinal));
        var bath = map.objects[0];
        // The object hangs below the MainModel child of the area it names, not directly below the
        // area.
        Assert.Equal("Floor2/MainModel/TestBath", bath.transform.GetPath());
        // Positions in the file are map coordinates even for an object inside an area. Floor2
        // stands at x = 20, so reading 22 as relative to it would put the bath at 42.
        Assert.Equal(new Vector3(22, 0, 3), bath.transform.position);
        Assert.Equal(180f, bath.transform.eulerAngles.Y, 2);
        // A single number for scale applies to all three axes.
        Assert.Equal(new Vector3(2, 2, 2), map.objects[1].transform.localScale);
        Assert.Equal("Lamp", map.objects[2].name);

        // The definition lists placements in file order, so objects[0] here is the same bath as
        // map.objects[0]. Prefab-specific fields such as usePrice and gender are read by name
        // through typed getters, while price is a plain property.
        var placement = map.definition.objects[0];
        Assert.Equal(40, placement.price);
        Assert.Equal(5, placement.GetInt("usePrice"));
        Assert.True(placement.HasFlag("needPrepare"));
        Assert.Equal(Soakworks.Game.Shell.Gender.Female, map.definition.objects[1].GetEnum<Soakworks.Game.Shell.Gender>("gender"));
        Assert.Equal("Floor1", map.definition.areas[1].GetString("predecessor"));
        Assert.Equal(new[] { 100, 200, 400 }, map.GetTuningInts("waiterHirePrices"));
        // The whole numbers 0 and 5 are accepted beside 6.5 in a float table. An integer table is
        // stricter: the broken-map cases refuse 2.5 in waiterHirePrices.
        Assert.Equal(new[] { 0f, 5f, 6.5f }, map.GetTuningFloats("playerSpeedValue"));
    }

    // Each broken file gives exactly one message naming the file, the entry and the field.
    [Theory]
    [InlineData("""{ "objects": [ { "prefab": "TestLamp" }, ] ] }""",
        "Map file 'maps/Test.json': not valid JSON at line 1, column 44")]
    [InlineData("""[]""",
        "Map file 'maps/Test.json': the file must hold one JSON object, found a list of 0")]
    [InlineData("""{ "object": [] }""",
        "Map file 'maps/Test.json', the top level, field 'object': unknown field (known: map, points, areas, objects, tuning)")]
    [InlineData("""{ "map": "Scene2" }""",
        "Map file 'maps/Test.json', the top level, field 'map': the file describes map 'Scene2', not 'Test'")]
    [InlineData("""{ "objects": { "prefab": "TestLamp" } }""",
        "Map file 'maps/Test.json', the top level, field 'objects': expected a list, found an object")]
    [InlineData("""{ "objects": [ { "prefab": "TestLmap", "name": "Lamp" } ] }""",
        "Map file 'maps/Test.json', objects[0] (TestLmap \"Lamp\"), field 'prefab': unknown prefab 'TestLmap' (did you mean 'TestLamp'?)")]
    [InlineData("""{ "objects": [ { "position": [0, 0, 0] } ] }""",
        "Map file 'maps/Test.json', objects[0], field 'prefab': missing")]
    [InlineData("""{ "objects": [ { "prefab": 7 } ] }""",
        "Map file 'maps/Test.json', objects[0], field 'prefab': expected a text, found 7")]
    [InlineData("""{ "objects": [ { "prefab": "TestLamp" }, { "prefab": "TestBath", "number": 3 } ] }""",
        "Map file 'maps/Test.json', objects[1] (TestBath 3), field 'usePrice': missing")]
    [InlineData("""{ "objects": [ { "prefab": "TestBath", "usePrice": 5 } ] }""",
        "Map file 'maps/Test.json', objects[0] (TestBath), field 'number': missing")]
    [InlineData("""{ "objects": [ { "prefab": "TestBath", "number": 1, "usePrice": "five" } ] }""",
        "Map file 'maps/Test.json', objects[0] (TestBath 1), field 'usePrice': expected a whole number of at least 0, found the text \"five\"")]
    [InlineData("""{ "objects": [ { "prefab": "TestBath", "number": 1.5, "usePrice": 5 } ] }""",
        "Map file 'maps/Test.json', objects[0] (TestBath 1.5), field 'number': expected a whole number of at least 0, found 1.5")]
    [InlineData("""{ "objects": [ { "prefab": "TestBath", "number": 1, "usePrice": 5, "price": -20 } ] }""",
        "Map file 'maps/Test.json', objects[0] (TestBath 1), field 'price': expected a whole number of at least 0, found -20")]
    [InlineData("""{ "objects": [ { "prefab": "TestLamp", "position": [1, 2] } ] }""",
        "Map file 'maps/Test.json', objects[0] (TestLamp), field 'position': expected [x, y, z], found a list of 2")]
    [InlineData("""{ "objects": [ { "prefab": "TestLamp", "rotation": [0, "90", 0] } ] }""",
        "Map file 'maps/Test.json', objects[0] (TestLamp), field 'rotation': expected a number, found the text \"90\"")]
    [InlineData("""{ "objects": [ { "prefab": "TestBath", "number": 1, "usePrice": 5, "prce": 50 } ] }""",
        "Map file 'maps/Test.json', objects[0] (TestBath 1), field 'prce': unknown field for prefab 'TestBath' (did you mean 'price'?)")]
    [InlineData("""{ "objects": [ { "prefab": "TestBath", "number": 1, "usePrice": 5, "gender": "Any" } ] }""",
        "Map file 'maps/Test.json', objects[0] (TestBath 1), field 'gender': 'Any' is not one of None, Male, Female")]
    [InlineData("""{ "objects": [ { "prefab": "TestLamp", "flags": ["a", 3] } ] }""",
        "Map file 'maps/Test.json', objects[0] (TestLamp), field 'flags': expected a list of texts, found 3 in it")]
    [InlineData("""{ "objects": [ { "prefab": "TestBath", "number": 2, "usePrice": 5 }, { "prefab": "TestBathFemale", "number": 2, "usePrice": 5 } ] }""",
        "Map file 'maps/Test.json', objects[1] (TestBathFemale 2), field 'number': TestBath number 2 is already used by objects[0] (TestBath 2)")]
    [InlineData("""{ "objects": [ { "prefab": "TestLamp", "area": "Floor9" } ] }""",
        "Map file 'maps/Test.json', objects[0] (TestLamp), field 'area': no area is named 'Floor9'")]
    [InlineData("""{ "objects": [ { "prefab": "TestBath", "number": 1, "usePrice": 5, "speed": 500 } ] }""",
        "Map file 'maps/Test.json', objects[0] (TestBath 1), field 'speed': a bath cannot run faster than 100")]
    [InlineData("""{ "objects": [ { "prefab": "Floor", "size": [10, 0, 10], "color": "pink" } ] }""",
        "Map file 'maps/Test.json', objects[0] (Floor), field 'color': 'pink' is not a colour like #F4E9DC")]
    [InlineData("""{ "objects": [ { "prefab": "Floor", "size": [200, 0, 200], "tile": 0.5 } ] }""",
        "Map file 'maps/Test.json', objects[0] (Floor), field 'tile': 400 × 400 tiles are too many (at most 4096); use larger tiles")]
    [InlineData("""{ "objects": [ { "prefab": "MainCamera", "fieldOfView": 90 } ] }""",
        "Map file 'maps/Test.json', objects[0] (MainCamera), field 'fieldOfView': 90 is outside the zoom range 15–70")]
    [InlineData("""{ "areas": [ { "number": 1, "price": 0 } ] }""",
        "Map file 'maps/Test.json', areas[0], field 'areaType': missing")]
    [InlineData("""{ "areas": [ { "areaType": "Roof", "number": 1, "price": 0 } ] }""",
        "Map file 'maps/Test.json', areas[0] (Roof1), field 'areaType': 'Roof' is not one of Floor, FacilityArea")]
    [InlineData("""{ "areas": [ { "areaType": "Floor", "number": 1 } ] }""",
        "Map file 'maps/Test.json', areas[0] (Floor1), field 'price': missing")]
    [InlineData("""{ "areas": [ { "areaType": "Floor", "number": 1, "price": 0 }, { "areaType": "Floor", "number": 1, "price": 50, "name": "Hall" } ] }""",
        "Map file 'maps/Test.json', areas[1] (Hall), field 'number': Floor number 1 is already used by areas[0] (Floor1)")]
    [InlineData("""{ "areas": [ { "areaType": "Floor", "number": 1, "price": 0 }, { "areaType": "Floor", "number": 2, "price": 50, "predecessor": "Floor3" } ] }""",
        "Map file 'maps/Test.json', areas[1] (Floor2), field 'predecessor': no area is named 'Floor3' (did you mean 'Floor1'?)")]
    [InlineData("""{ "areas": [ { "areaType": "Floor", "number": 1, "price": 0, "predecessor": "Floor2" }, { "areaType": "Floor", "number": 2, "price": 50, "predecessor": "Floor1" } ] }""",
        "Map file 'maps/Test.json', areas[0] (Floor1), field 'predecessor': the areas Floor1 → Floor2 → Floor1 wait on each other in a loop")]
    [InlineData("""{ "points": { "SpawnPoint": [] } }""",
        "Map file 'maps/Test.json', points, field 'SpawnPoint': unknown point group (known: CarPoints, ExitPoints, FindCustomerPoints, LostCustomerPoints, LostItemPoints, PlayerStart, PropPoints, SpawnPoints)")]
    [InlineData("""{ "points": { "SpawnPoints": [ { "rotation": [0, 0, 0] } ] } }""",
        "Map file 'maps/Test.json', point \"SpawnPoints\"[0], field 'position': missing")]
    [InlineData("""{ "points": { "PlayerStart": [ [0, 0, 0] ] } }""",
        "Map file 'maps/Test.json', point \"PlayerStart\", field 'position': expected [x, y, z], found a list of 1")]
    [InlineData("""{ "tuning": { "waiterHirePrice": [1] } }""",
        "Map file 'maps/Test.json', tuning, field 'waiterHirePrice': unknown tuning table (did you mean 'waiterHirePrices'?)")]
    [InlineData("""{ "tuning": { "waiterHirePrices": [100, 2.5] } }""",
        "Map file 'maps/Test.json', tuning, field 'waiterHirePrices': expected an integer, found 2.5")]
    public void BrokenMap_StopsWithOneMessageNamingFileObjectAndField(string json, string message)
    {
        using var t = new GameTestWorld();
        // A scene has to be active beforehand, otherwise the test could not tell whether a failed
        // load leaves the current one alone.
        t.Load("Before", static _ => new GameObject("Keep"));
        // Parsing happens inside the callback, so a refusal is raised during the load and ends up
        // in op.error instead of being thrown at the test.
        t.world.Scenes.Register("Test", _ => MapLoader.Instantiate(MapLoader.Parse(File, json, "Test")));
        var op = t.world.Scenes.LoadSceneAsync("Test");
        t.Frames(2);
        Assert.NotNull(op.error);
        // Only the start is compared, so a message may go on after the expected text. In the first
        // case the trailing comma is accepted and the first ] closes the list; the surplus ] is
        // the 44th character, counting from 1, which gives column 44.
        Assert.StartsWith(message, op.error);
        Assert.DoesNotContain('\n', op.error);
        // Nothing of the broken map is left; the scene that was there stays.
        Assert.Equal("Before", t.world.ActiveScene.name);
        // The 'speed' case is refused by TestBath.Build itself, so this also covers a map that
        // parses its fields but fails while its objects are being built.
        Assert.Null(t.world.Find("Map"));
    }

    /// <summary>
    /// Uses MapLoader.Load with files on disk, and runs three failing loads in a row in one world,
    /// so a refused map must not block the next load.
    /// </summary>
    [Fact]
    public void BrokenMap_LoadedAsynchronously_GivesTheLoadItsMessageAndKeepsTheCurrentScene()
    {
        using var t = new GameTestWorld();
        // The unique folder name keeps runs side by side from sharing files.
        var dir = Directory.CreateTempSubdirectory("soakworks-maps-");
        try
        {
            System.IO.File.WriteAllText(Path.Combine(dir.FullName, "Broken.json"), """{ "objects": [ { "prefab": "NoSuchThing" } ] }""");
            // The loader is given only the folder. It looks up "<name>.json" at load time, which
            // lets NoStart.json be written after the loader exists.
            var loader = new MapLoader(dir.FullName);
            t.Load("Before", static _ => new GameObject("Keep"));
            t.world.Scenes.Register("Broken", _ => loader.Load("Broken"));
            // No file is written for this name. Registering it is harmless because the callback
            // runs only when the scene is loaded.
            t.world.Scenes.Register("Missing", _ => loader.Load("Missing"));

            var op = t.world.Scenes.LoadSceneAsync("Broken");
            t.Frames(2);
            // A failed load still counts as done, so code waiting on isDone has to look at error
            // as well.
            Assert.True(op.isDone);
            // The folder differs on each run, so .* stands for the path. The closing $ also pins
            // that no "did you mean" hint follows, since no registered prefab has a similar name.
            Assert.Matches(@"^Map file '.*Broken\.json', objects\[0\] \(NoSuchThing\), field 'prefab': unknown prefab 'NoSuchThing'$", op.error);
            Assert.Equal("Before", t.world.ActiveScene.name);
            // The object itself must survive, not only the name of the active scene.
            Assert.NotNull(t.world.Find("Keep"));
            Assert.Null(t.world.Find("Map"));

            var missing = t.world.Scenes.LoadSceneAsync("Missing");
            t.Frames(2);
            Assert.Matches(@"^Map file '.*Missing\.json': the file is missing$", missing.error);

            // This map is well formed and lacks only the PlayerStart point. Broken.json lacks it
            // too but is refused for its prefab, so the prefab check comes ahead of this one.
            System.IO.File.WriteAllText(Path.Combine(dir.FullName, "NoStart.json"), """{ "points": { "SpawnPoints": [ [0, 0, 0] ] } }""");
            t.world.Scenes.Register("NoStart", _ => loader.Load("NoStart"));
            var noStart = t.world.Scenes.LoadSceneAsync("NoStart");
            t.Frames(2);
            // There is no closing $ here, so the message may continue after this part.
            Assert.Matches(@"^Map file '.*NoStart\.json', points, field 'PlayerStart': this point is missing", noStart.error);
        }
        finally
        {
            // The delete is recursive because the folder holds the written maps, and it sits in
            // finally so a failed assertion leaves nothing behind.
            dir.Delete(true);
        }
    }
}
