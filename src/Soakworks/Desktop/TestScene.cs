/*
 * Builds a small fixed scene from primitive shapes and keeps one figure moving in it. Build runs
 * everything in one pass: light, room, props, two characters, camera and the UI demo, with
 * positions that suit a 12 by 18 floor centred on the origin with its tile tops at y = 0. The prop
 * builders each make an empty root at a world position, hang meshes under it at root-local
 * positions, mostly through Part, and return the root. Character names its mesh holder "model",
 * and TestWalker looks that name up on each update to bob the body while it moves the root.
 */
using System.Numerics;
using Soakworks.Engine.Audio;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using EColor = Soakworks.Engine.Rendering.Color;

namespace Soakworks.Desktop;

/// <summary>
/// A code-built corner of a bath house for looking at the renderer before the maps exist: a tiled floor,
/// a foot-bath tub, a spa pool, a supply rack, plants, money stacks, a glowing unlock ring and a walking
/// figure followed by the camera.
/// </summary>
internal static class TestScene
{
    public const string Name = "Sample";

    /// <summary>
    /// Colours shared by the builders below; one-off colours are given inline where they are used.
    /// The tile colours come in A/B pairs for the checkerboard. water has eight hex digits, so it
    /// carries an alpha as well, and deepWater is laid just beneath it.
    /// </summary>
    public static class Palette
    {
        public static readonly EColor tileA = EColor.FromHex("#F4E9DC");
        public static readonly EColor tileB = EColor.FromHex("#E9D8C6");
        public static readonly EColor poolTileA = EColor.FromHex("#D3ECF0");
        public static readonly EColor poolTileB = EColor.FromHex("#BFE0E8");
        public static readonly EColor wood = EColor.FromHex("#CF9A62");
        public static readonly EColor darkWood = EColor.FromHex("#A9733F");
        public static readonly EColor wall = EColor.FromHex("#F7F0E8");
        public static readonly EColor water = EColor.FromHex("#5CC6E4C0");
        public static readonly EColor deepWater = EColor.FromHex("#3FA9D4");
        public static readonly EColor leaf = EColor.FromHex("#7CC47F");
        public static readonly EColor leafDark = EColor.FromHex("#5BA865");
        public static readonly EColor pot = EColor.FromHex("#E08E66");
        public static readonly EColor shirt = EColor.FromHex("#FF8E72");
        public static readonly EColor skin = EColor.FromHex("#FFD9BA");
        public static readonly EColor hair = EColor.FromHex("#5B4038");
        public static readonly EColor money = EColor.FromHex("#86D67E");
        public static readonly EColor moneyBand = EColor.FromHex("#F2F7E8");
        public static readonly EColor towel = EColor.FromHex("#FFB8C9");
        public static readonly EColor towelBlue = EColor.FromHex("#9FD3F5");
    }

