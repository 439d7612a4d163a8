using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Game.Content.Looks;

/// <summary>Builds looks from the renderer's primitives: one child object per part, static unless it moves or
/// comes and goes with a use (static parts are merged by the host; switching them would rebuild the merge).</summary>
public static class Shapes
{
    /// <summary>A part whose shape is centred at <paramref name="centre"/> of <paramref name="parent"/>.</summary>
    public static MeshRenderer Part(Transform parent, string name, PrimitiveShape shape, Vector3 size, Color color, Vector3 centre,
        Vector3 euler = default, bool isStatic = true, float emissive = 0f, bool shadow = true)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = centre;
        if (euler != Vector3.Zero) go.transform.localEulerAngles = euler;
        var r = go.AddComponent<MeshRenderer>();
        r.Set(shape, size, color);
        r.isStatic = isStatic;
        r.emissive = emissive;
        // Glass and water let the light through: no dark shadow under them.
        r.castShadow = shadow && color.a >= 0.999f;
        if (shape == PrimitiveShape.RoundedBox) r.cornerRadius = Math.Min(0.08f, Math.Min(size.X, Math.Min(size.Y, size.Z)) * 0.25f);
        return r;
    }

    /// <summary>A box standing on y = <paramref name="bottom"/> at (x, z).</summary>
    public static MeshRenderer Block(Transform parent, string name, Vector3 size, Color color, float x, float bottom, float z,
        bool rounded = true, bool isStatic = true, float emissive = 0f) =>
        Part(parent, name, rounded ? PrimitiveShape.RoundedBox : PrimitiveShape.Box, size, color,
            new Vector3(x, bottom + size.Y * 0.5f, z), isStatic: isStatic, emissive: emissive);

    /// <summary>An upright cylinder standing on y = <paramref name="bottom"/>.</summary>
    public static MeshRenderer Post(Transform parent, string name, float diameter, float height, Color color, float x, float bottom, float z,
        bool isStatic = true, float emissive = 0f) =>
        Part(parent, name, PrimitiveShape.Cylinder, new Vector3(diameter, height, diameter), color,
            new Vector3(x, bottom + height * 0.5f, z), isStatic: isStatic, emissive: emissive);

    public static MeshRenderer Ball(Transform parent, string name, float diameter, Color color, Vector3 centre, bool isStatic = true, float emissive = 0f) =>
        Part(parent, name, PrimitiveShape.Sphere, new Vector3(diameter), color, centre, isStatic: isStatic, emissive: emissive);

    /// <summary>An empty child at a local position (a point, a pivot, a group).</summary>
    public static Transform Node(Transform parent, string name, Vector3 position = default, Vector3 euler = default)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = position;
        if (euler != Vector3.Zero) t.localEulerAngles = euler;
        return t;
    }

    /// <summary>A standing figure (a masseur, a receptionist) of primitives, feet at the node's origin, facing +Z.</summary>
    public static Transform Figure(Transform parent, string name, Color outfit, Color hair, bool isStatic = false)
    {
        var root = Node(parent, name);
        Part(root, "Legs", PrimitiveShape.Capsule, new Vector3(0.3f, 0.8f, 0.24f), Palette.Black, new Vector3(0f, 0.4f, 0f), isStatic: isStatic);
        var upper = Node(root, "Upper", new Vector3(0f, 0.75f, 0f));
        Part(upper, "Body", PrimitiveShape.Capsule, new Vector3(0.44f, 0.75f, 0.32f), outfit, new Vector3(0f, 0.35f, 0f), isStatic: isStatic);
        Ball(upper, "Head", 0.34f, Palette.Skin, new Vector3(0f, 0.9f, 0f), isStatic);
        Part(upper, "Hair", PrimitiveShape.Sphere, new Vector3(0.36f, 0.22f, 0.36f), hair, new Vector3(0f, 1.02f, -0.03f), isStatic: isStatic);
        Part(upper, "ArmL", PrimitiveShape.Capsule, new Vector3(0.12f, 0.55f, 0.12f), outfit, new Vector3(-0.24f, 0.42f, 0.16f), new Vector3(60f, 0f, 0f), isStatic);
        Part(upper, "ArmR", PrimitiveShape.Capsule, new Vector3(0.12f, 0.55f, 0.12f), outfit, new Vector3(0.24f, 0.42f, 0.16f), new Vector3(60f, 0f, 0f), isStatic);
        return root;
    }
}
