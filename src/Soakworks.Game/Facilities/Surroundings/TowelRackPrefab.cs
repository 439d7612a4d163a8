/*
 * Reuses the rack from StuffRackPrefab and changes only its looks. Build hides the shared rack's
 * meshes, then adds a "Look" node under the same "Model"; the zone, collider, item point, canvas
 * and StuffRack component stay as that builder made them. The order matters, because hiding the
 * meshes after adding the new look would hide that too.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>The supply rack of the centre: the shared rack (zone, points, bar and load label) dressed as a
/// wooden shelf unit stacked with rolled towels in three colours, under a little awning.</summary>
public sealed class TowelRackPrefab : PrefabBuilder
{
    public override string name => "TowelRack";

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var go = new StuffRackPrefab().Build(placement, parent);
        // Without a placement name the object keeps the shared builder's name, "StuffRack".
        if (placement.name != null) go.name = placement.name;
        var model = go.transform.Find("Model")!;
        // Switches off the renderers, not the object, because "Model" also carries the solid
        // collider and the new look.
        foreach (var r in model.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.enabled = false;

        var look = Shapes.Node(model, "Look");
        Shapes.Block(look, "Back", new Vector3(1.5f, 1.6f, 0.08f), Palette.WoodDark, 0f, 0f, -0.27f, rounded: false);
        Shapes.Block(look, "SideL", new Vector3(0.08f, 1.6f, 0.62f), Palette.Wood, -0.72f, 0f, 0f, rounded: false);
        Shapes.Block(look, "SideR", new Vector3(0.08f, 1.6f, 0.62f), Palette.Wood, 0.72f, 0f, 0f, rounded: false);
        Color[] towels = [Palette.Cream, Palette.TileBlue, Palette.Pink];
        for (int shelf = 0; shelf < 3; shelf++)
        {
            float y = 0.1f + shelf * 0.5f;
            Shapes.Block(look, "Shelf" + shelf, new Vector3(1.4f, 0.05f, 0.58f), Palette.WoodLight, 0f, y, 0f, rounded: false);
            for (int i = 0; i < 4; i++)
            {
                // Shifts the colours by one per shelf, so no roll has its own colour directly
                // above it: shelf 0 starts with cream, shelf 1 with blue.
                var c = towels[(i + shelf) % towels.Length];
                // Turned to lie front to back; the centre at y + 0.18 less the radius 0.13 rests
                // it on the shelf's top at y + 0.05.
                Shapes.Part(look, "Roll" + shelf + i, PrimitiveShape.Cylinder, new Vector3(0.26f, 0.46f, 0.26f), c,
                    new Vector3(-0.48f + i * 0.32f, y + 0.18f, 0.02f), new Vector3(90f, 0f, 0f));
            }
        }
        Shapes.Block(look, "Awning", new Vector3(1.7f, 0.1f, 0.8f), Palette.Turquoise, 0f, 1.6f, 0.05f);
        Shapes.Block(look, "Sign", new Vector3(0.8f, 0.26f, 0.04f), Palette.Cream, 0f, 1.7f, 0.36f, emissive: 0.2f);
        Shapes.Part(look, "Icon", PrimitiveShape.RoundedBox, new Vector3(0.3f, 0.14f, 0.02f), Palette.TileBlue, new Vector3(0f, 1.83f, 0.39f));
        return go;
    }
}
