using Soakworks.Engine.Core;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Content;

/// <summary>Prefabs that exist only for the map tests (registered under names no game prefab uses).</summary>
internal static class TestPrefabs
{
    public static void Register()
    {
        PrefabLibrary.Register(new TestBath());
        PrefabLibrary.Register(new TestBath("TestBathFemale"));
        PrefabLibrary.Register(PrefabBuilder.Of("TestLamp", static (p, parent) => new GameObject("TestLamp", parent)));
    }

    /// <summary>Two prefabs of one kind share the numbering, as save keys are kind plus number.</summary>
    private sealed class TestBath(string prefabName = "TestBath") : PrefabBuilder
    {
        public override string name => prefabName;
        public override string numberGroup => "TestBath";
        public override bool requiresNumber => true;
        public override IReadOnlyList<PrefabField> fields { get; } =
            [PrefabField.Count("usePrice", required: true), PrefabField.Choice<Gender>("gender"), PrefabField.Float("speed")];

        public override GameObject Build(Placement placement, Transform? parent)
        {
            if (placement.GetFloat("speed", 1f) > 100f) throw placement.Fail("speed", "a bath cannot run faster than 100");
            var go = new GameObject(prefabName, parent);
            new GameObject("MainModel", go.transform);
            return go;
        }
    }
}
