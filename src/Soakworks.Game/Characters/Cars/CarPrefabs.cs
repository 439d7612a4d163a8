/*
 * Builds the road traffic's two models entirely in code, from primitive shapes. Builders hands out
 * one recipe per name, and both end in Build, which makes the root with its body and trigger,
 * hangs the visible parts under a "Model" child and adds the shadow and the Car component last.
 * Templates looks the same two names up in PrefabLibrary, so both must be registered there before
 * it is read.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Characters.Figures;
using Soakworks.Game.Content;

namespace Soakworks.Game.Characters.Cars;

/// <summary>
/// The road traffic's models: "Car" (a hatchback in a random colour, now and then a delivery van) and "Van". Each drives along its
/// +Z axis with a <see cref="Car"/>, a kinematic body and a trigger box that meets the road's "Destory" zones.
/// </summary>
public sealed class CarPrefabs : IPrefabSet
{
    public const string CarName = "Car";
    public const string VanName = "Van";

    public static readonly Color[] Paints =
        [Color.FromHex("#E94B3C"), Color.FromHex("#3C7BE9"), Color.FromHex("#F2C230"), Color.FromHex("#3CB371"), Color.FromHex("#F5F5F5"), Color.FromHex("#FF8C42")];

    private static readonly Color Glass = Color.FromHex("#A9D6F0");
    private static readonly Color Tyre = Color.FromHex("#2B2B2B");

    /// <summary>The templates the road traffic picks from.</summary>
    public static IReadOnlyList<Prefab> Templates => [PrefabLibrary.Get(CarName)!, PrefabLibrary.Get(VanName)!];

    public IEnumerable<PrefabBuilder> Builders()
    {
        // The van chance is drawn each time this recipe runs: a draw of 0.13 gives a van, 0.5 a
        // hatchback. With no current world the fallback of 1 is not below 0.2, so the result is a
        // hatchback.
        yield return PrefabBuilder.Of(CarName, (_, parent) => Build(parent, van: (World.Current?.Random.Value() ?? 1f) < 0.2f));
        yield return PrefabBuilder.Of(VanName, (_, parent) => Build(parent, van: true));
    }

    /// <summary>
    /// The root is named after what was built, so a van from the "Car" recipe is called "Van".
    /// Car.speed is left at zero here; the car stands still until Car.Init is called.
    /// </summary>
    public static GameObject Build(Transform? parent, bool van)
    {
        var go = new GameObject(van ? VanName : CarName, parent) { tag = "Car" };
        var body = go.AddComponent<Body>();
        body.isKinematic = true;
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        float length = van ? 4.6f : 3.8f;
        float height = van ? 2.1f : 1.5f;
        zone.size = new Vector3(1.9f, height, length);
        // Raised by half its height so that the box stands on the root's ground level instead of
        // being half sunk.
        zone.center = new Vector3(0f, height * 0.5f, 0f);

        var random = (World.Current ?? go.world).Random;
        // Only a hatchback picks a paint from the world's random source, so changing this shifts
        // later draws in a seeded run.
        var paint = van ? Color.FromHex("#F5F5F5") : random.Pick(Paints);
        var model = new GameObject("Model", go.transform);
        var m = model.transform;
        var lower = FigureBuilder.Part(m, PrimitiveShape.RoundedBox, new Vector3(1.8f, 0.7f, length), paint, new Vector3(0f, 0.6f, 0f));
        lower.cornerRadius = 0.25f;
        if (van)
        {
            var box = FigureBuilder.Part(m, PrimitiveShape.RoundedBox, new Vector3(1.76f, 1.0f, 3.2f), paint, new Vector3(0f, 1.4f, -0.6f));
            box.cornerRadius = 0.15f;
            FigureBuilder.Part(m, PrimitiveShape.RoundedBox, new Vector3(1.6f, 0.6f, 0.9f), Glass, new Vector3(0f, 1.25f, 1.3f)).cornerRadius = 0.12f;
            // The stripe is 0.02 wider than the cargo box, so it shows on both sides.
            FigureBuilder.Part(m, PrimitiveShape.Box, new Vector3(1.78f, 0.18f, 3.0f), Color.FromHex("#2F9E8F"), new Vector3(0f, 1.2f, -0.6f));
        }
        else
        {
            var cabin = FigureBuilder.Part(m, PrimitiveShape.RoundedBox, new Vector3(1.55f, 0.65f, 2.0f), Glass, new Vector3(0f, 1.25f, -0.25f));
            cabin.cornerRadius = 0.2f;
            FigureBuilder.Part(m, PrimitiveShape.RoundedBox, new Vector3(1.6f, 0.1f, 1.9f), paint, new Vector3(0f, 1.6f, -0.25f)).cornerRadius = 0.05f;
        }
        // Wheels sit 0.75 in from each end: 1.15 from the middle for a hatchback, 1.55 for a van.
        float axle = length * 0.5f - 0.75f;
        for (int i = 0; i < 4; i++)
        {
            var wheel = new GameObject("Wheel" + i, m);
            wheel.transform.localPosition = new Vector3(i % 2 == 0 ? -0.85f : 0.85f, 0.35f, i < 2 ? axle : -axle);
            // Turns the cylinder's upright axis sideways, making its 0.3 height the tyre's width;
            // the 0.35 centre height equals the radius, so it touches the ground.
            wheel.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
            FigureBuilder.Part(wheel.transform, PrimitiveShape.Cylinder, new Vector3(0.7f, 0.3f, 0.7f), Tyre, Vector3.Zero).segments = 10;
        }
        FigureBuilder.Part(m, PrimitiveShape.Box, new Vector3(0.3f, 0.14f, 0.05f), Color.FromHex("#FFF4B0"), new Vector3(-0.6f, 0.7f, length * 0.5f));
        FigureBuilder.Part(m, PrimitiveShape.Box, new Vector3(0.3f, 0.14f, 0.05f), Color.FromHex("#FFF4B0"), new Vector3(0.6f, 0.7f, length * 0.5f));
        var shadow = go.AddComponent<BlobShadow>();
        shadow.size = new Vector2(2.1f, length + 0.3f);
        shadow.opacity = 0.7f;
        go.AddComponent<Car>();
        return go;
    }
}
