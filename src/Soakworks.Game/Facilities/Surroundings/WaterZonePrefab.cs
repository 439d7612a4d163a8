using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>A shallow wading pool let into the floor: "size" is its extent in x and z (default 4 × 4); "color"
/// the water. Walkers cross it (it is no obstacle) and slow down inside, because its zone is tagged "Water". A
/// tiled rim frames it so it reads as a pool from the camera.</summary>
public sealed class WaterZonePrefab : PrefabBuilder
{
    private const float Rim = 0.22f;

    public override string name => "WaterZone";

    public override IReadOnlyList<PrefabField> fields { get; } = [PrefabField.Vector("size"), PrefabField.Text("color")];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var size = placement.GetVector3("size", new Vector3(4f, 0f, 4f));
        if (size.X <= 2f * Rim || size.Z <= 2f * Rim) throw placement.Fail("size", "a pool must be wider and deeper than its rim (0.5)");
        var hex = placement.GetString("color", "#6FD3DD");
        if (!Color.TryFromHex(hex, out var color)) throw placement.Fail("color", $"'{hex}' is not a colour like #6FD3DD");

        var go = new GameObject(placement.name ?? "WaterZone", parent) { tag = PlayerZoneTags.Water };
        var t = go.transform;
        // Flat parts only: a rim with height would be a step the walkers trip on.
        Shapes.Part(t, "Water", PrimitiveShape.Plane, new Vector3(size.X - 2f * Rim, 0f, size.Z - 2f * Rim), color,
            new Vector3(0f, 0.025f, 0f), emissive: 0.15f, shadow: false);
        Shapes.Part(t, "Shallow", PrimitiveShape.Plane, new Vector3(size.X - 3.4f * Rim, 0f, size.Z - 3.4f * Rim), color.Scaled(1.12f),
            new Vector3(0f, 0.03f, 0f), emissive: 0.25f, shadow: false);
        var rim = Palette.TileBlue.Scaled(0.92f);
        float hx = size.X * 0.5f - Rim * 0.5f, hz = size.Z * 0.5f - Rim * 0.5f;
        Shapes.Part(t, "RimFront", PrimitiveShape.Plane, new Vector3(size.X, 0f, Rim), rim, new Vector3(0f, 0.02f, -hz), shadow: false);
        Shapes.Part(t, "RimBack", PrimitiveShape.Plane, new Vector3(size.X, 0f, Rim), rim, new Vector3(0f, 0.02f, hz), shadow: false);
        Shapes.Part(t, "RimLeft", PrimitiveShape.Plane, new Vector3(Rim, 0f, size.Z), rim, new Vector3(-hx, 0.02f, 0f), shadow: false);
        Shapes.Part(t, "RimRight", PrimitiveShape.Plane, new Vector3(Rim, 0f, size.Z), rim, new Vector3(hx, 0.02f, 0f), shadow: false);

        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(size.X - Rim, 1.6f, size.Z - Rim);
        zone.center = new Vector3(0f, 0.8f, 0f);
        return go;
    }
}
