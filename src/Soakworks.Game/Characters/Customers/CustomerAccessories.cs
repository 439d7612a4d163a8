/*
 * Builds head accessories out of coloured primitive shapes. Each array entry pairs a name with a
 * delegate that calls Make, which creates a root object under the given parent and hands its
 * transform to a dressing function. That function adds the parts, and both pairs of sunglasses
 * share Glasses for it, differing only in frame colour.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Characters.Figures;

namespace Soakworks.Game.Characters.Customers;

/// <summary>
/// The looks a customer can wear on its head (made at the figure's "AccessoryPoint", the middle of the head):
/// four for men and four for women, index for index with the portraits of scene events.
/// </summary>
public static class CustomerAccessories
{
    public static readonly Prefab[] Male =
    [
        new("MaleCap", p => Make(p, "MaleCap", static t =>
        {
            FigureBuilder.Part(t, PrimitiveShape.Sphere, new Vector3(0.47f, 0.26f, 0.46f), Color.FromHex("#2F6FD1"), new Vector3(0f, 0.14f, 0f)).segments = 12;
            // The peak reaches from z 0.17 to 0.39 while the crown ends at 0.23, so it overlaps
            // the crown and sticks out in front.
            FigureBuilder.Part(t, PrimitiveShape.Box, new Vector3(0.3f, 0.03f, 0.22f), Color.FromHex("#2F6FD1"), new Vector3(0f, 0.1f, 0.28f));
        })),
        new("MaleSunglasses", p => Make(p, "MaleSunglasses", static t => Glasses(t, Color.FromHex("#1E1E1E")))),
        new("MaleNeckTowel", p => Make(p, "MaleNeckTowel", static t =>
            FigureBuilder.Part(t, PrimitiveShape.Torus, new Vector3(0.42f, 0.1f, 0.38f), Color.FromHex("#FFFFFF"), new Vector3(0f, -0.27f, 0f)))),
        new("MaleHeadband", p => Make(p, "MaleHeadband", static t =>
            FigureBuilder.Part(t, PrimitiveShape.Torus, new Vector3(0.46f, 0.07f, 0.45f), Color.FromHex("#E84A3C"), new Vector3(0f, 0.1f, 0f)))),
    ];

    public static readonly Prefab[] Female =
    [
        new("FemaleSunHat", p => Make(p, "FemaleSunHat", static t =>
        {
            FigureBuilder.Part(t, PrimitiveShape.Cylinder, new Vector3(0.8f, 0.03f, 0.8f), Color.FromHex("#F2D9A0"), new Vector3(0f, 0.16f, 0f)).segments = 14;
            // The crown spans y 0.17 to 0.33 and so sinks slightly into the brim, whose top is at
            // 0.175, leaving no gap.
            FigureBuilder.Part(t, PrimitiveShape.Cylinder, new Vector3(0.42f, 0.16f, 0.42f), Color.FromHex("#F2D9A0"), new Vector3(0f, 0.25f, 0f)).segments = 12;
            // At 0.43 wide against the crown's 0.42, the band stands just proud of it; at equal
            // widths the two surfaces would coincide.
            FigureBuilder.Part(t, PrimitiveShape.Cylinder, new Vector3(0.43f, 0.04f, 0.43f), Color.FromHex("#E2557A"), new Vector3(0f, 0.19f, 0f)).segments = 12;
        })),
        new("FemaleSunglasses", p => Make(p, "FemaleSunglasses", static t => Glasses(t, Color.FromHex("#D94C8A")))),
        new("FemaleFlower", p => Make(p, "FemaleFlower", static t =>
        {
            FigureBuilder.Part(t, PrimitiveShape.Sphere, new Vector3(0.14f, 0.14f, 0.08f), Color.FromHex("#FF6F91"), new Vector3(0.2f, 0.14f, 0.06f));
            FigureBuilder.Part(t, PrimitiveShape.Sphere, new Vector3(0.06f, 0.06f, 0.05f), Color.FromHex("#FFE066"), new Vector3(0.24f, 0.14f, 0.08f));
        })),
        new("FemaleTurban", p => Make(p, "FemaleTurban", static t =>
            FigureBuilder.Part(t, PrimitiveShape.Sphere, new Vector3(0.5f, 0.36f, 0.5f), Color.FromHex("#FFFFFF"), new Vector3(0f, 0.24f, -0.02f)).segments = 12)),
    ];

    /// <summary>
    /// Makes a new root on every call, so customers wearing the same look don't share objects. The
    /// root exists before dress runs because the parts need its transform.
    /// </summary>
    private static GameObject Make(Transform? parent, string name, Action<Transform> dress)
    {
        var go = new GameObject(name, parent);
        dress(go.transform);
        return go;
    }

    private static void Glasses(Transform t, Color frame)
    {
        var lens = Color.FromHex("#26323D");
        // The lenses mirror each other about x = 0: 0.13 wide and centred at 0.085, each runs from
        // 0.02 to 0.15, leaving a 0.04 gap for the nose.
        FigureBuilder.Part(t, PrimitiveShape.RoundedBox, new Vector3(0.13f, 0.08f, 0.03f), lens, new Vector3(-0.085f, 0.04f, 0.215f)).cornerRadius = 0.03f;
        FigureBuilder.Part(t, PrimitiveShape.RoundedBox, new Vector3(0.13f, 0.08f, 0.03f), lens, new Vector3(0.085f, 0.04f, 0.215f)).cornerRadius = 0.03f;
        // One bar joins both lenses along their top edge and reaches x 0.18 on either side, 0.03
        // past each lens.
        FigureBuilder.Part(t, PrimitiveShape.Box, new Vector3(0.36f, 0.025f, 0.03f), frame, new Vector3(0f, 0.07f, 0.215f));
    }
}
