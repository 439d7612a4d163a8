using Soakworks.Engine.Core;
using Soakworks.Engine.Navigation;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Characters;

/// <summary>
/// The customer pool and staff levels ("CharacterManager"), with "Characters" (parent of every customer) and,
/// unless the map brings its own, "PathGraph": the floor graph customers walk on (floors of the default layer,
/// cells of "cellSize", default 0.4).
/// </summary>
public sealed class CharacterManagerPrefab : PrefabBuilder
{
    public const string Name = "CharacterManager";

    public override string name => Name;

    public override IReadOnlyList<PrefabField> fields { get; } = [PrefabField.Float("cellSize"), PrefabField.Bool("pathGraph")];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new GameObject(Name, parent);
        var characters = new GameObject("Characters", go.transform);
        var manager = go.AddComponent<CharacterManager>();
        manager.characterParent = characters.transform;
        if (placement.GetBool("pathGraph", true))
        {
            float cell = placement.GetFloat("cellSize", 0.4f);
            if (!(cell >= 0.1f && cell <= 2f)) throw placement.Fail("cellSize", $"{cell} is outside 0.1–2");
            var graphGo = new GameObject("PathGraph", go.transform);
            var graph = graphGo.AddComponent<PathGraph>();
            graph.grid.cellSize = cell;
            graph.grid.walkableMask = 1 << 0;
            graph.grid.obstacleMask = 1 << 0;
        }
        return go;
    }
}
