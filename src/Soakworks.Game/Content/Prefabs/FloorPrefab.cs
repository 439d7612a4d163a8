using System.Globalization;
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Content.Prefabs;

/// <summary>
/// A walkable floor (tag "Floor") whose top is at y = 0: "size" is its extent in x and z; "tile" the edge of a
/// square tile (0 for one plain slab), laid in a checker of "color" and "color2" over grout. A solid collider
/// under it carries the walkers and the path graph.
/// </summary>
public sealed class FloorPrefab : PrefabBuilder
{
    public const float Thickness = 0.2f;
    private const int MaxTiles = 4096;

    public override string name => "Floor";

    public override IReadOnlyList<PrefabField> fields { get; } =
        [PrefabField.Vector("size"), PrefabField.Float("tile"), PrefabField.Text("color"), PrefabField.Text("color2")];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var size = placement.GetVector3("size", new Vector3(20, 0, 20));
        if (size.X <= 0 || size.Z <= 0) throw placement.Fail("size", "a floor needs a positive width (x) and depth (z)");
        var color = ColorField(placement, "color", "#F4E9DC");
        var color2 = ColorField(placement, "color2", placement.GetString("color", "#E9D8C6"));
        float tile = placement.GetFloat("tile", 0f);
        if (tile < 0) throw placement.Fail("tile", "a tile size cannot be negative");
        int nx = tile > 0 ? (int)MathF.Ceiling(size.X / tile - 1e-3f) : 1;
        int nz = tile > 0 ? (int)MathF.Ceiling(size.Z / tile - 1e-3f) : 1;
        if ((long)nx * nz > MaxTiles)
            throw placement.Fail("tile", $"{nx} × {nz} tiles are too many (at most {MaxTiles.ToString(CultureInfo.InvariantCulture)}); use larger tiles");

        var go = new GameObject("Floor", parent) { tag = "Floor" };
        if (tile <= 0)
        {
            Slab(go.transform, "Model", new Vector3(size.X, Thickness, size.Z), new Vector3(0, -Thickness / 2, 0), color);
        }
        else
        {
            // Tiles are flat tops over a grout slab just below: through a gap only the grout shows, one even band.
            // Tiles with sides showed their lit side beside the grout, and the gap, a pixel or two wide, broke
            // into dashes where one or the other won the pixel.
            var tiles = new GameObject("Tiles", go.transform);
            float gap = Math.Min(0.04f, tile * 0.05f);
            for (int z = 0; z < nz; z++)
            {
                for (int x = 0; x < nx; x++)
                {
                    float w = Math.Min(tile, size.X - x * tile), d = Math.Min(tile, size.Z - z * tile);
                    var centre = new Vector3(-size.X / 2 + x * tile + w / 2, 0f, -size.Z / 2 + z * tile + d / 2);
                    Flat(tiles.transform, "Tile", new Vector3(w - gap, 0f, d - gap), centre, ((x + z) & 1) == 0 ? color : color2);
                }
            }
            const float groutTop = -0.01f;
            Slab(go.transform, "Grout", new Vector3(size.X, Thickness + groutTop, size.Z), new Vector3(0, groutTop - (Thickness + groutTop) / 2, 0), color2.Scaled(0.9f));
        }
        var collider = go.AddComponent<BoxCollider>();
        collider.size = new Vector3(size.X, Thickness, size.Z);
        collider.center = new Vector3(0, -Thickness / 2, 0);
        return go;
    }

    private static void Slab(Transform parent, string name, Vector3 size, Vector3 centre, Color color)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = centre;
        var r = go.AddComponent<MeshRenderer>();
        r.Set(PrimitiveShape.Box, size, color);
        r.castShadow = false;
        r.isStatic = true;
    }

    private static void Flat(Transform parent, string name, Vector3 size, Vector3 centre, Color color)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = centre;
        var r = go.AddComponent<MeshRenderer>();
        r.Set(PrimitiveShape.Plane, size, color);
        r.castShadow = false;
        r.isStatic = true;
    }

    private static Color ColorField(Placement placement, string field, string fallback)
    {
        var hex = placement.GetString(field, fallback);
        if (!Color.TryFromHex(hex, out var color)) throw placement.Fail(field, $"'{hex}' is not a colour like #F4E9DC");
        return color;
    }
}