    /// <summary>
    /// Creates new objects on each call and keeps no references, so a second call adds a second set
    /// on top of the first. The player has to exist before the follow camera, which takes its
    /// transform as the target.
    /// </summary>
    public static void Build()
    {
        // Music is optional: with no current world or no registered audio player the
        // null-conditional chain skips it and the scene is still built.
        World.Current?.Services.TryGet<IAudioPlayer>()?.PlayMusic("bgm");
        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(55, -35, 0);
        sun.AddComponent<Light>();

        // Floor and Walls need the same size, because the walls are placed from half of it. 12 by
        // 18 gives a room from -6 to 6 in x and from -9 to 9 in z.
        Floor(new Vector3(0, 0, 0), 12, 18);
        Walls(12, 18);

        FootBath(new Vector3(-2.6f, 0, 2.5f));
        Spa(new Vector3(2.2f, 0, 4.6f));
        Rack(new Vector3(-4.2f, 0, -2.5f));
        Plant(new Vector3(-5.2f, 0, 7.8f), 1.1f);
        Plant(new Vector3(5.1f, 0, 7.8f), 0.9f);
        Plant(new Vector3(5.1f, 0, -5.5f), 1f);
        Bench(new Vector3(3.2f, 0, -1.2f));
        MoneyPile(new Vector3(-0.9f, 0, 1.1f), 5);
        MoneyPile(new Vector3(3.9f, 0, 2.2f), 3);
        UnlockRing(new Vector3(0.6f, 0, -4.2f));

        // This start position lasts only until the walker's first update, which puts the player on
        // the circle round centre, near (2.3, 0, -0.6).
        var player = Character("Player", new Vector3(0, 0, -1.5f), Palette.shirt);
        var walker = player.AddComponent<TestWalker>();
        walker.centre = new Vector3(0.2f, 0, -0.6f);
        walker.radius = 2.1f;

        Character("Customer", new Vector3(-2.6f, 0.05f, 1.4f), Palette.towelBlue).transform.eulerAngles = new Vector3(0, 20, 0);

        // This object gets no pose or field of view here; those are set on MainFollowCamera below,
        // which carries the VirtualCamera, while this one carries the CameraBrain.
        var camObj = new GameObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Engine.Rendering.Camera>();
        cam.isMain = true;
        cam.backgroundColor = EColor.FromHex("#CFE3EC");
        camObj.AddComponent<CameraBrain>();
        var follow = new GameObject("MainFollowCamera");
        var rot = EulerMath.FromEuler(50, 0, 0);
        follow.transform.rotation = rot;
        var v = follow.AddComponent<VirtualCamera>();
        v.follow = player.transform;
        // Steps back 23 units along the rotated +Z axis, so the offset follows rot when the pitch
        // is changed. The small extra vector then shifts the framing up by 0.5 and towards the
        // back wall by 1.5.
        v.followOffset = -Vector3.Transform(Vector3.UnitZ, rot) * 23f + new Vector3(0, 0.5f, 1.5f);
        v.fieldOfView = 38;
        v.followDamping = 0.4f;

        Ui.UiDemo.Build();
    }

    /// <summary>
    /// Makes one coloured mesh object under parent. position and euler are local to the parent, so
    /// a prop can be moved, turned or scaled through its root alone. isStatic defaults to true;
    /// parts of a figure that moves have to pass false, as Character does.
    /// </summary>
    private static GameObject Part(Transform? parent, string name, PrimitiveShape shape, Vector3 size, EColor color,
        Vector3 position, bool isStatic = true, float emissive = 0f, Vector3? euler = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        if (euler.HasValue) go.transform.localEulerAngles = euler.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.Set(shape, size, color);
        r.emissive = emissive;
        r.isStatic = isStatic;
        return go;
    }

