using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Localization;
using Soakworks.Engine.Storage;
using Soakworks.Engine.Time;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Economy;
using Soakworks.Game.Seam;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Progression;

/// <summary>
/// A map with the main screen, the registries and the progression features, on a store and a calendar clock
/// the test owns: a later rig on the same store is the next start of the game.
/// </summary>
internal sealed class ProgressionRig : IDisposable
{
    public static readonly DateTime Day1 = new(2027, 1, 4, 10, 0, 0);

    public ProgressionRig(MemoryKeyValueStore? store = null, DateTime? now = null, string objects = "", string areas = "",
        string features = """{ "prefab": "MainQuests", "bathingAreas": ["Baths"] }, { "prefab": "Task" }, { "prefab": "SignIn" }""",
        string sceneID = "Scene1", int seed = 1, int balance = 0, string? language = null)
    {
        this.store = store ?? new MemoryKeyValueStore();
        test = new GameTestWorld(seed, now ?? Day1, this.store, sceneID);
        world.InputSource = input;
        if (language != null)
        {
            var localizer = Localizer.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", Localizer.FolderName));
            localizer.SetLanguage(language);
            world.Services.Set(localizer);
        }
        if (balance > 0 && !this.store.HasKey(sceneID + "/moneyCount")) this.store.SetInt(sceneID + "/moneyCount", balance);
        string json = $$"""
            {
              "areas": [ {{areas}} ],
              "objects": [
                { "prefab": "MainScreen" },
                { "prefab": "FacilityManager" },
                { "prefab": "CharacterManager", "pathGraph": false },
                {{features}}{{(objects.Length > 0 ? "," : "")}}
                {{objects}}
              ]
            }
            """;
        test.Load(sceneID, _ => MapLoader.Instantiate(MapLoader.Parse("maps/Test.json", json, sceneID)));
        test.Frames(2);
    }

    public GameTestWorld test { get; }
    public World world => test.world;
    public MemoryKeyValueStore store { get; }
    public ScriptedInput input { get; } = new();
    public ManualWallClock clock => test.wallClock;
    public AssetManager wallet => AssetManager.Instance!;

    /// <summary>Grants a rewarded ad of <paramref name="type"/> as the ad service does when one was watched.</summary>
    public void Grant(Soakworks.Game.Shell.RewardADType type)
    {
        world.Events.Raise(new RewardGranted(type));
        test.Frames(1);
    }

    public void Frames(int n) => test.Frames(n);

    public void Dispose() => test.Dispose();
}
