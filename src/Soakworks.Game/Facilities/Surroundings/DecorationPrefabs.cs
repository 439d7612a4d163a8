/*
 * Builds four bumpable props in one shared way. Each public build method calls Root for the tagged
 * object, its trigger zone, its solid body and an empty "Model" node, hangs its shapes under that
 * node, and ends with Finish, which adds the animator and the Decoration subclass. In play,
 * SurroundingsZones answers the player entering the zone by calling PlayAni on that component,
 * whose React fires a trigger on the animator set here. The component therefore has to sit on the
 * zone's object or above it, and the moving shapes have to sit under the animated node.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Animation;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Content.Maps;

namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>
/// The decorations that react to the player: "PottedPlant", "GroundLamp", "TrashCan", "Signboard". Each has a
/// small solid body, a zone tagged "Decoration" a little larger, and its animated part under "Model".
/// </summary>
public sealed class DecorationPrefabs : IPrefabSet
{
    /// <summary>
    /// Pairs each kind's name with its build method; a kind without an entry here is not offered by
    /// this set.
    /// </summary>
    public IEnumerable<PrefabBuilder> Builders()
    {
        yield return PrefabBuilder.Of("PottedPlant", static (p, parent) => Potted(p, parent));
        yield return PrefabBuilder.Of("GroundLamp", static (p, parent) => Lamp(p, parent));
        yield return PrefabBuilder.Of("TrashCan", static (p, parent) => TrashCan(p, parent));
        yield return PrefabBuilder.Of("Signboard", static (p, parent) => Signboard(p, parent));
    }

    /// <summary>
    /// Makes the part shared by the kinds; radius is half the body's width. A radius of 0.35 gives
    /// a body 0.7 wide and a zone 1.3 wide, so the zone reaches 0.3 past the body on each side and
    /// the player enters it before being stopped. The placement's own name wins over the kind's
    /// name.
    /// </summary>
    private static (GameObject go, Transform model) Root(Placement p, Transform? parent, string name, float radius, float height)
    {
        var go = new GameObject(p.name ?? name, parent) { tag = Decoration.ZoneTag };
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(radius * 2f + 0.6f, 1.6f, radius * 2f + 0.6f);
        zone.center = new Vector3(0f, 0.8f, 0f);
        // The body is a sibling of "Model", so the reaction moves the looks and leaves the
        // collider still.
        var solid = new GameObject("Body", go.transform).AddComponent<BoxCollider>();
        solid.size = new Vector3(radius * 2f, height, radius * 2f);
        // Half the height as centre puts the bottom on the floor: 0.9 high spans 0 to 0.9.
        solid.center = new Vector3(0f, height * 0.5f, 0f);
        return (go, Shapes.Node(go.transform, "Model"));
    }

    /// <summary>
    /// Adds the animator to the model and the component to the root, then returns the component so
    /// the caller can set the kind's own fields. The animator moves the whole model unless a
    /// smaller node is given.
    /// </summary>
    private static T Finish<T>(GameObject go, Transform model, PropMotion motion, Transform? animated = null, float amount = 0.18f)
        where T : Decoration, new()
    {
        var ani = model.gameObject.AddComponent<PropAnimator>();
        ani.motion = motion;
        ani.target = animated ?? model;
        ani.amount = amount;
        var d = go.AddComponent<T>();
        // React calls the animator through ?. and so would skip the movement silently if this were
        // not set.
        d.animator = ani;
        return d;
    }

    public static GameObject Potted(Placement p, Transform? parent)
    {
        var (go, model) = Root(p, parent, "PottedPlant", 0.35f, 0.6f);
        Shapes.Post(model, "Pot", 0.56f, 0.45f, Palette.Terracotta, 0f, 0f, 0f, isStatic: false);
        Shapes.Post(model, "Rim", 0.66f, 0.08f, Palette.Terracotta.Scaled(0.9f), 0f, 0.42f, 0f, isStatic: false);
        Shapes.Part(model, "Soil", PrimitiveShape.Disc, new Vector3(0.56f, 0f, 0.56f), Palette.Hair, new Vector3(0f, 0.5f, 0f), isStatic: false, shadow: false);
        Shapes.Ball(model, "Leaves", 0.7f, Palette.Leaf, new Vector3(0f, 0.95f, 0f), isStatic: false);
        Shapes.Ball(model, "LeavesL", 0.45f, Palette.LeafDark, new Vector3(-0.25f, 0.8f, 0.1f), isStatic: false);
        Shapes.Ball(model, "LeavesR", 0.5f, Palette.LeafDark, new Vector3(0.22f, 1.2f, -0.08f), isStatic: false);
        Finish<DecorationPotted>(go, model, PropMotion.Spring);
        return go;
    }

    public static GameObject Lamp(Placement p, Transform? parent)
    {
        var (go, model) = Root(p, parent, "GroundLamp", 0.2f, 0.9f);
        Shapes.Post(model, "Foot", 0.36f, 0.08f, Palette.MetalDark, 0f, 0f, 0f, isStatic: false);
        Shapes.Post(model, "Pole", 0.08f, 0.6f, Palette.MetalDark, 0f, 0.08f, 0f, isStatic: false);
        Shapes.Ball(model, "Globe", 0.42f, Palette.Cream, new Vector3(0f, 0.88f, 0f), isStatic: false);
        var light = Shapes.Node(model, "Light");
        // Slightly larger than the globe (0.44 against 0.42) so that it covers the globe while the
        // light is shown.
        Shapes.Ball(light, "Lit", 0.44f, Palette.Warm, new Vector3(0f, 0.88f, 0f), isStatic: false, emissive: 1f);
        Shapes.Part(light, "Pool", PrimitiveShape.Disc, new Vector3(2.2f, 0f, 2.2f), Palette.Warm.WithAlpha(0.28f), new Vector3(0f, 0.02f, 0f),
            isStatic: false, emissive: 1f, shadow: false);
        var lamp = Finish<DecorationGroundLamp>(go, model, PropMotion.Spring);
        lamp._light = light.gameObject;
        // Sets only the starting state; the lamp's OnStart shows or hides the light to match. With
        // the "off" flag the first bump turns it on.
        lamp.isOpen = !p.HasFlag("off");
        return go;
    }

    public static GameObject TrashCan(Placement p, Transform? parent)
    {
        var (go, model) = Root(p, parent, "TrashCan", 0.25f, 0.7f);
        Shapes.Post(model, "Can", 0.48f, 0.62f, Palette.Turquoise, 0f, 0f, 0f, isStatic: false);
        Shapes.Part(model, "Band", PrimitiveShape.Torus, new Vector3(0.5f, 0.05f, 0.5f), Palette.Cream, new Vector3(0f, 0.45f, 0f), isStatic: false);
        // The lid hinges at its back edge.
        var hinge = Shapes.Node(model, "Hinge", new Vector3(0f, 0.64f, -0.25f));
        // Set 0.25 forward of a hinge at z -0.25, so the lid is centred over the can yet turns
        // about its back edge.
        Shapes.Post(hinge, "Lid", 0.52f, 0.06f, Palette.Turquoise.Scaled(0.85f), 0f, 0f, 0.25f, isStatic: false);
        Shapes.Ball(hinge, "Handle", 0.1f, Palette.Cream, new Vector3(0f, 0.08f, 0.25f), isStatic: false);
        // Only the hinge is animated, so the can itself stands still. The lid is built closed,
        // which matches isDown starting as true.
        var can = Finish<DecorationTrashCan>(go, model, PropMotion.Lid, hinge, amount: -70f);
        can.animator!.duration = 0.25f;
        return go;
    }

    public static GameObject Signboard(Placement p, Transform? parent)
    {
        var (go, model) = Root(p, parent, "Signboard", 0.35f, 1.1f);
        // Opposite tilts of 10 degrees lean the legs together: this one's top, 0.55 above its
        // centre, shifts back by about 0.10, from z 0.12 to about 0.02.
        Shapes.Part(model, "LegFront", PrimitiveShape.Box, new Vector3(0.7f, 1.1f, 0.05f), Palette.WoodDark, new Vector3(0f, 0.55f, 0.12f), new Vector3(-10f, 0f, 0f), isStatic: false);
        Shapes.Part(model, "LegBack", PrimitiveShape.Box, new Vector3(0.7f, 1.1f, 0.05f), Palette.WoodDark, new Vector3(0f, 0.55f, -0.12f), new Vector3(10f, 0f, 0f), isStatic: false);
        // The board and its markings repeat the front leg's tilt to lie parallel to it, each a
        // little further out than the surface behind.
        Shapes.Part(model, "Board", PrimitiveShape.Box, new Vector3(0.6f, 0.7f, 0.02f), Palette.Black, new Vector3(0f, 0.62f, 0.155f), new Vector3(-10f, 0f, 0f), isStatic: false);
        Shapes.Part(model, "Drop", PrimitiveShape.Sphere, new Vector3(0.2f, 0.26f, 0.04f), Palette.Water, new Vector3(0f, 0.78f, 0.18f), new Vector3(-10f, 0f, 0f), isStatic: false, emissive: 0.6f);
        Shapes.Part(model, "Line1", PrimitiveShape.Box, new Vector3(0.4f, 0.05f, 0.02f), Palette.Cream, new Vector3(0f, 0.56f, 0.17f), new Vector3(-10f, 0f, 0f), isStatic: false, emissive: 0.5f);
        Shapes.Part(model, "Line2", PrimitiveShape.Box, new Vector3(0.3f, 0.05f, 0.02f), Palette.Warm, new Vector3(0f, 0.46f, 0.18f), new Vector3(-10f, 0f, 0f), isStatic: false, emissive: 0.5f);
        Finish<DecorationSignboard>(go, model, PropMotion.Spring, amount: 0.12f);
        return go;
    }
}