    /// <summary>
    /// Lays w by d tiles of one unit each, centred on the given point, over a single grout slab.
    /// Tiles and grout cast no shadow.
    /// </summary>
    internal static GameObject Floor(Vector3 centre, int w, int d)
    {
        var root = new GameObject("Floor");
        root.transform.position = centre;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                // These are fixed tile indices, not fractions of w and d. On the 12 by 18 floor
                // they mark a 5 by 5 patch from 1 to 6 in both x and z, round the spa; another
                // floor size would move the patch away from it.
                bool pool = x >= 7 && z >= 10 && z <= 14;
                var c = ((x + z) & 1) == 0 ? (pool ? Palette.poolTileA : Palette.tileA) : (pool ? Palette.poolTileB : Palette.tileB);
                // The half tile centres each box in its cell: with w = 12, x = 0 gives -5.5 and x
                // = 11 gives 5.5. At y = -0.05 a tile 0.1 thick has its top at exactly 0, the
                // level the props stand on.
                var p = new Vector3(x - w / 2f + 0.5f, -0.05f, z - d / 2f + 0.5f);
                // A tile 0.98 wide in a cell of 1 leaves a gap of 0.02, through which the grout
                // shows; the grout's top is at -0.03, below the tile tops.
                var tile = Part(root.transform, $"Tile{x}_{z}", PrimitiveShape.Box, new Vector3(0.98f, 0.1f, 0.98f), c, p);
                tile.GetComponent<MeshRenderer>()!.castShadow = false;
            }
        }
        // Grout under the tiles.
        Part(root.transform, "Grout", PrimitiveShape.Box, new Vector3(w, 0.08f, d), EColor.FromHex("#D8C7B4"), new Vector3(0, -0.07f, 0))
            .GetComponent<MeshRenderer>()!.castShadow = false;
        return root;
    }

    /// <summary>
    /// Builds only the back (+Z) and left (-X) walls, leaving the other two sides open to the
    /// camera, which looks in from -Z. The 0.15 offsets are half the wall thickness, so the inner
    /// faces meet the floor's edge.
    /// </summary>
    internal static GameObject Walls(int w, int d)
    {
        var root = new GameObject("Walls");
        float hz = d / 2f, hx = w / 2f;
        Part(root.transform, "Back", PrimitiveShape.Box, new Vector3(w + 0.4f, 2.6f, 0.3f), Palette.wall, new Vector3(0, 1.3f, hz + 0.15f));
        Part(root.transform, "BackTrim", PrimitiveShape.Box, new Vector3(w + 0.45f, 0.35f, 0.36f), Palette.darkWood, new Vector3(0, 0.17f, hz + 0.15f));
        Part(root.transform, "Left", PrimitiveShape.Box, new Vector3(0.3f, 2.6f, d), Palette.wall, new Vector3(-hx - 0.15f, 1.3f, 0));
        Part(root.transform, "LeftTrim", PrimitiveShape.Box, new Vector3(0.36f, 0.35f, d), Palette.darkWood, new Vector3(-hx - 0.15f, 0.17f, 0));
        // The slats sit at x = -3.6, 0 and 3.6 whatever w is, so a narrower room needs other
        // spacing. Each stands 0.05 out from the wall's inner face.
        for (int i = 0; i < 3; i++)
        {
            // Warm wooden slats on the back wall.
            Part(root.transform, "Slat" + i, PrimitiveShape.Box, new Vector3(2.4f, 1.3f, 0.06f), Palette.wood,
                new Vector3(-3.6f + i * 3.6f, 1.45f, hz - 0.02f));
        }
        return root;
    }

    internal static GameObject FootBath(Vector3 at)
    {
        var root = new GameObject("FootBath");
        root.transform.position = at;
        Part(root.transform, "Tub", PrimitiveShape.Cylinder, new Vector3(2.2f, 0.55f, 2.2f), Palette.wood, new Vector3(0, 0.275f, 0));
        Part(root.transform, "Rim", PrimitiveShape.Torus, new Vector3(2.3f, 0.16f, 2.3f), Palette.darkWood, new Vector3(0, 0.56f, 0));
        // The tub is a solid cylinder whose top is at 0.55, so the water is faked with discs just
        // above it: the deep colour at 0.555, the water at 0.57. The small steps in height keep
        // the surfaces from coinciding and flickering.
        Part(root.transform, "Bottom", PrimitiveShape.Disc, new Vector3(2.0f, 1, 2.0f), Palette.deepWater, new Vector3(0, 0.555f, 0));
        Part(root.transform, "Water", PrimitiveShape.Disc, new Vector3(1.95f, 1, 1.95f), Palette.water, new Vector3(0, 0.57f, 0), emissive: 0.25f);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns starting at 45 degrees put the stools on the diagonals; i = 0 lands at
            // about (1.10, 1.10) in x and z.
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            var seat = new Vector3(MathF.Cos(a) * 1.55f, 0.22f, MathF.Sin(a) * 1.55f);
            Part(root.transform, "Stool" + i, PrimitiveShape.Cylinder, new Vector3(0.5f, 0.44f, 0.5f), Palette.darkWood, seat);
        }
        var steam = new GameObject("Steam", root.transform);
        steam.transform.localPosition = new Vector3(0, 0.6f, 0);
        var e = steam.AddComponent<ParticleEmitter>();
        e.style = ParticleStyle.Steam;
        e.emissionRate = 3;
        e.burstCount = 6;
        e.radius = 0.6f;
        return root;
    }

    internal static GameObject Spa(Vector3 at)
    {
        var root = new GameObject("Spa");
        root.transform.position = at;
        Part(root.transform, "Edge", PrimitiveShape.RoundedBox, new Vector3(3.6f, 0.5f, 3.0f), EColor.FromHex("#FFFFFF"), new Vector3(0, 0.25f, 0))
            .GetComponent<MeshRenderer>()!.cornerRadius = 0.22f;
        // As in the foot bath, the pool lies on top of a solid block: the edge ends at 0.5, this
        // slab at 0.515, and the water plane is at 0.53. Raising the edge means raising all three,
        // and the bubbles too.
        Part(root.transform, "Pool", PrimitiveShape.Box, new Vector3(3.0f, 0.02f, 2.4f), Palette.deepWater, new Vector3(0, 0.505f, 0));
        Part(root.transform, "Water", PrimitiveShape.Plane, new Vector3(3.0f, 1, 2.4f), Palette.water, new Vector3(0, 0.53f, 0), emissive: 0.3f);
        Part(root.transform, "Step", PrimitiveShape.RoundedBox, new Vector3(1.2f, 0.2f, 0.5f), Palette.wood, new Vector3(0, 0.1f, -1.75f));
        for (int i = 0; i < 3; i++)
        {
            Part(root.transform, "Bubble" + i, PrimitiveShape.Sphere, new Vector3(0.18f), EColor.FromHex("#E8FAFF"),
                new Vector3(-0.8f + i * 0.8f, 0.56f, 0.3f - i * 0.3f), emissive: 0.5f);
        }
        var bubbles = new GameObject("Bubbles", root.transform);
        bubbles.transform.localPosition = new Vector3(0, 0.55f, 0);
        var e = bubbles.AddComponent<ParticleEmitter>();
        e.style = ParticleStyle.Bubble;
        e.emissionRate = 4;
        e.radius = 1.1f;
        return root;
    }

    internal static GameObject Rack(Vector3 at)
    {
        var root = new GameObject("StuffRack");
        root.transform.position = at;
        // The quarter turn makes the rack's length, built along local x, run along the room's z
        // axis.
        root.transform.eulerAngles = new Vector3(0, 90, 0);
        for (int side = -1; side <= 1; side += 2)
            Part(root.transform, "Post" + side, PrimitiveShape.Box, new Vector3(0.12f, 1.6f, 0.7f), Palette.darkWood, new Vector3(side * 0.9f, 0.8f, 0));
        for (int shelf = 0; shelf < 3; shelf++)
        {
            // Shelf centres are at 0.25, 0.85 and 1.45. The towels' extra 0.15 is half a board
            // (0.04) plus half a towel (0.11), so they rest exactly on the shelf.
            float y = 0.25f + shelf * 0.6f;
            Part(root.transform, "Shelf" + shelf, PrimitiveShape.Box, new Vector3(1.9f, 0.08f, 0.7f), Palette.wood, new Vector3(0, y, 0));
            for (int k = 0; k < 3; k++)
            {
                var c = (shelf + k) % 2 == 0 ? Palette.towel : Palette.towelBlue;
                Part(root.transform, $"Towel{shelf}_{k}", PrimitiveShape.RoundedBox, new Vector3(0.45f, 0.22f, 0.5f), c,
                    new Vector3(-0.55f + k * 0.55f, y + 0.15f, 0)).GetComponent<MeshRenderer>()!.cornerRadius = 0.08f;
            }
        }
        return root;
    }

    internal static GameObject Plant(Vector3 at, float scale)
    {
        var root = new GameObject("Plant");
        root.transform.position = at;
        // The pot's base is at the root's origin, so scaling makes the plant larger or smaller
        // without lifting it off the floor.
        root.transform.localScale = new Vector3(scale);
        Part(root.transform, "Pot", PrimitiveShape.Cylinder, new Vector3(0.7f, 0.6f, 0.7f), Palette.pot, new Vector3(0, 0.3f, 0));
        Part(root.transform, "Soil", PrimitiveShape.Disc, new Vector3(0.62f, 1, 0.62f), Palette.darkWood, new Vector3(0, 0.605f, 0));
        var leaves = Part(root.transform, "Leaves", PrimitiveShape.Sphere, new Vector3(1.1f, 1.0f, 1.1f), Palette.leaf, new Vector3(0, 1.25f, 0));
        // Flat shading with few segments leaves the facets visible, giving the foliage a chunky
        // look.
        leaves.GetComponent<MeshRenderer>()!.flatShading = true;
        leaves.GetComponent<MeshRenderer>()!.segments = 9;
        var top = Part(root.transform, "Top", PrimitiveShape.Sphere, new Vector3(0.7f), Palette.leafDark, new Vector3(0.15f, 1.75f, -0.1f));
        top.GetComponent<MeshRenderer>()!.flatShading = true;
        top.GetComponent<MeshRenderer>()!.segments = 8;
        return root;
    }

    internal static GameObject Bench(Vector3 at)
    {
        var root = new GameObject("Bench");
        root.transform.position = at;
        root.transform.eulerAngles = new Vector3(0, 90, 0);
        Part(root.transform, "Seat", PrimitiveShape.RoundedBox, new Vector3(2.0f, 0.14f, 0.6f), Palette.wood, new Vector3(0, 0.5f, 0))
            .GetComponent<MeshRenderer>()!.cornerRadius = 0.05f;
        for (int side = -1; side <= 1; side += 2)
            Part(root.transform, "Leg" + side, PrimitiveShape.Box, new Vector3(0.12f, 0.45f, 0.5f), Palette.darkWood, new Vector3(side * 0.8f, 0.22f, 0));
        return root;
    }

    /// <summary>
    /// Stacks count bundles in two columns, filled left then right, layer by layer. A count of zero
    /// gives an empty root.
    /// </summary>
    internal static GameObject MoneyPile(Vector3 at, int count)
    {
        var root = new GameObject("MoneyPoints");
        root.transform.position = at;
        for (int i = 0; i < count; i++)
        {
            var stack = new GameObject("MoneyObj", root.transform);
            // i / 2 is an integer division, giving the layer: i = 4 lands at (0, 0.48), the third
            // layer of the left column. The 0.24 step leaves 0.02 between bundles 0.22 high.
            stack.transform.localPosition = new Vector3(i % 2 * 0.55f, i / 2 * 0.24f, 0);
            var r = stack.AddComponent<MeshRenderer>();
            r.Set(PrimitiveShape.Box, new Vector3(0.5f, 0.22f, 0.32f), Palette.money, new Vector3(0, 0.11f, 0));
            var band = new GameObject("Band", stack.transform);
            band.AddComponent<MeshRenderer>().Set(PrimitiveShape.Box, new Vector3(0.12f, 0.23f, 0.33f), Palette.moneyBand, new Vector3(0, 0.11f, 0));
        }
        return root;
    }

    internal static GameObject UnlockRing(Vector3 at)
    {
        var root = new GameObject("UnlockModel");
        root.transform.position = at;
        // The ring at 0.02 and the glow at 0.015 lie just over the tile tops, at different heights
        // so that neither coincides with the floor or the other.
        Part(root.transform, "UnlockRing", PrimitiveShape.FlatRing, new Vector3(2.2f, 1, 2.2f), EColor.white.WithAlpha(0.9f),
            new Vector3(0, 0.02f, 0), isStatic: false, emissive: 1f).GetComponent<MeshRenderer>()!.thickness = 0.16f;
        Part(root.transform, "Glow", PrimitiveShape.Disc, new Vector3(2.0f, 1, 2.0f), EColor.FromHex("#FFFFFF40"),
            new Vector3(0, 0.015f, 0), isStatic: false, emissive: 1f);
        var sparkle = new GameObject("Sparkle", root.transform);
        var e = sparkle.AddComponent<ParticleEmitter>();
        e.style = ParticleStyle.Sparkle;
        e.emissionRate = 3;
        e.radius = 0.9f;
        e.localOffset = new Vector3(0, 0.2f, 0);
        return root;
    }

    /// <summary>
    /// Builds a figure whose origin is at its feet and whose face, marked by the eyes, looks along
    /// +Z, the direction TestWalker turns along its path.
    /// </summary>
    public static GameObject Character(string name, Vector3 at, EColor body)
    {
        var root = new GameObject(name);
        root.transform.position = at;
        // TestWalker finds this child by its exact name. The shadow is added to the root instead,
        // so the bob lifts the body and not the shadow.
        var model = new GameObject("model", root.transform);
        Part(model.transform, "Body", PrimitiveShape.Capsule, new Vector3(0.62f, 1.0f, 0.5f), body, new Vector3(0, 0.62f, 0), isStatic: false);
        Part(model.transform, "Head", PrimitiveShape.Sphere, new Vector3(0.56f), Palette.skin, new Vector3(0, 1.38f, 0), isStatic: false);
        Part(model.transform, "Hair", PrimitiveShape.Sphere, new Vector3(0.6f, 0.36f, 0.6f), Palette.hair, new Vector3(0, 1.53f, -0.04f), isStatic: false);
        Part(model.transform, "EyeL", PrimitiveShape.Sphere, new Vector3(0.07f), EColor.FromHex("#3A2A26"), new Vector3(-0.11f, 1.4f, 0.26f), isStatic: false);
        Part(model.transform, "EyeR", PrimitiveShape.Sphere, new Vector3(0.07f), EColor.FromHex("#3A2A26"), new Vector3(0.11f, 1.4f, 0.26f), isStatic: false);
        Part(model.transform, "LegL", PrimitiveShape.Capsule, new Vector3(0.2f, 0.45f, 0.2f), EColor.FromHex("#6C7A99"), new Vector3(-0.14f, 0.2f, 0), isStatic: false);
        Part(model.transform, "LegR", PrimitiveShape.Capsule, new Vector3(0.2f, 0.45f, 0.2f), EColor.FromHex("#6C7A99"), new Vector3(0.14f, 0.2f, 0), isStatic: false);
        var shadow = root.AddComponent<BlobShadow>();
        shadow.size = new Vector2(1.15f, 1.15f);
        return root;
    }
}

/// <summary>Walks its object round a circle with a little bob, so the test scene moves.</summary>
internal sealed class TestWalker : Component
{
    public Vector3 centre;
    public float radius = 2f;
    /// <summary>
    /// Angular speed in radians per unit of clock time, not distance: at 0.45 a lap takes about 14
    /// units whatever the radius, so a larger radius makes the figure move faster.
    /// </summary>
    public float speed = 0.45f;
    private float _angle;

    protected internal override void OnUpdate()
    {
        _angle += speed * world.Clock.deltaTime;
        // Sets the whole position from the angle, height included, so a position set on the object
        // elsewhere is lost at the next update.
        var p = centre + new Vector3(MathF.Cos(_angle), 0, MathF.Sin(_angle)) * radius;
        transform.position = p;
        // The derivative of the circle position, which is the unit tangent, so the figure faces
        // the way it walks as long as speed is positive.
        transform.forward = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle));
        var model = transform.Find("model");
        // The absolute value turns each half wave into a hop of up to 0.06, and the factor 9 gives
        // 18 hops a lap. An object without a "model" child still walks, only without the bob.
        if (model != null) model.localPosition = new Vector3(0, MathF.Abs(MathF.Sin(_angle * 9f)) * 0.06f, 0);
    }
}
